namespace Ludo.Game.Net.Twins;

/// <summary>Marks a networked home base as red, so its tokens find it among their ancestors by type.</summary>
public sealed class RedHomeMul : LudoHomesMul
{
}
