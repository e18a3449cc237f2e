using Ludo.Game.Simulation;
using Ludo.Platform;
using Ludo.Platform.Randomness;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Lets the window play itself (the hidden --autoplay option, for demonstrations and screenshots):
/// before a frame it taps, at a person's pace, where the person policy would tap.
/// </summary>
internal sealed class AutoPilot(int seed)
{
    private const double SecondsBetweenTaps = 0.45;
    private readonly PersonPolicy policy = new(new SeededRandom(seed));
    private double waited;

    public void BeforeFrame(Engine engine)
    {
        waited += engine.Clock.RealDeltaTime;
        if (waited < SecondsBetweenTaps || engine.Pointer.PrimaryDownThisFrame)
        {
            return;
        }

        if (policy.NextTap(engine) is { } point)
        {
            engine.Pointer.Set(point, downThisFrame: true, held: true);
            waited = 0;
        }
    }
}
