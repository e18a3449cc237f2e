namespace Ludo.Game.Setup;

/// <summary>The option panel that opens each single-device game scene.</summary>
public sealed class PannelController : Component
{
}
