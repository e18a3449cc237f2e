namespace Ludo.Game.Net.Twins;

/// <summary>
/// The mode panel of the networked scene: the single-device panel under its own name. Outside the
/// computer match and pass-and-play its first frame changes nothing and Start only hides it.
/// </summary>
public sealed class PannelControllerMul : PannelController
{
}
