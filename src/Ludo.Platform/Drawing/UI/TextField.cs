using System.Globalization;
using System.Numerics;
using System.Text;
using Ludo.Platform.Input;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// A box that takes a line of typed or pasted text. A tap on it (or <see cref="Edit"/>) puts what
/// is typed into it, with a blinking caret at the end of the text; a tap anywhere else, Tab or
/// Escape stops that. While it is being edited it has every key before anything in the scene, so
/// typing a digit or an M moves no token and mutes nothing.
/// Things to know:
/// <list type="bullet">
/// <item>The caret stays at the end: Backspace takes the last character (with Control or Command,
/// all of them); Control or Command with A selects all, so that what is typed or pasted next
/// replaces it, with C copies, with X cuts and with V pastes, through <see cref="Engine.Clipboard"/>.</item>
/// <item>Enter raises <see cref="Submitted"/>; Tab and Escape end the editing and go on to the
/// scene (Tab to the button ring, Escape to whatever answers it).</item>
/// <item>Control and format characters never enter, nor anything <see cref="Accepts"/> turns away
/// (a pasted line break ends up as nothing); the text is cut at <see cref="MaxLength"/> characters.</item>
/// </list>
/// </summary>
public sealed class TextField : Panel, ITapHandler
{
    private string text = string.Empty;
    private bool allSelected;

    public TextField()
    {
        Roundness = 0.3f;
        OutlineWidth = 4;
    }

    /// <summary>What the field holds.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? string.Empty);
    }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the field is empty.</summary>
    public string Placeholder = string.Empty;

    public float FontSize = 44;

    public Color TextColor = Color.Black;

    public Color PlaceholderColor = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The outline while the field is not being edited (while it is, the keyboard ring's colour).</summary>
    public Color IdleOutline = new(0, 0, 0, 0.25f);

    /// <summary>The most characters the field holds.</summary>
    public int MaxLength = 64;

    /// <summary>Which characters may enter; null for every printable one.</summary>
    public Func<Rune, bool>? Accepts;

    /// <summary>Raised when the text changes, inside the change.</summary>
    public event Action? Changed;

    /// <summary>Raised by Enter while the field is being edited.</summary>
    public event Action? Submitted;

    /// <summary>Whether what is typed goes into this field now.</summary>
    public bool IsEditing => ReferenceEquals(Engine.Focus.Editing, this);

    /// <summary>Whether the whole text is selected, so that what comes next replaces it.</summary>
    public bool AllSelected => allSelected && IsEditing && text.Length > 0;

    /// <summary>Puts what is typed into this field.</summary>
    public void Edit() => Engine.Focus.Edit(this);

    public void OnTap(Vector2 worldPoint) => Edit();

    /// <summary>Adds typed or pasted text at the end (replacing the whole text while it is selected).</summary>
    public void Insert(string typed)
    {
        var kept = new StringBuilder(AllSelected ? string.Empty : text);
        var count = kept.ToString().EnumerateRunes().Count();
        foreach (var rune in typed.EnumerateRunes())
        {
            if (count >= MaxLength)
            {
                break;
            }

            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || (Accepts is not null && !Accepts(rune)))
            {
                continue;
            }

            kept.Append(rune.ToString());
            count++;
        }

        SetText(kept.ToString());
    }

    /// <summary>A key while the field is being edited: answers whether the field took it.</summary>
    internal bool OnKey(KeyPress press)
    {
        switch (press.Key)
        {
            case Key.Tab or Key.Escape:
                Engine.Focus.Edit(null);
                return false;
            case Key.Enter:
                Submitted?.Invoke();
                return true;
            case Key.Backspace:
                SetText(press.Shortcut || AllSelected ? string.Empty : WithoutLast(text));
                return true;
            case Key.A when press.Shortcut:
                allSelected = true;
                return true;
            case Key.C when press.Shortcut:
                Engine.Clipboard.SetText(text);
                return true;
            case Key.X when press.Shortcut:
                Engine.Clipboard.SetText(text);
                SetText(string.Empty);
                return true;
            case Key.V when press.Shortcut:
                Insert(Engine.Clipboard.GetText());
                return true;
            case Key.Left or Key.Right or Key.Home or Key.End:
                allSelected = false;
                return true;
            default:
                // The characters of every other key arrive as typed text: the key itself does nothing else.
                return true;
        }
    }

    public override void Draw(DrawList list, Matrix3x2 world)
    {
        var editing = IsEditing;
        OutlineColor = editing ? InterfaceFocus.RingColor : IdleOutline;
        OutlineWidth = editing ? 8 : 4;
        base.Draw(list, world);

        var box = new Vector2(Math.Max(0, Size.X - (Size.Y * 0.5f)), Size.Y);
        if (AllSelected)
        {
            list.AddRect(Matrix3x2.CreateScale(box - new Vector2(0, Size.Y * 0.3f)) * world, InterfaceFocus.RingColor.WithAlpha(0.45f), 0.3f, Color.Clear, 0, Object.Name);
        }

        // The caret blinks twice a second, drawn after the text, which starts at the box's left edge and so never moves.
        var caret = editing && !AllSelected && ((long)Math.Floor(Time.RealTime * 2) % 2 == 0) ? "|" : string.Empty;
        if (text.Length == 0)
        {
            // The hint stays until something is typed, a little to the right of the caret.
            var shift = editing ? FontSize * 0.5f : 0;
            list.AddText(Matrix3x2.CreateTranslation(shift / 2, 0) * world, Placeholder, FontSize, box - new Vector2(shift, 0), PlaceholderColor, TextAlign.Left, false, Object.Name);
        }

        if (text.Length + caret.Length > 0)
        {
            list.AddText(world, text + caret, FontSize, box, TextColor, TextAlign.Left, false, Object.Name);
        }
    }

    public override string ToString() => $"text field '{text}'";

    private void SetText(string value)
    {
        allSelected = false;
        if (!string.Equals(text, value, StringComparison.Ordinal))
        {
            text = value;
            Changed?.Invoke();
        }
    }

    private static string WithoutLast(string value)
    {
        if (value.Length == 0)
        {
            return value;
        }

        var cut = value.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1]))
        {
            cut--;
        }

        return value[..cut];
    }
}
