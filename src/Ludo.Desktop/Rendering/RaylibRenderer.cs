using System.Numerics;
using Ludo.Desktop.Layout;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;
using Raylib_cs;
using GameColor = Ludo.Platform.Drawing.Color;
using RayColor = Raylib_cs.Color;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Turns a frame's draw list into Raylib calls, inside the letterboxed view. Call <see cref="Draw"/>
/// between Raylib's BeginDrawing and EndDrawing, once a frame.
/// Things to know:
/// <list type="bullet">
/// <item>Nothing is drawn outside the view: the bars stay the bar colour.</item>
/// <item>Pictures use premultiplied blending (see <see cref="TextureCache"/>), shapes and text plain alpha blending.</item>
/// <item>Rectangle outlines lie inside the rectangle, so an outlined panel keeps its size.</item>
/// <item>Rectangles are drawn by a distance shader with smooth edges; where it does not compile,
/// by Raylib's rounded-rectangle shapes (smooth only with multisampling).</item>
/// </list>
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private static readonly RayColor BarColor = new(0, 0, 0, 255);

    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly RoundedRectShader? smoothShapes;
    private BlendMode blend = BlendMode.Alpha;
    private long frame;

    /// <summary>Prepares the renderer; the window must be open.</summary>
    /// <param name="fonts">The faces text is written with.</param>
    /// <param name="log">Where failures to paint or to compile go.</param>
    /// <param name="smoothShapes">Whether rectangles are drawn by the distance shader.</param>
    /// <param name="textures">Textures made ready before the window opened (see <see cref="SpritesOf"/>); null: a cache of its own.</param>
    public RaylibRenderer(FontLibrary fonts, Log log, bool smoothShapes = true, TextureCache? textures = null)
    {
        this.fonts = fonts;
        this.textures = textures ?? new TextureCache(log);
        this.smoothShapes = smoothShapes ? RoundedRectShader.TryLoad(log) : null;
    }

    public void Draw(DrawList list, ViewRect view)
    {
        frame++;
        Raylib.ClearBackground(BarColor);
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRay(list.Background));
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        var projection = new ViewProjection(view, list.CameraPosition, list.OrthographicSize);
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.Sprite when command.Sprite is not null:
                    if (textures.ForSprite(command.Sprite) is Texture2D spriteTexture)
                    {
                        DrawPicture(spriteTexture, command, projection);
                    }

                    break;
                case DrawKind.Image when command.Image is not null:
                    DrawPicture(textures.ForImage(command.Image, frame), command, projection);
                    break;
                case DrawKind.Rect:
                    DrawRect(command, projection);
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(command.Text):
                    DrawText(command, projection);
                    break;
            }
        }

        SetBlend(BlendMode.Alpha);
        Raylib.EndScissorMode();
        textures.EndFrame(frame);
    }

    /// <summary>
    /// Paints and uploads the sprites of every renderer and panel in the scene, active or not, so
    /// that nothing is painted in the middle of play. The painting (pure CPU work) runs in parallel;
    /// the uploads, which need the window's GL context, follow here on the window's thread.
    /// </summary>
    public void Prepare(Scene scene)
    {
        var wanted = SpritesOf(scene);
        wanted.RemoveWhere(textures.Has);
        textures.ReadyAll(wanted);
        foreach (var sprite in wanted)
        {
            textures.ForSprite(sprite);
        }
    }

    /// <summary>The sprites of every renderer and panel in the scene, active or not.</summary>
    public static HashSet<Sprite> SpritesOf(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var wanted = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in scene.FindAll<SpriteRenderer>(includeInactive: true))
        {
            if (renderer.Sprite is { } sprite)
            {
                wanted.Add(sprite);
            }
        }

        foreach (var panel in scene.FindAll<Panel>(includeInactive: true))
        {
            if (panel.Sprite is { } sprite)
            {
                wanted.Add(sprite);
            }
        }

        return wanted;
    }

    public void Dispose()
    {
        textures.Dispose();
        smoothShapes?.Dispose();
    }

    private void DrawPicture(Texture2D texture, in DrawCommand command, in ViewProjection projection)
    {
        if (command.Color.A <= 0)
        {
            return;
        }

        var quad = ScreenQuad.FromMatrix(projection.ToWindow(command.Transform));
        if (quad.Width < 0.01f || quad.Height < 0.01f)
        {
            return;
        }

        var (r, g, b, a) = PixelConversion.PremultipliedTint(command.Color);
        var source = new Rectangle(0, 0, texture.Width, quad.FlipVertical ? -texture.Height : texture.Height);
        var target = new Rectangle(quad.Centre.X, quad.Centre.Y, quad.Width, quad.Height);
        SetBlend(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, target, new Vector2(quad.Width / 2f, quad.Height / 2f), quad.RotationDegrees, new RayColor(r, g, b, a));
    }

    private void DrawRect(in DrawCommand command, in ViewProjection projection)
    {
        var outline = command.OutlineWidth > 0 && command.OutlineColor.A > 0 ? command.OutlineWidth * projection.PixelsPerUnit : 0f;
        if (command.Color.A <= 0 && outline <= 0)
        {
            return;
        }

        var quad = ScreenQuad.FromMatrix(projection.ToWindow(command.Transform));
        if (quad.Width < 0.01f || quad.Height < 0.01f)
        {
            return;
        }

        var roundness = Math.Clamp(command.CornerRoundness, 0f, 1f);
        if (smoothShapes is not null)
        {
            SetBlend(BlendMode.AlphaPremultiply);
            smoothShapes.Draw(quad, roundness, outline, command.Color, outline > 0 ? command.OutlineColor : GameColor.Clear);
            return;
        }

        SetBlend(BlendMode.Alpha);
        var turned = MathF.Abs(quad.RotationDegrees) > 0.01f;
        Vector2 corner;
        if (turned)
        {
            // Raylib's rounded rectangles do not turn: turn the drawing space about the centre instead.
            Rlgl.PushMatrix();
            Rlgl.Translatef(quad.Centre.X, quad.Centre.Y, 0);
            Rlgl.Rotatef(quad.RotationDegrees, 0, 0, 1);
            corner = new Vector2(-quad.Width / 2f, -quad.Height / 2f);
        }
        else
        {
            corner = quad.Centre - new Vector2(quad.Width / 2f, quad.Height / 2f);
        }

        var rect = new Rectangle(corner.X, corner.Y, quad.Width, quad.Height);
        if (command.Color.A > 0)
        {
            Raylib.DrawRectangleRounded(rect, roundness, 0, ToRay(command.Color));
        }

        if (outline > 0)
        {
            var (inner, innerRoundness, thickness) = OutlineGeometry.Inside(quad.Width, quad.Height, roundness, outline);
            Raylib.DrawRectangleRoundedLinesEx(
                new Rectangle(corner.X + inner.X, corner.Y + inner.Y, inner.Width, inner.Height), innerRoundness, 0, thickness, ToRay(command.OutlineColor));
        }

        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    private void DrawText(in DrawCommand command, in ViewProjection projection)
    {
        if (command.Color.A <= 0 || command.FontSize <= 0)
        {
            return;
        }

        var toWindow = projection.ToWindow(command.Transform);
        var quad = ScreenQuad.FromMatrix(toWindow);
        if (quad.Height < 0.001f)
        {
            return;
        }

        var bold = command.Bold;
        var layout = TextLayout.Create(command.Text!, command.FontSize, command.BoxSize, command.Align, (s, size) => fonts.MeasureWidth(bold, s, size));
        var pixelSize = layout.FontSize * quad.Height;
        if (pixelSize < 1f)
        {
            return;
        }

        SetBlend(BlendMode.Alpha);
        var color = ToRay(command.Color);
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length > 0)
            {
                fonts.Draw(bold, line.Text, Vector2.Transform(line.TopLeft, toWindow), quad.RotationDegrees, pixelSize, color);
            }
        }
    }

    private void SetBlend(BlendMode mode)
    {
        if (mode == blend)
        {
            return;
        }

        if (blend != BlendMode.Alpha)
        {
            Raylib.EndBlendMode();
        }

        if (mode != BlendMode.Alpha)
        {
            Raylib.BeginBlendMode(mode);
        }

        blend = mode;
    }

    private static RayColor ToRay(GameColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
