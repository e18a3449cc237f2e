using System.Numerics;
using System.Text;
using Ludo.Platform.Logging;
using Raylib_cs;
using GameColor = Ludo.Platform.Drawing.Color;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Draws rounded rectangles with their outline as one quad whose fragment shader measures the distance
/// to the rounded edge, so edges and corners are smooth whether or not the GPU gives the window
/// multisampling (virtual displays and some drivers do not). Colours leave the shader premultiplied.
/// Things to know: each rectangle sets its own uniforms, so each is a draw call of its own; draw with
/// premultiplied blending.
/// </summary>
public sealed class RoundedRectShader : IDisposable
{
    /// <summary>Pixels added around the rectangle so the soft edge has room.</summary>
    private const float Margin = 1.5f;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 quadHalf;
        uniform vec2 boxHalf;
        uniform float radius;
        uniform float outline;
        uniform vec4 fillColor;
        uniform vec4 outlineColor;

        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * 2.0 * quadHalf;
            vec2 q = abs(p) - boxHalf + vec2(radius);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float coverage = clamp(0.5 - d, 0.0, 1.0);
            vec4 fill = vec4(fillColor.rgb * fillColor.a, fillColor.a);
            vec4 line = vec4(outlineColor.rgb * outlineColor.a, outlineColor.a);
            float inside = outline > 0.0 ? clamp(-d - outline + 0.5, 0.0, 1.0) : 1.0;
            finalColor = mix(line, fill, inside) * coverage;
        }
        """;

    private readonly Shader shader;
    private readonly int quadHalf;
    private readonly int boxHalf;
    private readonly int radius;
    private readonly int outline;
    private readonly int fillColor;
    private readonly int outlineColor;

    private RoundedRectShader(Shader shader)
    {
        this.shader = shader;
        quadHalf = Raylib.GetShaderLocation(shader, "quadHalf");
        boxHalf = Raylib.GetShaderLocation(shader, "boxHalf");
        radius = Raylib.GetShaderLocation(shader, "radius");
        outline = Raylib.GetShaderLocation(shader, "outline");
        fillColor = Raylib.GetShaderLocation(shader, "fillColor");
        outlineColor = Raylib.GetShaderLocation(shader, "outlineColor");
    }

    /// <summary>Compiles the shader; null (and a log line) when the GPU will not take it, and Raylib's plain shapes are used instead.</summary>
    public static unsafe RoundedRectShader? TryLoad(Log log)
    {
        var source = Encoding.UTF8.GetBytes(FragmentSource + "\0");
        Shader shader;
        fixed (byte* fs = source)
        {
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }

        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Info("the smooth-shape shader did not compile; drawing rounded rectangles with plain shapes");
            return null;
        }

        return new RoundedRectShader(shader);
    }

    /// <summary>Draws a rectangle of <paramref name="quad"/>'s size and turn; the outline (if any) lies inside its edge.</summary>
    public void Draw(ScreenQuad quad, float roundness, float outlineWidth, GameColor fill, GameColor outlineTint)
    {
        var half = new Vector2(quad.Width / 2f, quad.Height / 2f);
        var outer = half + new Vector2(Margin);
        var corner = Math.Clamp(roundness, 0f, 1f) * MathF.Min(half.X, half.Y);

        // Switching shaders draws what is pending, and ending the mode draws this quad: the uniforms below are this rectangle's alone.
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, quadHalf, outer, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, boxHalf, half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, radius, corner, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, outline, Math.Clamp(outlineWidth, 0f, MathF.Min(half.X, half.Y)), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fillColor, ToVector(fill), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, outlineColor, ToVector(outlineTint), ShaderUniformDataType.Vec4);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(
            white,
            new Rectangle(0, 0, 1, 1),
            new Rectangle(quad.Centre.X, quad.Centre.Y, outer.X * 2, outer.Y * 2),
            outer,
            quad.RotationDegrees,
            Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    private static Vector4 ToVector(GameColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
