namespace Ludo.Platform.Services.Ads;

/// <summary>
/// What the house advertisements say, given by the game: the lines the banner turns through, the
/// cards of the full-screen advertisements (taken in turn) and the title drawn large on each card.
/// </summary>
public sealed record HouseAdContent(IReadOnlyList<string> BannerLines, IReadOnlyList<HouseAdCard> Cards, string CardArtTitle)
{
    /// <summary>Checks that there is something to show: at least one banner line and one card.</summary>
    public HouseAdContent Validated()
    {
        if (BannerLines.Count == 0 || Cards.Count == 0)
        {
            throw new ArgumentException("house advertisements need at least one banner line and one card");
        }

        return this;
    }
}
