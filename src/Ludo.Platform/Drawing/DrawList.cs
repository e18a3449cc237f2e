using System.Numerics;

namespace Ludo.Platform.Drawing;

/// <summary>What a frame draws, bottom first: the world's sprites, then the canvases, then the overlays.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = [];

    public IReadOnlyList<DrawCommand> Commands => commands;

    public Vector2 CameraPosition { get; set; }

    public float OrthographicSize { get; set; } = 10;

    public Color Background { get; set; } = Color.Black;

    public void Add(in DrawCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();

    public void AddRect(Matrix3x2 unitToWorld, Color color, float roundness = 0, Color outline = default, float outlineWidth = 0, string? source = null) =>
        commands.Add(new DrawCommand { Kind = DrawKind.Rect, Transform = unitToWorld, Color = color, CornerRoundness = roundness, OutlineColor = outline, OutlineWidth = outlineWidth, Source = source });

    public void AddText(Matrix3x2 boxToWorld, string text, float fontSize, Vector2 box, Color color, TextAlign align = TextAlign.Center, bool bold = false, string? source = null) =>
        commands.Add(new DrawCommand { Kind = DrawKind.Text, Transform = boxToWorld, Text = text, FontSize = fontSize, BoxSize = box, Color = color, Align = align, Bold = bold, Source = source });

    public void AddSprite(Matrix3x2 unitToWorld, Sprite sprite, Color color, string? source = null) =>
        commands.Add(new DrawCommand { Kind = DrawKind.Sprite, Transform = unitToWorld, Sprite = sprite, Color = color, Source = source });

    public void AddImage(Matrix3x2 unitToWorld, PixelImage image, Color color, string? source = null) =>
        commands.Add(new DrawCommand { Kind = DrawKind.Image, Transform = unitToWorld, Image = image, Color = color, Source = source });

    /// <summary>
    /// Whether the two lists draw the same picture: the same commands in the same order (pictures
    /// compared by identity, as they are painted once and never change), camera and background.
    /// </summary>
    public bool SameAs(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (commands.Count != other.commands.Count || CameraPosition != other.CameraPosition
            || OrthographicSize != other.OrthographicSize || Background != other.Background)
        {
            return false;
        }

        for (var i = 0; i < commands.Count; i++)
        {
            if (!commands[i].Equals(other.commands[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every text drawn this frame, in order (tests read what a player would read).</summary>
    public IEnumerable<string> Texts => commands.Where(c => c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)).Select(c => c.Text!);
}
