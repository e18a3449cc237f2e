namespace Ludo.Platform.Services.Ads;

/// <summary>A plain request for an advertisement: no targeting, keywords or extras.</summary>
public sealed record AdRequest;
