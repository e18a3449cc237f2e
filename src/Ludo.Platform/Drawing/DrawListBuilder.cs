using System.Numerics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Drawing;

/// <summary>
/// Fills a frame's draw list, bottom first: the world's sprites, then the interface of the active
/// canvases, then the keyboard's focus ring, then the overlays by their order.
/// </summary>
internal sealed class DrawListBuilder(WorldSprites sprites, InterfaceElements elements, InterfaceFocus focus)
{
    public void Build(DrawList list, Scene? scene, Camera? camera, IReadOnlyList<IOverlay> overlays)
    {
        var view = CameraView.Of(camera);
        var background = camera?.BackgroundColor ?? Color.Black;
        list.Clear();
        (list.OrthographicSize, list.CameraPosition) = (view.OrthographicSize, view.At);
        list.Background = background;
        if (scene is not null)
        {
            foreach (var (renderer, _) in sprites.Of(scene))
            {
                if (renderer.Sprite is { } sprite && renderer.DrawColor.A > 0)
                {
                    var unit = Matrix3x2.CreateScale(sprite.Size) * renderer.Object.WorldMatrix;
                    list.AddSprite(unit, sprite, renderer.DrawColor, renderer.Object.Name);
                }
            }

            foreach (var (element, world) in elements.Of(scene))
            {
                element.Draw(list, world);
            }

            focus.Draw(list);
        }

        var referenceToWorld = view.ReferenceToWorld;
        foreach (var overlay in overlays.OrderBy(o => o.Order))
        {
            overlay.Draw(list, referenceToWorld);
        }
    }
}
