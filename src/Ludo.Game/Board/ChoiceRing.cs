using System.Numerics;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Board;

/// <summary>
/// A soft, pulsing glow at the foot of a token, with the token's picture lifted a little, shown
/// exactly while a person may choose that token for the roll in hand
/// (<see cref="PlayerScript.MayBeChosen"/>) on this device, so the player sees at once which tokens
/// the roll can move. Computer colours never open a choice, so theirs never shows, nor does that of
/// a colour another device plays.
/// Things to know:
/// <list type="bullet">
/// <item>The glow (<see cref="ring"/>, an amber halo with a brighter core as its child) is a child
/// of the token, drawn at the shadow's order but built after it, so it lies over the shadow and
/// under the pin. Hidden, it is inactive and not drawn at all.</item>
/// <item>It runs every frame for every token, after the taps of the frame, so a tap that starts a
/// move hides every glow in that frame. It allocates nothing and searches nothing. Hidden while no
/// choice can open before the next roll is handed over, it sleeps; the game manager wakes it when
/// one may.</item>
/// <item>The lift goes through the token's animator (<see cref="TokenAnimator.Raised"/>), which
/// also owns the hop of a walk: the two never fight over the picture.</item>
/// </list>
/// </summary>
public sealed class ChoiceRing : Component
{
    /// <summary>Seconds of one pulse, small and faint to large and bright and back.</summary>
    public const double PulseSeconds = 1.1;

    /// <summary>How many times a second the pulse's picture changes: the slow swell looks the same as at the window's full rate.</summary>
    public const double PulseFramesPerSecond = 20;

    /// <summary>The halo's colour at its brightest: a warm amber that reads on white, yellow and the seat colours.</summary>
    public static readonly Color Halo = new(1f, 0.62f, 0.08f, 0.85f);

    /// <summary>The core's colour: a light, warm white.</summary>
    public static readonly Color Core = new(1f, 0.97f, 0.8f, 0.9f);

    /// <summary>The token the glow belongs to.</summary>
    public PlayerScript? token;

    /// <summary>The glow's object, a child of the token.</summary>
    public SceneObject? ring;

    private SpriteRenderer? halo;
    private Vector3 restScale;
    private double shownAt;
    private GameManager? watched;
    private Action? choiceMayOpen;

    /// <summary>Whether the glow shows now.</summary>
    public bool Showing => ring?.ActiveSelf == true;

    /// <summary>Runs when the token is created: the glow's size as built is its smallest, and it starts hidden.</summary>
    protected override void OnCreate()
    {
        if (ring is null)
        {
            return;
        }

        halo = ring.GetComponent<SpriteRenderer>();
        restScale = ring.LocalScale;
        ring.SetActive(false);
    }

    /// <summary>
    /// Runs on the token's first frame: from then on a roll handed over that may open a choice wakes
    /// the glow, unless the computer plays the token's colour (settled before the first roll), as
    /// the computer's tokens are never chosen.
    /// </summary>
    protected override void OnStart()
    {
        watched = this.MatchManager();
        choiceMayOpen ??= () =>
        {
            if (token is null || watched?.PlayedByPerson(token.ColourCode) != false)
            {
                WakeUp();
            }
        };
        watched?.ChoiceMayOpen += choiceMayOpen;
    }

    protected override void OnDestroy() => watched?.ChoiceMayOpen -= choiceMayOpen;

    /// <summary>Every frame: shows the glow, pulsing, and lifts the picture while the token may be chosen; puts both away otherwise.</summary>
    protected override void OnUpdate()
    {
        if (ring is null || token is null)
        {
            return;
        }

        // In a match between devices another player's tokens are chosen on that player's device:
        // a glow here would invite a tap that does nothing.
        var show = token.MayBeChosen && watched?.IsLocalColour(token.ColourCode) != false;
        if (show != ring.ActiveSelf)
        {
            ring.SetActive(show);
            if (token.anim is { } anim)
            {
                anim.Raised = show;
            }

            shownAt = Time.AnimationTime(PulseFramesPerSecond);
        }

        if (!show)
        {
            // Hidden, and no choice can open before the next roll is handed over, which wakes the glow.
            if (this.MatchManager() is { ChoiceShutUntilNextRoll: true })
            {
                RunsEveryFrame = false;
            }

            return;
        }

        var phase = (Time.AnimationTime(PulseFramesPerSecond) - shownAt) % PulseSeconds;
        var wave = 0.5f - (0.5f * MathF.Cos((float)(2 * Math.PI * phase / PulseSeconds)));
        var grow = 1f + (0.14f * wave);
        ring.LocalScale = new Vector3(restScale.X * grow, restScale.Y * grow, restScale.Z);
        if (halo is not null)
        {
            halo.Color = Halo.WithAlpha(Halo.A * (0.55f + (0.45f * wave)));
        }
    }
}
