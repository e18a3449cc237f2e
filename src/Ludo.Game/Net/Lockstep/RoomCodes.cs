using System.Security.Cryptography;
using System.Text;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// A room's code: six characters from an alphabet without look-alikes (no 0 or O, no 1, I or L),
/// read aloud or typed by friends. A code opens a room, so it is never logged: logs name a room by
/// <see cref="LogName"/>, a short fingerprint that opens nothing.
/// </summary>
public static class RoomCodes
{
    /// <summary>The characters a code is made of.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";

    public const int Length = 6;

    /// <summary>A new code, drawn from the system's cryptographic random source so that codes cannot be guessed from one another.</summary>
    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>
    /// A code as typed or pasted, in the form rooms know: letters in capitals, with the spaces,
    /// dashes and dots people put between its parts taken out; null when what is left is no code.
    /// </summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null)
        {
            return null;
        }

        var kept = new StringBuilder(Length);
        foreach (var c in typed.Trim())
        {
            if (c is ' ' or '-' or '.' or '\t')
            {
                continue;
            }

            kept.Append(char.ToUpperInvariant(c));
            if (kept.Length > Length)
            {
                return null;
            }
        }

        var code = kept.ToString();
        return IsWellFormed(code) ? code : null;
    }

    /// <summary>Whether the text is six characters of the alphabet.</summary>
    public static bool IsWellFormed(string code) => code.Length == Length && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal));

    /// <summary>The key a room is kept under: a hash of its code, so that neither a store nor a log of the cluster holds the code itself.</summary>
    public static string Key(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(code)).AsSpan(0, 16));

    /// <summary>The name of a room in log lines: the start of its key.</summary>
    public static string LogName(string key) => $"room {key[..8]}";
}
