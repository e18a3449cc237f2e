namespace Ludo.Platform.Services.Ads;

/// <summary>One full-screen house advertisement's title and text.</summary>
public sealed record HouseAdCard(string Title, string Body);
