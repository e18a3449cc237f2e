using Ludo.Platform.Scenes;

namespace Ludo.Desktop.Placeholder;

/// <summary>Turns its object at a steady speed, so turned sprites and panels can be checked by eye.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond = 30;

    protected override void OnUpdate() => Object.LocalRotation += DegreesPerSecond * (float)Time.DeltaTime;
}
