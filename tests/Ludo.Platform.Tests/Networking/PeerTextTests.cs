/*
 * Pins down how PeerText.Clean makes one line of text from another device: breaks, tabs and
 * unusual separators turn into spaces, control and invisible formatting characters go, and the
 * ends are trimmed.
 */
using Ludo.Platform.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>Text from another device, as it may be logged and shown.</summary>
public sealed class PeerTextTests
{
    /// <summary>
    /// The limit counts whole characters, not UTF-16 units: "ab😀cd" cut to 3 keeps the emoji, which
    /// takes two units. Trimming comes after the cut, so "ab cd" at 3 gives "ab". Plain double
    /// spaces stay, as in "Ann  ·  1/4".
    /// </summary>
    [Theory]
    [InlineData("Ann", int.MaxValue, "Ann")]
    [InlineData("  Ann\u0007  ", int.MaxValue, "Ann")]
    [InlineData("Ann\u2028Ben\u2029Cy", int.MaxValue, "Ann Ben Cy")]
    [InlineData("line one\r\nline two\tthree", int.MaxValue, "line one line two three")]
    [InlineData("Go away \u202Egnp.exe\u202C now", int.MaxValue, "Go away gnp.exe now")]
    [InlineData("\u2066iso\u2069\u200B\uFEFFlate\u200D", int.MaxValue, "isolate")]
    [InlineData("next\u0085line\u00A0here", int.MaxValue, "next line here")]
    [InlineData("\u001b[31mred\u001b[0m", int.MaxValue, "[31mred[0m")]
    [InlineData("\u2028\u2029 \n", int.MaxValue, "")]
    [InlineData("Åsa 😀 Ørn", int.MaxValue, "Åsa 😀 Ørn")]
    [InlineData("ab😀cd", 3, "ab😀")]
    [InlineData("ab cd", 3, "ab")]
    [InlineData("ab  \u2028  cd", 4, "ab c")]
    [InlineData("Ann  ·  1/4", int.MaxValue, "Ann  ·  1/4")]
    public void SeparatorsBecomeOneSpaceAndHiddenCharactersGo(string text, int most, string expected) =>
        Assert.Equal(expected, PeerText.Clean(text, most));

    [Fact]
    public void ALoneSurrogateIsNeverPassedOn()
    {
        // A high surrogate without its low half is not valid text. What takes its place is left
        // open here.
        var cleaned = PeerText.Clean("a\uD800b");
        Assert.DoesNotContain(cleaned, char.IsSurrogate);
        Assert.StartsWith("a", cleaned, StringComparison.Ordinal);
    }
}
