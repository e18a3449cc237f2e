namespace Ludo.Game.Frontend;

/// <summary>The three advertisement unit identifiers of the game's account (build settings).</summary>
public sealed record AdUnitIds(string Banner, string Interstitial, string Rewarded);
