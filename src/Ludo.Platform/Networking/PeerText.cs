using System.Globalization;
using System.Text;

namespace Ludo.Platform.Networking;

/// <summary>
/// Makes text that another device sent (a player's name, a host's reason for a refusal, the line a
/// host gives about itself) safe to log and to show: every piece of peer text passes through here
/// before anything else sees it.
/// Things to know: control and format characters (right-to-left overrides and isolates, zero-width
/// joiners and spaces, byte-order marks) are removed, since they can hide or reorder what the text
/// says; a run of white space that holds a line break, a tab, a line or paragraph separator or any
/// other kind of space becomes one space, while plain spaces stay as typed; the ends are trimmed.
/// Characters are counted as Unicode scalars, so a cut never splits one in two.
/// </summary>
public static class PeerText
{
    /// <summary>The text as it may be logged and shown, at most <paramref name="maxCharacters"/> characters long.</summary>
    public static string Clean(string? text, int maxCharacters = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var kept = new StringBuilder(Math.Min(text.Length, 256));
        var count = 0;

        // White space waits until something follows it: spaces alone are kept as they were typed, a
        // run with a line break or any other kind of space in it becomes one space.
        var spaces = 0;
        var plainSpaces = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                spaces++;
                plainSpaces &= rune.Value == ' ';
                continue;
            }

            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format)
            {
                continue;
            }

            var gap = kept.Length == 0 ? 0 : plainSpaces ? spaces : Math.Min(spaces, 1);
            (spaces, plainSpaces) = (0, true);
            if (count + gap + 1 > maxCharacters)
            {
                break;
            }

            kept.Append(' ', gap);
            kept.Append(rune.ToString());
            count += gap + 1;
        }

        return kept.ToString();
    }
}
