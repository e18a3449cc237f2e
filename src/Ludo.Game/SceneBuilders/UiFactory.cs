using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.SceneBuilders;

/// <summary>Small helpers that build the interface's common pieces the same way in every scene.</summary>
public static class UiFactory
{
    public static TextLabel Label(Scene scene, SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = At(scene, parent, name, at);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Align = align;
        return label;
    }

    public static Panel Panel(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size, Color color, float roundness = 0.15f)
    {
        var o = At(scene, parent, name, at);
        // Whether the panel takes taps is left at the component's default; callers that want taps
        // to pass set Blocks to false.
        var panel = o.AddComponent<Panel>();
        panel.Size = size;
        panel.Color = color;
        panel.Roundness = roundness;
        return panel;
    }

    /// <summary>The dark ink that text takes where white would not stand out.</summary>
    public static readonly Color Ink = Color.FromBytes(33, 37, 48);

    /// <summary>
    /// White or the dark ink, whichever stands out more on <paramref name="fill"/>: a button's label reads on any colour.
    /// A faint tint (the top bar's Menu button) shows what lies under it, the dark table: its text stays white.
    /// </summary>
    public static Color TextOn(Color fill) => fill.A < 0.5f || Color.White.ContrastWith(fill) >= Ink.ContrastWith(fill) ? Color.White : Ink;

    /// <summary>A rounded button with a centred label (a child named "Text"), white or dark as reads best on its colour unless told.</summary>
    public static Button Button(Scene scene, SceneObject parent, string name, string text, Vector2 at, Vector2 size, Color color, float fontSize = 56, Color? textColor = null)
    {
        var o = At(scene, parent, name, at);
        var button = o.AddComponent<Button>();
        button.Size = size;
        button.NormalColor = color;
        button.Color = color;
        button.Roundness = 0.45f;
        if (text.Length > 0)
        {
            Label(scene, o, "Text", text, Vector2.Zero, size - new Vector2(24, 12), fontSize, textColor ?? TextOn(color), bold: true);
        }

        return button;
    }

    /// <summary>A white text field with the dark ink's text, its placeholder in <paramref name="placeholderColor"/> when given.</summary>
    public static TextField Field(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, string placeholder = "", Color? placeholderColor = null)
    {
        var o = At(scene, parent, name, at);
        var field = o.AddComponent<TextField>();
        field.Size = size;
        field.Color = Color.White;
        field.TextColor = Ink;
        field.PlaceholderColor = placeholderColor ?? field.PlaceholderColor;
        field.FontSize = fontSize;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>An empty object under <paramref name="parent"/> at a place in its units.</summary>
    private static SceneObject At(Scene scene, SceneObject parent, string name, Vector2 at)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        return o;
    }
}
