using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing;

/// <summary>
/// Cycles the sprite renderer on its object through <see cref="Frames"/> and can spin the object,
/// in game time, every frame while active. Used for a rolling die and similar loops.
/// Things to know: while its own object is hidden (a die at rest shows its face instead), it sleeps,
/// and showing the object wakes it; nothing runs for it meanwhile, as nothing would while hidden.
/// </summary>
public sealed class SpriteAnimator : Component
{
    public Sprite[] Frames = [];

    public float FramesPerSecond = 12;

    /// <summary>Degrees a second the object turns while the animation runs.</summary>
    public float SpinDegreesPerSecond;

    private double elapsed;
    private Action? shownOrHidden;

    protected internal override void OnStart()
    {
        shownOrHidden = () => RunsEveryFrame = Object.ActiveSelf;
        Object.ActiveSelfChanged += shownOrHidden;
    }

    protected internal override void OnDestroy() => Object.ActiveSelfChanged -= shownOrHidden;

    protected internal override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        if (Frames.Length > 0 && GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = Frames[(int)(elapsed * FramesPerSecond) % Frames.Length];
        }

        if (SpinDegreesPerSecond != 0)
        {
            Object.LocalRotation = (float)((Object.LocalRotation + (SpinDegreesPerSecond * Time.DeltaTime)) % 360);
        }
    }
}
