using System.Numerics;
using Ludo.Game.Simulation;
using Ludo.Platform;
using Ludo.Platform.Randomness;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Lets the window play itself (the hidden --autoplay option, for demonstrations and screenshots):
/// before a frame it taps where the person policy would tap, once the same place has been on offer
/// for a moment, as a person would take a moment to look. Set up only, it closes advertisements and
/// starts the match from the panel, and leaves the people's turns to the player (the window
/// benchmark's match waiting for the person's roll).
/// </summary>
internal sealed class AutoPilot(int seed, bool setUpOnly = false)
{
    private const double SecondsToLook = 0.7;
    private readonly PersonPolicy policy = new(new SeededRandom(seed));
    private Vector2? offered;
    private double looked;

    public void BeforeFrame(Engine engine)
    {
        if (engine.Pointer.PrimaryDownThisFrame)
        {
            return;
        }

        var point = setUpOnly ? policy.NextSetUpTap(engine, out _) : policy.NextTap(engine);
        if (point != offered)
        {
            offered = point;
            looked = 0;
            return;
        }

        looked += engine.Clock.RealDeltaTime;
        if (point is { } at && looked >= SecondsToLook)
        {
            engine.Pointer.Set(at, downThisFrame: true, held: true);
            offered = null;
        }
    }
}
