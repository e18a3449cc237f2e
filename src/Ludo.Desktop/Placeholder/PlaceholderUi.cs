/*
 * Creates scene objects that carry one interface component each and fills in their settings.
 * Canvas comes first, since its object serves as parent for the rest; positions are relative to
 * the parent. Panel, Label and Button return the component, so a caller can adjust it further or
 * use its Object as the parent of more parts.
 */
using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Scenes;

namespace Ludo.Desktop.Placeholder;

/// <summary>Small builders for the stand-in scenes' interface, in reference pixels of the screen canvas.</summary>
internal static class PlaceholderUi
{
    public static SceneObject Canvas(Scene scene)
    {
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// The method shares its name with the component type; between the angle brackets only a type
    /// can stand, so the component is still what gets added.
    /// </summary>
    public static Panel Panel(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size, Color colour, float roundness = 0.3f)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        var panel = o.AddComponent<Panel>();
        panel.Size = size;
        panel.Color = colour;
        panel.Roundness = roundness;
        return panel;
    }

    public static TextLabel Label(Scene scene, SceneObject parent, string text, Vector2 at, Vector2 size, float fontSize, Color colour, TextAlign align = TextAlign.Center, bool bold = false)
    {
        // The text becomes part of the object's name, so rewording a label renames its object too.
        var o = scene.CreateObject($"label {text}", parent);
        o.LocalPosition = new Vector3(at, 0);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.Size = size;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Align = align;
        label.Bold = bold;
        return label;
    }

    public static Button Button(Scene scene, SceneObject parent, string text, Vector2 at, Vector2 size, Color colour, Action onClick)
    {
        var o = scene.CreateObject($"button {text}", parent);
        o.LocalPosition = new Vector3(at, 0);
        var button = o.AddComponent<Button>();
        button.Size = size;
        button.NormalColor = colour;
        button.Roundness = 0.5f;
        button.OutlineColor = Color.White.WithAlpha(0.8f);
        button.OutlineWidth = 6;
        button.OnClick += onClick;
        // The caption is a child with the button's own size and no offset, so it moves with the
        // button. Its font follows the height: 150 gives 67.5 and 120 gives 54.
        Label(scene, o, text, Vector2.Zero, size, size.Y * 0.45f, Color.White, bold: true);
        return button;
    }
}
