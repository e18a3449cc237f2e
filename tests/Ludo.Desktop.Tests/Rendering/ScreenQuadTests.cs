using System.Numerics;
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests.Rendering;

public class ScreenQuadTests
{
    // World y is up and window y is down: this is how a draw command's transform reaches the window.
    private static readonly Matrix3x2 WorldToWindow = Matrix3x2.CreateScale(10, -10) * Matrix3x2.CreateTranslation(200, 300);

    public static TheoryData<Matrix3x2, Vector2, float, float, float, bool> Transforms => new()
    {
        // local → world, then the expected centre (window px), width, height, turn (degrees, clockwise on screen), mirrored
        { Matrix3x2.CreateScale(4, 2), new Vector2(200, 300), 40, 20, 0, false },
        { Matrix3x2.CreateScale(4, 2) * Matrix3x2.CreateTranslation(1, 3), new Vector2(210, 270), 40, 20, 0, false },
        { Matrix3x2.CreateScale(4, 2) * Matrix3x2.CreateRotation(MathF.PI / 2), new Vector2(200, 300), 40, 20, -90, false },
        { Matrix3x2.CreateScale(4, 2) * Matrix3x2.CreateRotation(MathF.PI / 6), new Vector2(200, 300), 40, 20, -30, false },
        { Matrix3x2.CreateScale(4, -2), new Vector2(200, 300), 40, 20, 0, true },
        { Matrix3x2.CreateScale(-4, 2), new Vector2(200, 300), 40, 20, 180, true },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TheQuadIsReadOffTheTransform(Matrix3x2 localToWorld, Vector2 centre, float width, float height, float rotation, bool flipped)
    {
        var quad = ScreenQuad.FromMatrix(localToWorld * WorldToWindow);

        Assert.Equal(centre.X, quad.Centre.X, 3);
        Assert.Equal(centre.Y, quad.Centre.Y, 3);
        Assert.Equal(width, quad.Width, 3);
        Assert.Equal(height, quad.Height, 3);
        Assert.Equal(rotation, quad.RotationDegrees, 3);
        Assert.Equal(flipped, quad.FlipVertical);
    }

    [Theory]
    [InlineData(3, 1.5f, 0f)]
    [InlineData(3, 1.5f, 37f)]
    [InlineData(1, 5, -120f)]
    [InlineData(-2, 1, 200f)]
    public void DrawingTheQuadPutsEveryCornerOfThePictureWhereTheTransformSends(float scaleX, float scaleY, float degrees)
    {
        var localToWindow = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(-2, 4) * WorldToWindow;
        var quad = ScreenQuad.FromMatrix(localToWindow);

        // Raylib draws a picture's top-left pixel at the quad's top-left turned about the centre; mirrored top to bottom when asked.
        var turn = quad.RotationDegrees * MathF.PI / 180;
        var right = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
        var down = new Vector2(-MathF.Sin(turn), MathF.Cos(turn));
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            // (u, v): a corner of the picture, u to the right and v down from its top-left pixel.
            var rowFromTop = quad.FlipVertical ? 1 - v : v;
            var drawn = quad.Centre + (right * ((u - 0.5f) * quad.Width)) + (down * ((rowFromTop - 0.5f) * quad.Height));
            var local = new Vector2(u - 0.5f, 0.5f - v);   // the picture's top row is the unit square's top (local y up)
            var expected = Vector2.Transform(local, localToWindow);
            Assert.Equal(expected.X, drawn.X, 2);
            Assert.Equal(expected.Y, drawn.Y, 2);
        }
    }
}
