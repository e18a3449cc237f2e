using System.Numerics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;

namespace Ludo.Game.History;

/// <summary>The replay's bar: how far the replay is, and a tap anywhere along it jumps to that move.</summary>
public sealed class ReplayBar : Component, ITapHandler
{
    public Panel? track;
    public Panel? fill;
    public Panel? knob;
    public ReplayDirector? director;

    /// <summary>A tap on the bar: the move as far along the match as the tap is along the bar.</summary>
    public void OnTap(Vector2 worldPoint)
    {
        if (track is null || director?.match is not { } match || !Matrix3x2.Invert(track.Object.WorldMatrix, out var inverse))
        {
            return;
        }

        var local = Vector2.Transform(worldPoint, inverse);
        var along = Math.Clamp((local.X / track.Size.X) + 0.5f, 0, 1);
        director.JumpTo((int)MathF.Round(along * (match.Moves.Count - 1)));
    }

    /// <summary>Fills the bar to <paramref name="along"/> (0 the start, 1 the end).</summary>
    public void Show(float along)
    {
        if (track is null)
        {
            return;
        }

        var width = track.Size.X;
        if (fill is not null)
        {
            fill.Size = new Vector2(Math.Max(1, width * along), fill.Size.Y);
            fill.Object.LocalPosition = new Vector3((-width / 2) + (fill.Size.X / 2), 0, 0);
        }

        knob?.Object.LocalPosition = new Vector3((-width / 2) + (width * along), 0, 0);
    }
}
