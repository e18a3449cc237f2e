using System.Numerics;

namespace Ludo.Game.Board;

/// <summary>
/// A token's animation controller: named boolean parameters, of which "isMoving" makes the token's
/// picture hop while the token walks. Things to know: only the picture (<see cref="target"/>, a child
/// of the token) moves; the token's own position stays exactly on its square. The hop lasts one
/// step of a walk (0.4 seconds), so the token hops once on every square. It runs every frame while
/// the token is active and its picture moves, after the taps of the frame; at rest it sleeps until a
/// parameter is set.
/// </summary>
public sealed class TokenAnimator : Component
{
    public const string IsMoving = "isMoving";

    /// <summary>The picture that hops.</summary>
    public SceneObject? target;

    /// <summary>How high a hop goes, in world units.</summary>
    public float hopHeight = 0.28f;

    /// <summary>Seconds one hop takes.</summary>
    public float hopSeconds = 0.4f;

    /// <summary>How high the picture stands while <see cref="Raised"/>, in world units.</summary>
    public float raiseHeight = 0.1f;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Vector3 rest;
    private double phase;

    // "isMoving" as last set: every frame of a walk reads it, and a walk sets it on every square.
    private bool moving;

    private bool raised;

    public void SetBool(string name, bool value)
    {
        if (name == IsMoving)
        {
            moving = value;
        }
        else
        {
            bools[name] = value;
        }

        RunsEveryFrame = true;
    }

    public bool GetBool(string name) => name == IsMoving ? moving : bools.TryGetValue(name, out var value) && value;

    /// <summary>
    /// Whether the picture stands a little raised while the token is at rest (it may be chosen).
    /// A hop starts from the resting place, not from the raised one.
    /// </summary>
    public bool Raised
    {
        get => raised;
        set
        {
            raised = value;
            RunsEveryFrame = true;
        }
    }

    /// <summary>Runs when the token is created: the picture's place as built is where it rests.</summary>
    protected override void OnCreate() => rest = target?.LocalPosition ?? Vector3.Zero;

    /// <summary>Every frame: lifts the picture along a hop while "isMoving" is set, and otherwise sets it down (or raised, while <see cref="Raised"/>).</summary>
    protected override void OnUpdate()
    {
        if (target is null)
        {
            return;
        }

        if (!moving)
        {
            phase = 0;
            target.LocalPosition = Raised ? rest + new Vector3(0, raiseHeight, 0) : rest;

            // At rest nothing changes until a parameter does, and setting one wakes the animator.
            RunsEveryFrame = false;
            return;
        }

        phase += Time.DeltaTime;
        var lift = hopHeight * MathF.Abs(MathF.Sin((float)(Math.PI * phase / hopSeconds)));
        target.LocalPosition = rest + new Vector3(0, lift, 0);
    }

    /// <summary>How far the picture is lifted now (0 at rest).</summary>
    internal float Lift => target is null ? 0 : target.LocalPosition.Y - rest.Y;
}
