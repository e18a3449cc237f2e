namespace Ludo.Game.SceneBuilders;

/// <summary>
/// The component classes a match scene is built from: the single-device ones, or their networked
/// twins. Everything else about the scene (places, pictures, sounds, interface) is built once.
/// </summary>
internal sealed record MatchParts(
    Func<SceneObject, GameManager> Manager,
    Func<SceneObject, ParentPath> Board,
    Func<SceneObject, Path> Square,
    Func<SceneObject, int, LudoHomes> Home,
    Func<SceneObject, int, PlayerScript> Token,
    Func<SceneObject, RollingDice> Die,
    Func<SceneObject, PannelController> Panel,
    bool Networked)
{
    /// <summary>The computer match and pass-and-play.</summary>
    public static readonly MatchParts SingleDevice = new(
        o => o.AddComponent<GameManager>(),
        o => o.AddComponent<ParentPath>(),
        o => o.AddComponent<Path>(),
        (o, colour) => colour switch
        {
            Colours.Yellow => o.AddComponent<YellowHome>(),
            Colours.Red => o.AddComponent<RedHome>(),
            Colours.Green => o.AddComponent<GreenHome>(),
            _ => o.AddComponent<BlueHome>(),
        },
        (o, colour) => colour switch
        {
            Colours.Yellow => o.AddComponent<YellowPlayerSCript>(),
            Colours.Red => o.AddComponent<RedPlayerScript>(),
            Colours.Green => o.AddComponent<GreenPlayerScript>(),
            _ => o.AddComponent<BluePlayerScript>(),
        },
        o => o.AddComponent<RollingDice>(),
        o => o.AddComponent<PannelController>(),
        Networked: false);

    /// <summary>The networked scene.</summary>
    public static readonly MatchParts NetworkedTwins = new(
        o => o.AddComponent<MultiPlayerGameManager>(),
        o => o.AddComponent<ParentPathMul>(),
        o => o.AddComponent<PathMul>(),
        (o, colour) => colour switch
        {
            Colours.Yellow => o.AddComponent<YellowHomeMul>(),
            Colours.Red => o.AddComponent<RedHomeMul>(),
            Colours.Green => o.AddComponent<GreenHomeMul>(),
            _ => o.AddComponent<BlueHomeMul>(),
        },
        (o, colour) => colour switch
        {
            Colours.Yellow => o.AddComponent<YellowPlayerSCriptMul>(),
            Colours.Red => o.AddComponent<RedPlayerScriptMul>(),
            Colours.Green => o.AddComponent<GreenPlayerScriptMul>(),
            _ => o.AddComponent<BluePlayerScriptMul>(),
        },
        o => o.AddComponent<RollingDiceMul>(),
        o => o.AddComponent<PannelControllerMul>(),
        Networked: true);
}
