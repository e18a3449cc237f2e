/*
 * Names the screen edge a banner strip is placed against.
 */
namespace Ludo.Platform.Services.Ads;

public enum BannerPosition
{
    Top,
    Bottom,
}
