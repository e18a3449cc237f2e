/*
 * Each frame turns the burst's age into a fraction of its lifetime, and derives both scale and
 * opacity from that fraction.
 */
using System.Numerics;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Effects;

/// <summary>Makes a firework picture burst: it grows quickly and fades over its one second of life.</summary>
public sealed class FireworkBurst : Component
{
    public float Lifetime = 1f;

    public float StartScale = 0.3f;

    public float EndScale = 1.2f;

    private double age;
    private Panel? picture;

    protected override void OnStart() => picture = GetComponent<Panel>();

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        // The clamp holds the burst at its end scale and faded out once its age passes the
        // lifetime.
        var t = (float)Math.Clamp(age / Lifetime, 0, 1);
        // Eases out: at t = 0.5 grow is already 0.75, giving a scale of 0.975 with the default
        // sizes.
        var grow = 1 - ((1 - t) * (1 - t));
        var scale = StartScale + ((EndScale - StartScale) * grow);
        Object.LocalScale = new Vector3(scale, scale, 1);
        if (picture is not null)
        {
            // Opaque until t = 0.6, then a linear fade: t = 0.8 gives an alpha of 0.5.
            picture.Color = picture.Color.WithAlpha(t < 0.6f ? 1 : 1 - ((t - 0.6f) / 0.4f));
        }
    }
}
