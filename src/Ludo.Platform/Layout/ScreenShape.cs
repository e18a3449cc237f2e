namespace Ludo.Platform.Layout;

/// <summary>
/// The two arrangements a scene is laid out in, chosen from the shape of the game's view: the
/// portrait one a phone's screen has, and the wide one of a window wider than tall.
/// </summary>
public enum ScreenShape
{
    Portrait,
    Wide,
}
