namespace Ludo.Game.Preferences;

/// <summary>
/// One line of the settings screen: a label, the choices it steps through with its two arrow
/// buttons, how to read and set the current choice, and an optional short line under it that says
/// what the current choice does. Every row of the screen is one of these, so a new setting is one
/// more entry in <see cref="SettingRows.Standard"/>.
/// </summary>
/// <param name="Label">What the row is, as the screen shows it.</param>
/// <param name="Choices">The texts of the choices, in stepping order.</param>
/// <param name="Current">The index of the current choice.</param>
/// <param name="Choose">Sets (and stores) the choice of an index.</param>
/// <param name="Wraps">Whether stepping past the last choice comes round to the first (a volume stops at its ends).</param>
/// <param name="Explanation">The line under the row for a choice, or null for none.</param>
public sealed record SettingRow(
    string Label,
    IReadOnlyList<string> Choices,
    Func<int> Current,
    Action<int> Choose,
    bool Wraps = true,
    Func<int, string>? Explanation = null)
{
    /// <summary>Steps the choice by <paramref name="delta"/> (-1 or 1), wrapping or stopping at the ends.</summary>
    public void Step(int delta)
    {
        var count = Choices.Count;
        var next = Current() + delta;
        next = Wraps ? ((next % count) + count) % count : Math.Clamp(next, 0, count - 1);
        if (next != Current())
        {
            Choose(next);
        }
    }

    /// <summary>The text of the current choice.</summary>
    public string CurrentText => Choices[Math.Clamp(Current(), 0, Choices.Count - 1)];
}
