using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Frontend;

/// <summary>What the game's own house advertisements say: tips about this game and its modes.</summary>
public static class HouseAds
{
    public static readonly HouseAdContent Content = new(
        [
            "Pass and Play: up to four friends on one screen",
            "Tip: a six brings a token out and rolls again",
            "Safe squares are marked with a star",
            "Capture a token and roll once more",
        ],
        [
            new("Play with friends", "Pass and Play lets two, three or four people share one screen."),
            new("Beat the computer", "Three computer opponents are waiting. Can you bring all four home first?"),
            new("Know the board", "Stars mark the safe squares: nobody is captured there."),
        ],
        "LUDO");

    /// <summary>The desktop's advertisement client, showing these advertisements in the engine's window.</summary>
    public static HouseAdsClient Client(Engine engine) => new(engine, Content);
}
