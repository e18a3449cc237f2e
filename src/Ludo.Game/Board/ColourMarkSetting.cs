using Ludo.Platform.Storage;

namespace Ludo.Game.Board;

/// <summary>Whether tokens and home bases carry their colour's shape: the integer 1 (on, the default) or 0 under <see cref="Key"/>.</summary>
public static class ColourMarkSetting
{
    public const string Key = "colourMarks";

    public const string Label = "Colour-blind marks";

    public const string Explanation = "A shape on every token and home base besides its colour: yellow circle, red triangle, green square, blue diamond.";

    public static bool Read(SettingsStore settings) => settings.GetInt(Key, 1) != 0;

    public static void Write(SettingsStore settings, bool on) => settings.SetInt(Key, on ? 1 : 0);
}
