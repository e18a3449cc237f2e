/*
 * Builds a small scene that needs none of the game's own pictures or sounds: the sprite's pixels
 * and the tone's samples are computed here. Register adds it to an engine under Index, which a
 * host is then given as the scene to open. ButtonAt tells a test where to click, and KeyRecorder
 * holds the keys that arrived.
 */
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Scenes;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>A scene with one of every kind of drawing and a button that starts a beep and a looping hum.</summary>
internal static class WindowTestScene
{
    public const int Index = 1;

    /// <summary>
    /// A 32 by 32 picture, four bytes to a pixel, all opaque.
    /// </summary>
    private static readonly Sprite Stripes = new("stripes", new Vector2(4, 4), () =>
    {
        var pixels = new byte[32 * 32 * 4];
        for (var i = 0; i < 32 * 32; i++)
        {
            // The column divided by four gives stripes four pixels wide: columns 0 to 3 are red, 4
            // to 7 blue, and so on.
            var stripe = (i % 32 / 4) % 2 == 0;
            pixels[(i * 4) + 0] = stripe ? (byte)230 : (byte)30;
            // Green grows by 8 a row, from 0 to 248 in row 31, so it fits a byte and makes a
            // flipped picture visible.
            pixels[(i * 4) + 1] = (byte)(i / 32 * 8);
            pixels[(i * 4) + 2] = stripe ? (byte)40 : (byte)200;
            pixels[(i * 4) + 3] = 255;
        }

        return new PixelImage(32, 32, pixels);
    });

    /// <summary>
    /// A step of 0.0627 radians is about 100 samples a wave, so 4410 samples hold almost exactly 44
    /// waves and the loop joins with hardly a jump. The peak is 0.3.
    /// </summary>
    private static readonly SoundClip Tone = new("tone", [.. Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.0627f) * 0.3f)]);

    public static void Register(Engine engine) => engine.Scenes.Register(Index, "window test", scene =>
    {
        scene.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 5;
        var picture = scene.CreateObject("sprite");
        picture.LocalRotation = 20;
        picture.AddComponent<SpriteRenderer>().Sprite = Stripes;

        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = scene.CreateObject("label", canvas);
        label.LocalPosition = new Vector3(0, 700, 0);
        var text = label.AddComponent<TextLabel>();
        text.Text = "Zoë";
        text.Size = new Vector2(800, 200);
        text.FontSize = 150;
        var image = scene.CreateObject("image", canvas);
        image.LocalPosition = new Vector3(-300, -600, 0);
        var raw = image.AddComponent<RawImage>();
        raw.Size = new Vector2(200, 200);
        raw.Texture = Stripes.Image;

        // Both sources exist before the button, so their Play methods can be attached to it; one
        // click starts the two together.
        var once = scene.CreateObject("beep").AddComponent<SoundSource>();
        once.Clip = Tone;
        var hum = scene.CreateObject("hum").AddComponent<SoundSource>();
        hum.Clip = Tone;
        hum.Loop = true;
        var buttonObject = scene.CreateObject("button", canvas);
        buttonObject.LocalPosition = new Vector3(200, -600, 0);
        var button = buttonObject.AddComponent<Button>();
        button.Size = new Vector2(400, 160);
        button.NormalColor = Color.FromHex("#43a047");
        button.OutlineColor = Color.White;
        button.OutlineWidth = 8;
        button.OnClick += once.Play;
        button.OnClick += hum.Play;
        scene.CreateObject("keys").AddComponent<KeyRecorder>();
    });

    /// <summary>The button's centre in reference units.</summary>
    public static Vector2 ButtonAt => new(200, -600);

    /// <summary>Keeps every key the scene is given.</summary>
    public sealed class KeyRecorder : Component, IKeyHandler
    {
        /// <summary>
        /// In the order OnKey was called, repeats included.
        /// </summary>
        public List<KeyPress> Keys { get; } = [];

        public bool OnKey(KeyPress press)
        {
            Keys.Add(press);
            return true;
        }
    }
}
