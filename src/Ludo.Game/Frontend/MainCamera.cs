using Ludo.Platform.Drawing;

namespace Ludo.Game.Frontend;

/// <summary>Fits the orthographic camera once per scene, choosing one of four sizes by the display's exact resolution.</summary>
public sealed class MainCamera : Component
{
    public Resolution screenRes;
    public Camera? mainCamera;

    protected override void OnStart()
    {
        screenRes = new Resolution(Engine.Display.Width, Engine.Display.Height, Engine.Display.RefreshRate);
        mainCamera = Engine.MainCamera;
        if (mainCamera is not null)
        {
            mainCamera.OrthographicSize = SizeFor(screenRes.width, screenRes.height);
        }
    }

    /// <summary>Half the visible height for a display of this width and height; the first matching row wins.</summary>
    public static float SizeFor(int width, int height) => (width, height) switch
    {
        (1080, 2160) or (720, 1440) => 18.2f,
        (1080, 2340) or (720, 1520) => 19.7f,
        (480, 800) or (720, 1280) or (1080, 1920) or (1440, 2560) => 16.2f,
        _ => 20.2f,
    };
}
