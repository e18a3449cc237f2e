using System.Numerics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Where a match stands while the view is wide, in world units (the board is centred on the origin,
/// y up): the board as high as the view allows with a margin, and beside it, on its right, the side
/// panel with the way out, the turn line, a row for each seat (its die with the turn's glow, its
/// colour mark and its name), the match's dice and its last moves.
/// Things to know: the board and the panel stand together in the middle of the view, laid out for
/// the narrowest wide view (4:3); a wider one only has more room on either side. So a world point
/// and a screen canvas's reference pixel are tied the same way in every wide view
/// (<see cref="ToReference"/>), and the panel's interface lines up with its dice.
/// </summary>
public static class WideLayout
{
    /// <summary>Half the visible height while wide: the board fills six sevenths of it.</summary>
    public const float CameraSize = 10.5f;

    private const float ViewHeight = 2 * CameraSize;
    private static readonly float NarrowestWidth = ViewHeight * Display.MinWideAspect;
    private const float BoardHalf = BoardGeometry.BoardSize / 2;
    private const float LeftMargin = 0.8f;
    private const float Gap = 0.9f;
    private const float RightMargin = 0.7f;

    /// <summary>Where the camera looks while wide: the middle of the board and the panel together.</summary>
    public static readonly float CameraX = -BoardHalf - LeftMargin + (NarrowestWidth / 2);

    /// <summary>The panel's left and right edges.</summary>
    public const float PanelLeft = BoardHalf + Gap;

    public static readonly float PanelRight = -BoardHalf - LeftMargin + NarrowestWidth - RightMargin;

    public static float PanelCentre => (PanelLeft + PanelRight) / 2;

    public static float PanelWidth => PanelRight - PanelLeft;

    /// <summary>Reference pixels of a screen canvas to a world unit while wide.</summary>
    public const float ReferencePerUnit = Canvas.ReferenceHeight / ViewHeight;

    /// <summary>How large a die and its glow stand in a seat's row, against their size beside the board.</summary>
    public const float DieScale = 0.62f;

    /// <summary>The heights of the panel's parts: the top bar, the turn line, the first seat's row and the step between rows.</summary>
    public const float TopBarY = 9.55f;

    public const float TurnLineY = 8.35f;

    private const float FirstSeatY = 6.75f;

    /// <summary>The step from one seat's row to the next.</summary>
    public const float SeatStep = 1.75f;

    /// <summary>The heading of the dice table and of the last moves.</summary>
    public const float DiceY = -0.35f;

    public const float MovesY = -4.45f;

    /// <summary>The row of the seat that is <paramref name="row"/>th in turn order (yellow's base first); as built, each base's seat has the row of its colour code.</summary>
    public static float SeatY(int row) => FirstSeatY - (row * SeatStep);

    /// <summary>Where a seat's die stands in its row.</summary>
    public static Vector3 DiePosition(int colour) => new(PanelLeft + 0.85f, SeatY(colour), 0);

    /// <summary>Where a seat's colour mark and name stand in its row.</summary>
    public static Vector2 MarkPosition(int colour) => new(PanelLeft + 2.25f, SeatY(colour));

    public static Vector2 NamePosition(int colour) => new((PanelLeft + 2.9f + PanelRight) / 2, SeatY(colour));

    public static float NameWidth => PanelRight - PanelLeft - 2.9f;

    /// <summary>A world point in the reference pixels of a screen canvas while wide.</summary>
    public static Vector2 ToReference(Vector2 world) => (world - new Vector2(CameraX, 0)) * ReferencePerUnit;

    /// <summary>The camera's wide place: the board and the panel fill the view.</summary>
    public static void Camera(SceneObject camera)
    {
        var place = camera.AddComponent<WidePlace>();
        place.Position = new Vector3(CameraX, 0, camera.LocalPosition.Z);
        place.CameraSize = CameraSize;
    }

    /// <summary>Gives an object a wide place at a world point (its parent's own place taken off), optionally scaled.</summary>
    public static WidePlace At(SceneObject o, Vector3 world, float scale = 1)
    {
        var place = o.AddComponent<WidePlace>();
        var parent = o.Parent?.Position ?? Vector3.Zero;
        place.Position = new Vector3(world.X - parent.X, world.Y - parent.Y, o.LocalPosition.Z);
        if (scale != 1)
        {
            place.Scale = o.LocalScale * scale;
        }

        return place;
    }

    /// <summary>Gives an interface object on a screen canvas a wide place at a world point and a size in reference pixels.</summary>
    public static WidePlace OnScreen(SceneObject o, Vector2 world, Vector2? size = null, float scale = 1)
    {
        var place = o.AddComponent<WidePlace>();
        place.Position = new Vector3(ToReference(world), o.LocalPosition.Z);
        place.Size = size;
        if (scale != 1)
        {
            place.Scale = o.LocalScale * scale;
        }

        return place;
    }

    /// <summary>Stretches a full-screen backdrop across every wide view, at its own height.</summary>
    public static void Across(UIElement backdrop)
    {
        backdrop.Object.AddComponent<WidePlace>().Size = new Vector2(Display.WidestReference, backdrop.Size.Y);
    }
}
