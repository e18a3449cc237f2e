using System.Numerics;
using Ludo.Game.Preferences;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;

namespace Ludo.Game.Controls;

/// <summary>
/// The settings screen: one line per <see cref="SettingRow"/>, each with its current choice between
/// two arrow buttons, and a Back button. Every change is stored at once. The menu opens it from its
/// Settings button, a match from its pause menu; Back (or Escape, through the scene's keys) closes it.
/// Things to know: when the lines do not all fit between the heading and the buttons they scroll:
/// with the mouse wheel, by dragging them, with Page Up, Page Down, Home and End, and by moving the
/// keyboard's ring (Up, Down, Tab) onto a line out of view. Strips in the card's colour above and
/// below the view hide what has scrolled out and take its taps; a line wholly out is switched off.
/// </summary>
public sealed class SettingsScreen : Component, IKeyHandler
{
    /// <summary>The screen's root object; shown while the screen is open.</summary>
    public SceneObject? screen;

    public SettingRow[] rows = [];

    /// <summary>Per row, the label that shows its current choice.</summary>
    public TextLabel[] values = [];

    /// <summary>Per row, the line under it that explains the current choice (null where a row has none).</summary>
    public TextLabel?[] notes = [];

    /// <summary>Where the keyboard starts when the screen opens.</summary>
    public Button? firstButton;

    /// <summary>The dice statistics of every match, opened from this screen and closed before it.</summary>
    public DiceHistoryScreen? history;

    /// <summary>The match history, opened from its button beside the dice statistics'.</summary>
    public Ludo.Game.History.MatchHistoryScreen? matches;

    /// <summary>Per row, the object that holds its label, note, value and arrows.</summary>
    public SceneObject[] lines = [];

    /// <summary>The arrow buttons, two a row in order (less, more): the keyboard's ring goes through them.</summary>
    public Button[] arrows = [];

    /// <summary>The scroll bar beside the lines (shown only when they scroll) and its thumb.</summary>
    public SceneObject? scrollTrack;

    public Panel? scrollThumb;

    /// <summary>The height of one line, in the screen's units.</summary>
    public float RowHeight = 150;

    /// <summary>The top and bottom of the view the lines show in, and half its width, in the screen's units.</summary>
    public float ViewTop = 600;

    public float ViewBottom = -600;

    public float ViewHalfWidth = 520;

    /// <summary>How far the lines have scrolled up, in the screen's units: 0 shows the first line at the top.</summary>
    public float Scroll { get; private set; }

    /// <summary>How far the lines can scroll: 0 when they all fit.</summary>
    public float MaxScroll => Math.Max(0, (lines.Length * RowHeight) - (ViewTop - ViewBottom));

    /// <summary>Raised when the screen closes.</summary>
    public event Action? Closed;

    public bool IsOpen => screen?.ActiveSelf == true;

    private bool dragging;
    private float dragFrom;
    private float dragScroll;

    protected override void OnCreate() => screen?.SetActive(false);

    public void Open()
    {
        screen?.SetActive(true);
        dragging = false;
        ScrollTo(0);
        Refresh();
        Engine.Focus.Focus(firstButton);
    }

    /// <summary>Scrolls the lines to an offset (kept within what there is to scroll) and lays them out.</summary>
    public void ScrollTo(float offset)
    {
        Scroll = Math.Clamp(offset, 0, MaxScroll);
        for (var i = 0; i < lines.Length; i++)
        {
            var top = LineTop(i);
            lines[i].LocalPosition = new Vector3(0, top - (RowHeight / 2), 0);
            var shows = top - RowHeight < ViewTop && top > ViewBottom;
            if (lines[i].ActiveSelf != shows)
            {
                lines[i].SetActive(shows);
            }
        }

        ShowScrollBar();
    }

    /// <summary>Scrolls just enough that a row stands wholly in view.</summary>
    public void ShowRow(int row)
    {
        var top = LineTop(row);
        if (top > ViewTop)
        {
            ScrollTo(Scroll - (top - ViewTop));
        }
        else if (top - RowHeight < ViewBottom)
        {
            ScrollTo(Scroll + (ViewBottom - (top - RowHeight)));
        }
    }

    private float LineTop(int row) => ViewTop - (row * RowHeight) + Scroll;

    private void ShowScrollBar()
    {
        if (scrollTrack is null || scrollThumb is null)
        {
            return;
        }

        var scrolls = MaxScroll > 0;
        if (scrollTrack.ActiveSelf != scrolls)
        {
            scrollTrack.SetActive(scrolls);
        }

        if (!scrolls)
        {
            return;
        }

        var view = ViewTop - ViewBottom;
        var thumb = view * view / (lines.Length * RowHeight);
        scrollThumb.Size = scrollThumb.Size with { Y = thumb };
        scrollThumb.Object.LocalPosition = new Vector3(0, (view / 2) - (thumb / 2) - (Scroll / MaxScroll * (view - thumb)), 0);
    }

    /// <summary>Every frame while open: the wheel and a drag over the lines scroll them.</summary>
    protected override void OnUpdate()
    {
        if (screen is null || MaxScroll <= 0 || history?.IsOpen == true || matches?.IsOpen == true)
        {
            dragging = false;
            return;
        }

        var pointer = Engine.Pointer;
        if (pointer.WorldPosition is not { } world || !Matrix3x2.Invert(screen.WorldMatrix, out var toScreen))
        {
            dragging = false;
            return;
        }

        var at = Vector2.Transform(world, toScreen);
        var overLines = at.Y < ViewTop && at.Y > ViewBottom && MathF.Abs(at.X) < ViewHalfWidth;
        if (pointer.WheelSteps != 0 && overLines)
        {
            // A notch away from the player shows the lines above, as in any list.
            ScrollTo(Scroll - (pointer.WheelSteps * RowHeight / 2));
        }

        if (pointer.PrimaryDownThisFrame)
        {
            dragging = overLines;
            (dragFrom, dragScroll) = (at.Y, Scroll);
        }
        else if (dragging && pointer.PrimaryHeld)
        {
            // The lines follow the pointer.
            ScrollTo(dragScroll + (at.Y - dragFrom));
        }
        else
        {
            dragging = false;
        }
    }

    /// <summary>
    /// While the screen is open: Page Up, Page Down, Home and End scroll the lines, and Up, Down and
    /// Tab moving the ring from a line's arrow to another line's bring that line into view. Every
    /// other key is left to the interface's focus and the scene's keys (Escape closes the screen).
    /// </summary>
    public bool OnKey(KeyPress press)
    {
        if (!IsOpen || history?.IsOpen == true || matches?.IsOpen == true)
        {
            return false;
        }

        var page = Math.Max(RowHeight, ViewTop - ViewBottom - RowHeight);
        switch (press.Key)
        {
            case Key.PageDown:
                return Paged(Scroll + page);
            case Key.PageUp:
                return Paged(Scroll - page);
            case Key.Home:
                return Paged(0);
            case Key.End:
                return Paged(MaxScroll);
        }

        var at = Engine.Focus.Focused is { } focused && Engine.Focus.Visible ? Array.IndexOf(arrows, focused) : -1;
        if (at < 0)
        {
            return false;
        }

        var to = press.Key switch
        {
            Key.Up => at - 2,
            Key.Down => at + 2,
            Key.Tab => press.Shift ? at - 1 : at + 1,
            _ => -1,
        };
        if (press.Key is not (Key.Up or Key.Down or Key.Tab) || to < 0 || to >= arrows.Length)
        {
            return false;
        }

        ShowRow(to / 2);
        Engine.Focus.Focus(arrows[to]);
        return true;
    }

    /// <summary>Scrolls by keys; a ring on a line that went out of view moves to the nearest line in view, in the same column.</summary>
    private bool Paged(float offset)
    {
        ScrollTo(offset);
        if (Engine.Focus.Focused is { } focused && Array.IndexOf(arrows, focused) is var at and >= 0 && !WhollyShown(at / 2))
        {
            var rows = Enumerable.Range(0, lines.Length).Where(WhollyShown).ToList();
            if (rows.Count > 0)
            {
                var nearest = rows.MinBy(r => Math.Abs(r - (at / 2)));
                Engine.Focus.Focus(arrows[(2 * nearest) + (at % 2)]);
            }
        }

        return true;
    }

    private bool WhollyShown(int row) => LineTop(row) <= ViewTop + 0.5f && LineTop(row) - RowHeight >= ViewBottom - 0.5f;

    /// <summary>Closes what is on top: the dice statistics if they are open, else the screen itself.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        if (history?.IsOpen == true)
        {
            history.Close();
            Engine.Focus.Focus(firstButton);
            return;
        }

        if (matches?.IsOpen == true)
        {
            matches.Back();
            if (!matches.IsOpen)
            {
                Engine.Focus.Focus(firstButton);
            }

            return;
        }

        screen?.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Steps a row's choice (bound to its arrow buttons) and shows the new choice.</summary>
    public void Step(int row, int delta)
    {
        rows[row].Step(delta);
        Refresh();
    }

    /// <summary>Shows every row's current choice (also after a change made elsewhere, such as the mute key).</summary>
    public void Refresh()
    {
        for (var i = 0; i < rows.Length && i < values.Length; i++)
        {
            values[i].Text = rows[i].CurrentText;
            if (i < notes.Length && notes[i] is { } note && rows[i].Explanation is { } explain)
            {
                note.Text = explain(rows[i].Current());
            }
        }
    }
}
