using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Match;
using Ludo.Platform.Drawing;

namespace Ludo.Game.SceneBuilders;

/// <summary>
/// Builds the board into a match scene: the board picture, the squares and the four routes, the
/// arrows, and the four home bases with their tokens and seat markers.
/// Things to know:
/// <list type="bullet">
/// <item>Only the board picture (<c>gm.ludoBoard</c>) turns when set-up turns the board; squares,
/// bases, their token spots, tokens and arrows stay where they are. The tokens rest on their spots
/// (<see cref="BoardGeometry.BaseSpotOffset"/>), pictures of their own that set-up repaints with the
/// base and moves with a token it shifts.</item>
/// <item>Scene order matters to the game manager's look-ups: yellow's base comes first, so the
/// first token of the scene is yellow token 0, and each colour's first token is its token 0.</item>
/// <item>Each token is an object with its colour's token class, its animator and its tap area; its
/// picture ("pin") is its first child, its shadow its second and the glow shown while a person may
/// choose it ("choiceRing") its third.</item>
/// </list>
/// </summary>
public static class BoardBuilder
{
    /// <summary>The size of a token's picture: about a cell wide and a third taller.</summary>
    public static readonly Vector2 PinSize = new(BoardGeometry.CellSize, BoardGeometry.CellSize * 1.3f);

    /// <summary>The area of a token that takes taps, a little larger than its picture.</summary>
    public static readonly Vector2 TokenTapSize = new(BoardGeometry.CellSize * 1.1f, BoardGeometry.CellSize * 1.45f);

    /// <summary>The side of the shape in the middle of a home base, between its four spots.</summary>
    private static readonly float BaseMarkSize = BoardGeometry.CellSize * 1.1f;

    /// <summary>Where the picture sits on its token: raised a little, so the foot stands near the square's centre.</summary>
    private static readonly Vector3 PinOffset = new(0, 0.12f, 0);

    /// <summary>
    /// Adds the board to the scene, of the component classes of <paramref name="parts"/>;
    /// <paramref name="dieFor"/> gives each colour's die, given the base object and the colour code.
    /// Answers the four home bases by colour code.
    /// </summary>
    internal static LudoHomes[] Build(Scene scene, GameAssets assets, GameManager gm, MatchParts parts, Func<SceneObject, int, RollingDice> dieFor)
    {
        var root = scene.CreateObject("Board");

        // The object set-up turns, with the picture as its child.
        var picture = scene.CreateObject("LudoBoard", root);
        Picture(scene.CreateObject("boardPicture", picture), assets, "board", new Vector2(BoardGeometry.BoardSize), BoardDrawOrder.Board);
        gm.ludoBoard = picture;

        var paths = scene.CreateObject("Paths", root);
        var board = parts.Board(paths);
        board.xScale = SquareSpreading.XScale();
        board.positionDiff = SquareSpreading.PositionDiff();
        board.positionDiffY = SquareSpreading.PositionDiffY();
        BuildSquares(scene, assets, paths, board, parts);

        var arrows = scene.CreateObject("Arrows", root);
        var arrowObjects = new SceneObject[4];
        for (var colour = 0; colour < 4; colour++)
        {
            arrowObjects[colour] = BuildArrow(scene, assets, arrows, board, colour);
        }

        gm.yellowArrow = arrowObjects[Colours.Yellow];
        gm.redArrow = arrowObjects[Colours.Red];
        gm.greenArrow = arrowObjects[Colours.Green];
        gm.blueArrow = arrowObjects[Colours.Blue];

        var markers = new SceneObject[4];
        var homes = new LudoHomes[4];
        for (var colour = 0; colour < 4; colour++)
        {
            (homes[colour], markers[colour]) = BuildBase(scene, assets, root, colour, parts, dieFor);
        }

        gm.yellowShowPos = markers[Colours.Yellow];
        gm.redShowPos = markers[Colours.Red];
        gm.greenShowPos = markers[Colours.Green];
        gm.blueShowPos = markers[Colours.Blue];

        // The token pictures set-up takes each colour's look from; they are never drawn themselves.
        var gotis = scene.CreateObject("TokenPictures", root);
        gotis.SetActive(false);
        var goti = new SceneObject[4];
        for (var colour = 0; colour < 4; colour++)
        {
            goti[colour] = scene.CreateObject($"{Colours.Names[colour]}Goti", gotis);
            Picture(goti[colour], assets, $"token.{Colours.Names[colour]}", PinSize, BoardDrawOrder.Token + 1, material: assets.Materials[colour]);
        }

        gm.yellowGoti = goti[Colours.Yellow];
        gm.redGoti = goti[Colours.Red];
        gm.greenGoti = goti[Colours.Green];
        gm.blueGoti = goti[Colours.Blue];

        BuildColourMarks(scene, assets, root, gm, homes, markers);
        return homes;
    }

    /// <summary>The colour-blind marks: a shape in the middle of each home base, and the pins' pictures with the shape on the head.</summary>
    private static void BuildColourMarks(Scene scene, GameAssets assets, SceneObject root, GameManager gm, LudoHomes[] homes, SceneObject[] markers)
    {
        var marks = root.AddComponent<ColourMarks>();
        marks.gm = gm;
        gm.colourMarks = marks;
        marks.plainPins = [.. Enumerable.Range(0, 4).Select(c => assets.Sprite(ArtCatalog.TokenName(c), PinSize))];
        marks.markedPins = [.. Enumerable.Range(0, 4).Select(c => assets.Sprite(ArtCatalog.MarkedTokenName(c), PinSize))];
        marks.shapes = [.. Enumerable.Range(0, 4).Select(c => assets.Sprite(ArtCatalog.ColourMarkName(c), new Vector2(BaseMarkSize)))];
        marks.pins = new SpriteRenderer[4][];
        marks.baseMarks = new SpriteRenderer[4];
        for (var colour = 0; colour < 4; colour++)
        {
            var baseObject = homes[colour].Object;
            marks.pins[colour] = [.. homes[colour].playerPins.Select(t => t.PinRenderer!), markers[colour].GetComponent<SpriteRenderer>()!];
            var mark = scene.CreateObject("colourMark", baseObject);
            marks.baseMarks[colour] = Picture(mark, assets, ArtCatalog.ColourMarkName(colour), new Vector2(BaseMarkSize), BoardDrawOrder.Arrow);
        }
    }

    /// <summary>The 52 shared squares, each colour's home column and final square, and the four routes over them.</summary>
    private static void BuildSquares(Scene scene, GameAssets assets, SceneObject paths, ParentPath board, MatchParts parts)
    {
        var shared = new Path[BoardGeometry.SharedSquareCount];
        for (var i = 0; i < shared.Length; i++)
        {
            var at = BoardGeometry.CellCentre(BoardGeometry.SharedSquareCell(i));
            shared[i] = Square(scene, assets, paths, parts, $"Square {i}", at, BoardGeometry.IsSafeShared(i));
        }

        board.commonPathPoints = shared;
        var routes = new Path[4][];
        for (var colour = 0; colour < 4; colour++)
        {
            var name = Colours.Names[colour];
            var route = new Path[BoardGeometry.RouteLength];
            for (var k = 0; k < route.Length; k++)
            {
                route[k] = BoardGeometry.RouteSharedIndex(colour, k) is { } n
                    ? shared[n]
                    : Square(scene, assets, paths, parts, k == BoardGeometry.FinalIndex ? $"{name} final" : $"{name} home {k}", BoardGeometry.RoutePosition(colour, k), stop: false);
            }

            routes[colour] = route;
        }

        board.yellowPathPoints = routes[Colours.Yellow];
        board.redPathPoints = routes[Colours.Red];
        board.greenPathPoints = routes[Colours.Green];
        board.bluePathPoints = routes[Colours.Blue];
    }

    /// <summary>A square with its tint, transparent at rest, drawn above the board and below the tokens.</summary>
    private static Path Square(Scene scene, GameAssets assets, SceneObject parent, MatchParts parts, string name, Vector2 at, bool stop)
    {
        var o = scene.CreateObject(name, parent, stop ? Path.StopTag : "Untagged");
        o.LocalPosition = new Vector3(at, 0);
        var path = parts.Square(o);
        var tint = scene.CreateObject("pathSprite", o);
        var renderer = Picture(tint, assets, "highlight", new Vector2(BoardGeometry.CellSize * 0.96f), BoardDrawOrder.SquareTint);
        renderer.Color = Color.Clear;
        return path;
    }

    /// <summary>An arrow on a colour's entry square, pointing the way its tokens walk out of the base.</summary>
    private static SceneObject BuildArrow(Scene scene, GameAssets assets, SceneObject parent, ParentPath board, int colour)
    {
        var name = Colours.Names[colour];
        var arrow = scene.CreateObject($"{name}Arrow", parent);
        arrow.LocalPosition = board.RouteOf(colour)[0].Object.LocalPosition;
        arrow.LocalRotation = BoardGeometry.ArrowAngleDegrees(colour);
        Picture(arrow, assets, $"arrow.{name}", new Vector2(BoardGeometry.CellSize * 0.8f), BoardDrawOrder.Arrow);
        return arrow;
    }

    /// <summary>A colour's home base with its four tokens, and its seat marker beside its die. Answers the base and the marker.</summary>
    private static (LudoHomes Home, SceneObject Marker) BuildBase(Scene scene, GameAssets assets, SceneObject parent, int colour, MatchParts parts, Func<SceneObject, int, RollingDice> dieFor)
    {
        var name = Colours.Names[colour];
        var (baseObject, homes) = HomeBase(scene, parent, colour, parts);
        homes.rollingDice = dieFor(baseObject, colour);
        homes.tokenSpots = [.. Enumerable.Range(0, 4).Select(token => BuildTokenSpot(scene, assets, baseObject, colour, token))];
        homes.playerPins = [.. Enumerable.Range(0, 4).Select(token => BuildToken(scene, assets, baseObject, colour, token, parts))];

        var marker = scene.CreateObject($"{name}ShowPos", baseObject);
        marker.Position = new Vector3(BoardGeometry.MarkerPosition(colour), 0);
        marker.LocalScale = new Vector3(0.75f, 0.75f, 1);
        Picture(marker, assets, $"token.{name}", PinSize, BoardDrawOrder.Token + 1, material: assets.Materials[colour]);
        return (homes, marker);
    }

    /// <summary>A colour's home base object at its place on the board, with the base component of <paramref name="parts"/>.</summary>
    internal static (SceneObject Object, LudoHomes Home) HomeBase(Scene scene, SceneObject? parent, int colour, MatchParts parts)
    {
        var name = Colours.Names[colour];
        var baseObject = scene.CreateObject($"{char.ToUpperInvariant(name[0])}{name[1..]}Home", parent);
        baseObject.Position = new Vector3(BoardGeometry.BaseCentre(colour), 0);
        return (baseObject, parts.Home(baseObject, colour));
    }

    /// <summary>The well a waiting token stands in, at its spot in the base, over the board picture's panel.</summary>
    private static SceneObject BuildTokenSpot(Scene scene, GameAssets assets, SceneObject baseObject, int colour, int number)
    {
        var o = scene.CreateObject($"spot{number}", baseObject);
        o.LocalPosition = new Vector3(BoardGeometry.BaseSpotOffset(number), 0);
        Picture(o, assets, ArtCatalog.TokenSpotName(colour), new Vector2(ArtCatalog.TokenSpotWorldSize), BoardDrawOrder.TokenSpot);
        return o;
    }

    private static PlayerScript BuildToken(Scene scene, GameAssets assets, SceneObject baseObject, int colour, int number, MatchParts parts)
    {
        var name = Colours.Names[colour];
        var o = scene.CreateObject($"{name} token {number}", baseObject, Colours.TokenTags[colour]);
        o.LocalPosition = new Vector3(BoardGeometry.BaseSpotOffset(number), 0);
        o.AddComponent<TapArea>().Size = TokenTapSize;
        var token = parts.Token(o, colour);
        token.indexOfPlayer = number;

        var pin = scene.CreateObject("pin", o);
        pin.LocalPosition = PinOffset;
        Picture(pin, assets, $"token.{name}", PinSize, BoardDrawOrder.Token + 1, material: assets.Materials[colour]);

        var shadow = scene.CreateObject("shadow", o);
        shadow.LocalPosition = new Vector3(0, PinOffset.Y - (PinSize.Y / 2) + 0.08f, 0);
        Picture(shadow, assets, "spot", new Vector2(PinSize.X * 0.8f, PinSize.X * 0.3f), BoardDrawOrder.Token, Color.Black.WithAlpha(0.3f));

        // The glow under a token the person may choose: an amber halo with a bright core, over the
        // shadow (same order, built after it) and under the pin.
        var ring = scene.CreateObject("choiceRing", o);
        ring.LocalPosition = new Vector3(0, PinOffset.Y - (PinSize.Y / 2) + 0.2f, 0);
        Picture(ring, assets, "spot", new Vector2(PinSize.X * 1.4f, PinSize.X * 0.78f), BoardDrawOrder.Token, ChoiceRing.Halo);
        Picture(scene.CreateObject("choiceCore", ring), assets, "spot", new Vector2(PinSize.X * 0.85f, PinSize.X * 0.38f), BoardDrawOrder.Token, ChoiceRing.Core);
        var glow = o.AddComponent<ChoiceRing>();
        glow.token = token;
        glow.ring = ring;

        var animator = o.AddComponent<TokenAnimator>();
        animator.target = pin;
        token.anim = animator;
        return token;
    }

    /// <summary>
    /// Puts a picture on an object at a size in world units. A picture keeps the size it was first
    /// asked for, so the object's scale is multiplied to reach the size wanted here.
    /// </summary>
    private static SpriteRenderer Picture(SceneObject o, GameAssets assets, string sprite, Vector2 size, int order, Color? color = null, Material? material = null)
    {
        var picture = assets.Sprite(sprite, size);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortingOrder = order;
        renderer.Color = color ?? Color.White;
        renderer.Material = material;
        if (picture.Size != size && picture.Size.X > 0 && picture.Size.Y > 0)
        {
            o.LocalScale *= new Vector3(size.X / picture.Size.X, size.Y / picture.Size.Y, 1);
        }

        return renderer;
    }
}
