using Ludo.Platform.Storage;

namespace Ludo.Game.Statistics;

/// <summary>
/// The rolls of every match played on this computer, by the colour the player saw and by face, kept
/// in the settings file as integers "diceStats.&lt;colour&gt;.&lt;face&gt;" (for example
/// "diceStats.red.6"), so that they last between runs and a reset empties them. A roll is counted in
/// memory and reaches the file with <see cref="SettingsStore.Flush"/>, which the match calls when a
/// turn passes, when it ends and when its scene goes: a save at every roll would stall the frame.
/// </summary>
public static class DiceHistory
{
    private const string Prefix = "diceStats.";

    // Made once: a key is looked up at every roll.
    private static readonly string[][] Keys =
        [.. Enumerable.Range(0, 4).Select(colour => Enumerable.Range(1, 6).Select(face => $"{Prefix}{Colours.Names[colour]}.{face}").ToArray())];

    public static string Key(int colour, int face) => Keys[colour][face - 1];

    /// <summary>Counts one roll of a face (1 to 6) shown in a colour (0 to 3); anything else is ignored.</summary>
    public static void Add(SettingsStore settings, int colour, int face)
    {
        if (colour is < 0 or > 3 || face is < 1 or > 6)
        {
            return;
        }

        settings.CountLater(Key(colour, face));
    }

    /// <summary>Every count, by colour and face; a negative stored count reads as 0.</summary>
    public static int[][] Read(SettingsStore settings) =>
        [.. Enumerable.Range(0, 4).Select(colour => Enumerable.Range(1, 6).Select(face => Math.Max(0, settings.GetInt(Key(colour, face)))).ToArray())];

    /// <summary>Forgets every count, in one save of the settings file.</summary>
    public static void Reset(SettingsStore settings)
    {
        for (var colour = 0; colour < 4; colour++)
        {
            for (var face = 1; face <= 6; face++)
            {
                settings.DeleteKeyLater(Key(colour, face));
            }
        }

        settings.Flush();
    }
}
