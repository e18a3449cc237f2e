namespace Ludo.Game.Match;

/// <summary>The colour codes and the scene tags that tell colours apart.</summary>
public static class Colours
{
    public const int Yellow = 0;
    public const int Red = 1;
    public const int Green = 2;
    public const int Blue = 3;

    public static readonly string[] Names = ["yellow", "red", "green", "blue"];

    public static readonly string[] DieTags = ["Yellow_Dice", "Red_Dice", "Green_Dice", "Blue_Dice"];

    public static readonly string[] TokenTags = ["Yellow_Player", "Red_Player", "Green_Player", "Blue_Player"];

    /// <summary>The colour code of a die tag, or -1 for any other tag.</summary>
    public static int OfDieTag(string tag) => Array.IndexOf(DieTags, tag);

    /// <summary>The colour code of a token tag, or -1 for any other tag.</summary>
    public static int OfTokenTag(string tag) => Array.IndexOf(TokenTags, tag);
}
