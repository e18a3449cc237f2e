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
/// <item>A picture drawn larger than its pixels is painted again for its size off this thread
/// (<see cref="TextureCache"/>); the frame after it is ready draws with it.</item>
/// <item>Pictures use premultiplied blending (see <see cref="TextureCache"/>), shapes and text plain alpha blending.</item>
/// <item>Rectangle outlines lie inside the rectangle, so an outlined panel keeps its size.</item>
/// <item>Rectangles are drawn by a distance shader with smooth edges; where it does not compile,
/// by Raylib's rounded-rectangle shapes (smooth only with multisampling).</item>
/// <item>What did not change lately is kept as pixels between frames (<see cref="LayerPlan"/>,
/// <see cref="StillPicture"/>): a frame copies them back and draws over them only the commands that
/// changed and those lying over them, which gives the same pixels as drawing everything. Texts are laid out
/// once while they stay the same.</item>
/// </list>
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private static readonly RayColor BarColor = new(0, 0, 0, 255);

    /// <summary>Pixels around a picture or a rectangle that its soft edge may touch.</summary>
    private const float EdgeMargin = 2f;

    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly TextLayoutCache layouts;
    private readonly RoundedRectShader? smoothShapes;
    private readonly StillPicture? still;
    private readonly LayerPlan plan = new();
    private readonly List<PixelBox> boxes = [];
    private bool[] live = [];
    private TextLayout?[] textLayouts = [];
    private BlendMode blend = BlendMode.Alpha;
    private long frame;

    /// <summary>Prepares the renderer; the window must be open.</summary>
    /// <param name="fonts">The faces text is written with.</param>
    /// <param name="log">Where failures to paint or to compile go.</param>
    /// <param name="smoothShapes">Whether rectangles are drawn by the distance shader.</param>
    /// <param name="textures">Textures made ready before the window opened (see <see cref="SpritesOf"/>); null: a cache of its own.</param>
    /// <param name="keepStillPicture">
    /// Whether the part of the picture that did not change is kept between frames and only what
    /// changed drawn over it. Off for a multisampled window: the kept picture has no multisampling.
    /// </param>
    public RaylibRenderer(FontLibrary fonts, Log log, bool smoothShapes = true, TextureCache? textures = null, bool keepStillPicture = true)
    {
        this.fonts = fonts;
        this.textures = textures ?? new TextureCache(log);
        layouts = new TextLayoutCache(fonts);
        this.smoothShapes = smoothShapes ? RoundedRectShader.TryLoad(log) : null;
        still = keepStillPicture ? new StillPicture(log) : null;
    }

    public void Draw(DrawList list, ViewRect view)
    {
        ArgumentNullException.ThrowIfNull(list);
        frame++;
        if (textures.TakeSharper())
        {
            // The kept picture was drawn with the pictures just replaced.
            plan.Forget();
        }

        DrawBars(view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var projection = new ViewProjection(view, list.CameraPosition, list.OrthographicSize);
        var commands = list.Commands;
        Measure(commands, projection);
        var step = LayerPlan.Step.Direct;
        if (still is { Usable: true } && Raylib.GetWindowScaleDPI() == Vector2.One)
        {
            var key = new LayerPlan.Key(view.X, view.Y, view.Width, view.Height, list.CameraPosition, list.OrthographicSize, list.Background);
            step = plan.Plan(key, commands, boxes, live);
        }

        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        if (step == LayerPlan.Step.Reuse)
        {
            still!.Show(view);
        }
        else
        {
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRay(list.Background));
        }

        if (step == LayerPlan.Step.Repaint)
        {
            // The still part first, kept as it shows; what lies over live things is live itself, so order holds.
            foreach (var command in plan.Held)
            {
                DrawCommand(command, projection, -1);
            }

            SetBlend(BlendMode.Alpha);
            if (!still!.Keep(view))
            {
                plan.Forget();
            }
        }

        for (var i = 0; i < commands.Count; i++)
        {
            if (step == LayerPlan.Step.Direct || live[i])
            {
                DrawCommand(commands[i], projection, i);
            }
        }

        SetBlend(BlendMode.Alpha);
        Raylib.EndScissorMode();
        textures.EndFrame(frame);
        layouts.EndFrame(frame);
    }

    /// <summary>
    /// Paints the window outside the view in the bar colour. The view itself is covered whole every
    /// frame, so the window is not cleared: clearing also clears the depth buffer the window comes
    /// with, which a software renderer does pixel by pixel (a sixth of a frame's cost in motion).
    /// </summary>
    private static void DrawBars(ViewRect view, int windowWidth, int windowHeight)
    {
        if (view.X > 0)
        {
            Raylib.DrawRectangle(0, 0, view.X, windowHeight, BarColor);
        }

        if (view.X + view.Width < windowWidth)
        {
            Raylib.DrawRectangle(view.X + view.Width, 0, windowWidth - view.X - view.Width, windowHeight, BarColor);
        }

        if (view.Y > 0)
        {
            Raylib.DrawRectangle(view.X, 0, view.Width, view.Y, BarColor);
        }

        if (view.Y + view.Height < windowHeight)
        {
            Raylib.DrawRectangle(view.X, view.Y + view.Height, view.Width, windowHeight - view.Y - view.Height, BarColor);
        }
    }

    /// <summary>Finds where each command may draw, in window pixels, for the split into still and live (laying texts out as it goes).</summary>
    private void Measure(IReadOnlyList<DrawCommand> commands, in ViewProjection projection)
    {
        boxes.Clear();
        if (live.Length < commands.Count)
        {
            live = new bool[commands.Count * 2];
            textLayouts = new TextLayout?[commands.Count * 2];
        }

        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            var toWindow = projection.ToWindow(command.Transform);
            textLayouts[i] = null;
            if (command.Kind == DrawKind.Text)
            {
                if (string.IsNullOrEmpty(command.Text))
                {
                    boxes.Add(default);
                    continue;
                }

                var layout = layouts.For(command, frame);
                textLayouts[i] = layout;
                boxes.Add(TextBox(layout, toWindow));
            }
            else
            {
                boxes.Add(PixelBox.Around(new Vector2(-0.5f), new Vector2(0.5f), toWindow, EdgeMargin));
                if (command is { Kind: DrawKind.Image, Image: { } image })
                {
                    // Shown from the still picture, a loose picture is not drawn, yet still on the screen: keep its texture for the next repaint.
                    textures.ForImage(image, frame);
                }
            }
        }
    }

    /// <summary>Where a laid-out text may draw: its lines, grown by part of a line's height for the glyphs' soft edges and overhangs.</summary>
    private static PixelBox TextBox(TextLayout layout, Matrix3x2 toWindow)
    {
        var pad = layout.FontSize * 0.3f;
        PixelBox? box = null;
        foreach (var line in layout.Lines)
        {
            var lineBox = PixelBox.Around(
                new Vector2(line.TopLeft.X - pad, line.TopLeft.Y - layout.FontSize - pad),
                new Vector2(line.TopLeft.X + line.Width + pad, line.TopLeft.Y + pad),
                toWindow,
                EdgeMargin);
            box = box is { } b ? b.Union(lineBox) : lineBox;
        }

        return box ?? default;
    }

    private void DrawCommand(in DrawCommand command, in ViewProjection projection, int index)
    {
        switch (command.Kind)
        {
            case DrawKind.Sprite when command.Sprite is not null:
                if (textures.ForSprite(command.Sprite, ScreenQuad.FromMatrix(projection.ToWindow(command.Transform)).Width) is Texture2D spriteTexture)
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
                DrawText(command, projection, (index >= 0 ? textLayouts[index] : null) ?? layouts.For(command, frame));
                break;
        }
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

    /// <summary>Whether a picture has been painted sharper for its size on the screen and waits to be drawn.</summary>
    public bool SharperReady => textures.SharperReady;

    /// <summary>Whether a picture is being painted sharper, or has been and waits to be drawn.</summary>
    public bool Sharpening => textures.Sharpening;

    public void Dispose()
    {
        textures.Dispose();
        smoothShapes?.Dispose();
        still?.Dispose();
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

    private void DrawText(in DrawCommand command, in ViewProjection projection, TextLayout layout)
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
