namespace Ludo.Game.Net.Twins;

/// <summary>Marks a networked home base as blue, so its tokens find it among their ancestors by type.</summary>
public sealed class BlueHomeMul : LudoHomesMul
{
}
