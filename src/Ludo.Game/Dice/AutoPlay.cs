namespace Ludo.Game.Dice;

/// <summary>Finds the red computer die on its first frame; nothing reads what it found.</summary>
public sealed class AutoPlay : Component
{
    public AutoDiceController? autoDiceController;

    protected override void OnStart() => autoDiceController = Scene.FindFirst<AutoDiceController>();
}
