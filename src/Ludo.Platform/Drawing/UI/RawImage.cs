using System.Numerics;

namespace Ludo.Platform.Drawing.UI;

/// <summary>Shows loose pixels (a picture downloaded at run time) stretched over the element.</summary>
public sealed class RawImage : UIElement
{
    public PixelImage? Texture;

    public Color Color = Color.White;

    /// <summary>What to fill with while there is no picture; transparent draws nothing.</summary>
    public Color Placeholder = Color.Clear;

    public override bool BlocksTaps => false;

    public override void Draw(DrawList list, Matrix3x2 world)
    {
        if (Texture is not null)
        {
            list.AddImage(UnitToWorld(world), Texture, Color, Object.Name);
        }
        else if (Placeholder.A > 0)
        {
            list.AddRect(UnitToWorld(world), Placeholder, 1, source: Object.Name);
        }
    }
}
