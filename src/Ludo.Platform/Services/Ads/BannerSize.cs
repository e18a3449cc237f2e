namespace Ludo.Platform.Services.Ads;

public enum BannerSize
{
    /// <summary>As wide as the screen, as high as the client finds fitting.</summary>
    Smart,
}
