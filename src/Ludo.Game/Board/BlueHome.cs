namespace Ludo.Game.Board;

/// <summary>Marks a home base's colour, so its tokens find it among their ancestors by type.</summary>
public sealed class BlueHome : LudoHomes
{
}
