using System.Numerics;

namespace Ludo.Platform.Drawing.UI;

/// <summary>A filled rectangle of the interface (rounded corners, optional outline), or a sprite stretched over it.</summary>
public class Panel : UIElement
{
    public Color Color = Color.White;

    /// <summary>Corner radius as a fraction of half the shorter side.</summary>
    public float Roundness = 0.2f;

    public Color OutlineColor = Color.Clear;

    public float OutlineWidth;

    /// <summary>When set, the sprite is drawn over the rectangle instead of the fill.</summary>
    public Sprite? Sprite;

    public bool Blocks = true;

    public override bool BlocksTaps => Blocks;

    /// <summary>The colour the element is drawn with this frame.</summary>
    protected virtual Color CurrentColor => Color;

    public override void Draw(DrawList list, Matrix3x2 world)
    {
        var unit = UnitToWorld(world);
        if (Sprite is not null)
        {
            list.AddSprite(unit, Sprite, CurrentColor, Object.Name);
            return;
        }

        // The outline is given in local units; the world transform's x axis says how long one of them is.
        var worldPerLocal = new Vector2(world.M11, world.M12).Length();
        list.AddRect(unit, CurrentColor, Roundness, OutlineColor, OutlineWidth * worldPerLocal, Object.Name);
    }
}
