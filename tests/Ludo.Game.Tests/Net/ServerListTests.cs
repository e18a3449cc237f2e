/*
 * Checks how `ServerList.TryParse` reads typed server addresses and how the parsed list is then
 * dialled. The theories run text through the parser with 7700 as the default port and compare
 * `Text` and `Key`, or expect a refusal. The last test steps one parsed list through `Advance`,
 * which changes what `Current` returns.
 */
using Ludo.Game.Net;

namespace Ludo.Game.Tests.Net;

public class ServerListTests
{
    [Theory]
    [InlineData("play.example.org", "play.example.org:7700", "play.example.org:7700")]
    [InlineData("10.0.0.5:7800", "10.0.0.5:7800", "10.0.0.5:7800")]
    [InlineData("::1", "[::1]:7700", "::1:7700")]
    [InlineData(" 127.0.0.1:7701, 127.0.0.1:7702 ,[::1]:7703 ", "127.0.0.1:7701, 127.0.0.1:7702, [::1]:7703", "127.0.0.1:7701, 127.0.0.1:7702, [::1]:7703")]
    [InlineData("a.example.org b.example.org:7801", "a.example.org:7700, b.example.org:7801", "a.example.org:7700, b.example.org:7801")]
    public void ReadsOneServerOrSeveralWithTheDefaultPortWhereNoneIsGiven(string text, string shown, string key)
    {
        // The two strings differ only for a lone IPv6 address: `::1` is shown as `[::1]:7700` but
        // keyed as `::1:7700`, while a list keeps the brackets in both.
        Assert.True(ServerList.TryParse(text, 7700, out var list));
        Assert.Equal(shown, list.Text);

        // One server keeps its seat under the key a single address always had.
        Assert.Equal(key, list.Key);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" , ")]
    [InlineData("127.0.0.1:7701, no such:host:1")]
    [InlineData("a.example.org:0")]
    public void RefusesWhatIsNoListOfServers(string text) => Assert.False(ServerList.TryParse(text, 7700, out _));

    [Fact]
    public void DialsEachAddressInTurnAndStartsOverAfterTheLast()
    {
        Assert.True(ServerList.TryParse("127.0.0.1:7701,127.0.0.2:7702,127.0.0.3:7703", 7700, out var list));
        var dialled = new List<(string, int)> { list.Current };
        // Four advances over three addresses reach the wrap and one step beyond it.
        for (var i = 0; i < 4; i++)
        {
            list.Advance();
            dialled.Add(list.Current);
        }

        Assert.Equal([("127.0.0.1", 7701), ("127.0.0.2", 7702), ("127.0.0.3", 7703), ("127.0.0.1", 7701), ("127.0.0.2", 7702)], dialled);
    }
}
