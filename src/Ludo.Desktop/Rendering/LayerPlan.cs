using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Splits each frame's picture into a still layer, kept as one picture from frame to frame, and the
/// commands drawn over it afresh (the "live" ones), so that a frame in which a token walks costs one
/// copy of the still picture and the few things that move, not the whole picture again.
/// <para>The split keeps the picture exactly as drawing every command in order would make it: a
/// command may stay in the still layer only if it does not overlap any command before it that is
/// drawn live (draw order matters only between things that overlap). So a live command is one that
/// changed, or one that lies over a live one.</para>
/// Things to know:
/// <list type="bullet">
/// <item><see cref="Plan"/> answers <see cref="Step.Reuse"/> when the still layer still fits the frame,
/// <see cref="Step.Repaint"/> when it must be painted again from <see cref="Held"/> first (something
/// in it changed, or it has been holding too little for <see cref="SurplusFramesBeforeRepaint"/>
/// frames), and <see cref="Step.Direct"/> when nothing would stay still (the first frame, a new view,
/// camera or background): then every command is drawn as it is.</item>
/// <item>What counts as changed is found against the frame drawn before, in order, with a short look
/// ahead, so a thing added or taken away does not make everything after it count as changed.</item>
/// <item>It allocates nothing once its lists have grown to the picture's size.</item>
/// </list>
/// </summary>
public sealed class LayerPlan
{
    /// <summary>Drawn frames in a row in which the still layer held less than it could before it is painted again.</summary>
    public const int SurplusFramesBeforeRepaint = 10;

    /// <summary>
    /// For how many drawn frames after it last changed a command stays live: an animation that
    /// changes every few frames (a slower one beside a walking token) stays live between its steps
    /// instead of making the still picture be painted again at each.
    /// </summary>
    public const int StillAfterFrames = 8;

    /// <summary>How far ahead in the frame before a command is looked for, when the commands before it did not match.</summary>
    private const int LookAhead = 16;

    private readonly List<DrawCommand> held = [];
    private readonly List<DrawCommand> previous = [];
    private readonly List<int> liveSoFar = [];
    private int[] previousAges = [];
    private int[] ages = [];
    private bool[] scratch = [];
    private Key heldKey;
    private Key previousKey;
    private bool anyHeld;
    private bool anyPrevious;
    private int surplus;

    /// <summary>What a frame's drawing does with the still layer.</summary>
    public enum Step
    {
        /// <summary>Draw the still picture, then the live commands.</summary>
        Reuse,

        /// <summary>Paint the still picture again from <see cref="Held"/>, then draw it and the live commands.</summary>
        Repaint,

        /// <summary>Draw every command in order; the still layer holds nothing.</summary>
        Direct,
    }

    /// <summary>The commands the still picture holds, in order.</summary>
    public IReadOnlyList<DrawCommand> Held => held;

    /// <summary>
    /// Decides how to draw <paramref name="frame"/> and marks in <paramref name="live"/> (at least as
    /// long as the frame) the commands drawn over the still picture.
    /// </summary>
    /// <param name="key">What the whole picture depends on besides its commands: a still picture made under another key never fits.</param>
    /// <param name="frame">The frame's commands, bottom first.</param>
    /// <param name="boxes">Where each command may draw, in the same order.</param>
    /// <param name="live">Filled: true for each command drawn over the still picture.</param>
    public Step Plan(in Key key, IReadOnlyList<DrawCommand> frame, IReadOnlyList<PixelBox> boxes, bool[] live)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(boxes);
        ArgumentNullException.ThrowIfNull(live);
        if (ages.Length < frame.Count)
        {
            ages = new int[frame.Count * 2];
        }

        if (scratch.Length < frame.Count)
        {
            scratch = new bool[frame.Count * 2];
        }

        Age(frame);
        var step = Decide(key, frame, boxes, live);
        previous.Clear();
        for (var i = 0; i < frame.Count; i++)
        {
            previous.Add(frame[i]);
        }

        (previousAges, ages) = (ages, previousAges);
        previousKey = key;
        anyPrevious = true;
        return step;
    }

    /// <summary>Forgets the still picture (it was lost, or the renderer stopped keeping one).</summary>
    public void Forget()
    {
        held.Clear();
        anyHeld = false;
        surplus = 0;
    }

    private Step Decide(in Key key, IReadOnlyList<DrawCommand> frame, IReadOnlyList<PixelBox> boxes, bool[] live)
    {
        if (!anyPrevious || key != previousKey)
        {
            // The whole picture moved: a still picture made now might not serve even the next frame.
            Forget();
            Array.Fill(live, true, 0, frame.Count);
            return Step.Direct;
        }

        if (anyHeld && key == heldKey && FitsHeld(frame, boxes, live, out var liveNow))
        {
            surplus = liveNow > MarkLive(frame, boxes, scratch) ? surplus + 1 : 0;
            if (surplus < SurplusFramesBeforeRepaint)
            {
                return Step.Reuse;
            }
        }

        MarkLive(frame, boxes, live);
        surplus = 0;
        held.Clear();
        for (var i = 0; i < frame.Count; i++)
        {
            if (!live[i])
            {
                held.Add(frame[i]);
            }
        }

        heldKey = key;
        anyHeld = held.Count > 0;
        return anyHeld ? Step.Repaint : Step.Direct;
    }

    /// <summary>
    /// Finds each command in the frame before (in order, looking a little ahead past what was added or
    /// taken away) and counts the drawn frames since it last changed: 0 for one not found.
    /// </summary>
    private void Age(IReadOnlyList<DrawCommand> frame)
    {
        var next = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            ages[i] = 0;
            for (var j = next; j < previous.Count && j <= next + LookAhead; j++)
            {
                if (frame[i].Equals(previous[j]))
                {
                    ages[i] = Math.Min(previousAges[j] + 1, StillAfterFrames);
                    next = j + 1;
                    break;
                }
            }
        }
    }

    /// <summary>Whether the held commands appear in the frame in order, none of them over a command drawn live; marks the rest live and counts them.</summary>
    private bool FitsHeld(IReadOnlyList<DrawCommand> frame, IReadOnlyList<PixelBox> boxes, bool[] live, out int liveCount)
    {
        liveSoFar.Clear();
        var next = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            if (next < held.Count && frame[i].Equals(held[next]))
            {
                if (OverlapsLive(boxes, i))
                {
                    liveCount = 0;
                    return false;
                }

                live[i] = false;
                next++;
            }
            else
            {
                live[i] = true;
                liveSoFar.Add(i);
            }
        }

        liveCount = liveSoFar.Count;
        return next == held.Count;
    }

    /// <summary>Marks live what changed lately and what lies over something live; answers how many.</summary>
    private int MarkLive(IReadOnlyList<DrawCommand> frame, IReadOnlyList<PixelBox> boxes, bool[] live)
    {
        liveSoFar.Clear();
        for (var i = 0; i < frame.Count; i++)
        {
            live[i] = ages[i] < StillAfterFrames || OverlapsLive(boxes, i);
            if (live[i])
            {
                liveSoFar.Add(i);
            }
        }

        return liveSoFar.Count;
    }

    private bool OverlapsLive(IReadOnlyList<PixelBox> boxes, int index)
    {
        var box = boxes[index];
        foreach (var earlier in liveSoFar)
        {
            if (box.Overlaps(boxes[earlier]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the whole picture depends on besides its commands.</summary>
    public readonly record struct Key(int ViewX, int ViewY, int ViewWidth, int ViewHeight, System.Numerics.Vector2 Camera, float OrthographicSize, Color Background);
}
