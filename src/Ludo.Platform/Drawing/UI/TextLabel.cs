using System.Numerics;

namespace Ludo.Platform.Drawing.UI;

/// <summary>A line (or a few lines) of text in the element's box.</summary>
public sealed class TextLabel : UIElement
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set
        {
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                TextChanged?.Invoke();
            }
        }
    }

    /// <summary>Raised inside the assignment that changed <see cref="Text"/>, for what follows a label without looking at it every frame.</summary>
    public event Action? TextChanged;

    public float FontSize = 48;

    public Color Color = Color.White;

    public TextAlign Align = TextAlign.Center;

    public bool Bold;

    public override bool BlocksTaps => false;

    public override void Draw(DrawList list, Matrix3x2 world)
    {
        if (Text.Length > 0)
        {
            list.AddText(world, Text, FontSize, Size, Color, Align, Bold, Object.Name);
        }
    }

    public override string ToString() => $"label '{Text}'";
}
