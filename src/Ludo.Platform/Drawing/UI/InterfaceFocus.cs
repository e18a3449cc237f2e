using System.Numerics;
using Ludo.Platform.Input;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// The keyboard's place on the interface: arrows or Tab move a visible ring over the buttons a tap
/// could reach now, Enter (or Space) presses the one in the ring.
/// Things to know:
/// <list type="bullet">
/// <item>A button can take the focus when it is active, switched on and nothing that stops taps
/// lies over its centre, so the buttons behind an open dialog are skipped: one rule for every
/// panel, with no list of buttons per screen.</item>
/// <item>Tab and Shift+Tab go through the buttons in scene order (the order they were built, which
/// follows the layout); the arrows go to the nearest button in that direction.</item>
/// <item>The ring shows from the first arrow or Tab and hides when the pointer presses; the focus
/// is dropped when its button can no longer be reached (a dialog closed, the scene changed).</item>
/// </list>
/// </summary>
public sealed class InterfaceFocus
{
    private readonly Engine engine;
    private readonly InterfaceElements elements;

    /// <summary>The colour of the ring around the focused button.</summary>
    public static readonly Color RingColor = Color.FromBytes(255, 196, 40);

    private readonly List<Button> reachable = [];

    internal InterfaceFocus(Engine engine, InterfaceElements elements)
    {
        this.engine = engine;
        this.elements = elements;
    }

    /// <summary>The button Enter would press, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The text field that takes what is typed, if any: it has the keys before anything in the scene.</summary>
    public TextField? Editing
    {
        get => editing is { Object.ActiveInHierarchy: true } ? editing : null;
        private set => editing = value;
    }

    private TextField? editing;

    /// <summary>Puts what is typed into <paramref name="field"/> (null: into no field); the button ring hides meanwhile.</summary>
    public void Edit(TextField? field)
    {
        Editing = field;
        if (field is not null)
        {
            Visible = false;
        }
    }

    /// <summary>Whether the ring is drawn (the keyboard was used since the pointer last pressed).</summary>
    public bool Visible { get; private set; }

    /// <summary>Puts the focus, shown, on a button: a screen that opens chooses where the keyboard starts, so Enter presses its first choice.</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        Visible = button is not null;
    }

    /// <summary>Hides the ring and ends the editing of a field; the pointer pressed (a press on a field starts it again).</summary>
    internal void PointerPressed()
    {
        Visible = false;
        Editing = null;
    }

    /// <summary>Answers a navigation key or Enter; false leaves the key to nobody.</summary>
    internal bool OnKey(KeyPress press)
    {
        var buttons = Reachable();
        if (Focused is not null && !buttons.Contains(Focused))
        {
            Focused = null;
        }

        switch (press.Key)
        {
            case Key.Enter or Key.Space:
                if (Focused is null || !Visible)
                {
                    return false;
                }

                Focused.Click();
                return true;
            case Key.Tab:
                return Move(buttons, buttons.Count == 0 ? null : Step(buttons, press.Shift ? -1 : 1));
            case Key.Left:
                return Move(buttons, Nearest(buttons, new Vector2(-1, 0)));
            case Key.Right:
                return Move(buttons, Nearest(buttons, new Vector2(1, 0)));
            case Key.Up:
                return Move(buttons, Nearest(buttons, new Vector2(0, 1)));
            case Key.Down:
                return Move(buttons, Nearest(buttons, new Vector2(0, -1)));
            default:
                return false;
        }
    }

    /// <summary>The buttons a tap could press now, in scene order.</summary>
    public List<Button> Reachable()
    {
        reachable.Clear();
        if (engine.ActiveScene is not { } scene)
        {
            return reachable;
        }

        engine.LayoutCanvases();
        var shown = elements.Of(scene);
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].Element is Button { Interactable: true } button && button.Object.ActiveInHierarchy && TopmostAt(shown, button) == i)
            {
                reachable.Add(button);
            }
        }

        return reachable;
    }

    /// <summary>Draws the ring around the focused button, a little outside its edge.</summary>
    internal void Draw(DrawList list)
    {
        if (!Visible || Focused is not { } button || !button.Object.ActiveInHierarchy)
        {
            return;
        }

        var world = button.Object.WorldMatrix;
        var unit = Matrix3x2.CreateScale(button.Size + new Vector2(28, 28)) * world;
        var worldPerLocal = new Vector2(world.M11, world.M12).Length();
        list.AddRect(unit, Color.Clear, button.Roundness, RingColor, 9 * worldPerLocal, "focus");
    }

    private bool Move(List<Button> buttons, Button? next)
    {
        if (buttons.Count == 0)
        {
            return false;
        }

        // The first key only shows where the focus is; it moves from the next key on.
        if (!Visible || Focused is null)
        {
            Visible = true;
            Focused ??= buttons[0];
            return true;
        }

        Focused = next ?? Focused;
        return true;
    }

    private Button Step(List<Button> buttons, int direction)
    {
        var at = Focused is null ? -1 : buttons.IndexOf(Focused);
        return buttons[((at + direction) % buttons.Count + buttons.Count) % buttons.Count];
    }

    /// <summary>The button nearest the focused one in a direction, counting a sideways offset double; null when none lies that way.</summary>
    private Button? Nearest(List<Button> buttons, Vector2 direction)
    {
        if (Focused is null)
        {
            return null;
        }

        var from = Centre(Focused);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            var delta = Centre(b) - from;
            var along = Vector2.Dot(delta, direction);
            var sideways = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));

            // Only what lies that way counts: within a cone of about 63 degrees either side.
            if (b == Focused || along <= 0.001f || 2 * along < sideways)
            {
                continue;
            }

            var score = along + (2 * sideways);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    private static Vector2 Centre(Button b) => new(b.Object.Position.X, b.Object.Position.Y);

    /// <summary>The index of the topmost element over the button's centre that a tap would stop at.</summary>
    private static int TopmostAt(List<(UIElement Element, Matrix3x2 World)> elements, Button button)
    {
        var centre = Centre(button);
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i].Element;
            if (e.Object.ActiveInHierarchy && e.Contains(centre) && (e.BlocksTaps || e.Object.Components.Any(c => c is ITapHandler)))
            {
                return i;
            }
        }

        return -1;
    }
}
