using System.Numerics;
using Ludo.Game.Computer;
using Ludo.Game.Match;
using Ludo.Game.Rules;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Randomness;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Simulation;

/// <summary>
/// Plays for the people of a match the way a person would: it closes an advertisement that covers
/// the screen, starts the match with the panel as it stands, rolls the die of a person whose turn
/// it is, and taps one of the tokens the roll can move: chosen from its seed, or as the designed or
/// the strong computer would choose it. It only says where to tap; the host taps there through the
/// real tap path.
/// Things to know: a person taps only what they can see. A die, a token or a button that a card or
/// a dialog covers (the online lobby over the board, say) is not on offer, so the policy never
/// taps the card by mistake and takes the keyboard away from its text field.
/// </summary>
public sealed class PersonPolicy(IRandomSource random, PeoplePlay play = PeoplePlay.Policy)
{
    private StrongComputer? strong;
    private Scene? panelScene;
    private PannelController? panel;
    private PlayerScript? chosen;

    // The tokens a person may tap now, refilled at each look: a match asks many times.
    private readonly List<PlayerScript> legal = [];

    /// <summary>The world point a person would tap now, or null when there is nothing for a person to do.</summary>
    public Vector2? NextTap(Engine engine)
    {
        if (NextSetUpTap(engine, out var gm) is { } setUp)
        {
            return setUp;
        }

        if (gm is null)
        {
            return null;
        }

        if (gm.TokenChoiceOpen)
        {
            // One choice per roll: asked again before it taps, the policy answers the same token.
            var legal = this.legal;
            legal.Clear();
            gm.TokensToChoose(legal);
            if (chosen is null || !legal.Contains(chosen))
            {
                chosen = legal.Count == 0 ? null : Choose(gm, legal);
            }

            return chosen is null ? null : Showing(engine, chosen.Object);
        }

        chosen = null;
        return gm.DieForPerson is { } die ? Showing(engine, die.Object) : null;
    }

    /// <summary>The token to tap among those the roll can move: the policy's draw, or the token a computer would play.</summary>
    private PlayerScript Choose(GameManager gm, List<PlayerScript> legal)
    {
        if (play == PeoplePlay.Policy)
        {
            return legal[random.Range(0, legal.Count)];
        }

        var position = gm.PositionWithRoll();
        if (play == PeoplePlay.Strong && strong?.Rules != gm.DiceRules)
        {
            strong = new StrongComputer(gm.DiceRules);
        }

        var token = play == PeoplePlay.Strong ? strong!.Choose(position) : ComputerPlayer.Choose(position);
        return TokenNumbered(legal, token) ?? legal[0];
    }

    // A loop rather than a lambda over the token's number: the lambda's closure was made at every
    // choice, the policy's draws included, before it was known to be needed.
    private static PlayerScript? TokenNumbered(List<PlayerScript> tokens, int number)
    {
        foreach (var t in tokens)
        {
            if (t.indexOfPlayer == number)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// The tap that closes an advertisement or starts the match from the panel, or null; the match's
    /// manager comes out when the match is under way, null when there is none or it is over.
    /// </summary>
    public Vector2? NextSetUpTap(Engine engine, out GameManager? match)
    {
        match = null;
        if (HouseAdsClient.AnyShowing(engine))
        {
            return Vector2.Transform(HouseAdsClient.CloseButtonPosition, engine.ReferenceToWorld);
        }

        var gm = engine.ActiveScene?.MatchManager();
        if (gm is null || gm.MatchOver || gm.Scene.IsUnloaded)
        {
            return null;
        }

        if (!ReferenceEquals(panelScene, gm.Scene))
        {
            panelScene = gm.Scene;
            panel = gm.Scene.FindFirst<PannelController>();
        }

        if (panel is { optionPicker.ActiveSelf: true, next: { } start })
        {
            return Showing(engine, start);
        }

        match = gm;
        return null;
    }

    /// <summary>The tokens of a colour that the roll in hand can move: those the game shows as choosable.</summary>
    public static List<PlayerScript> LegalTokens(GameManager gm, int colour) =>
        [.. (gm.HomeOf(colour)?.playerPins ?? []).Where(token => token.MayBeChosen)];

    /// <summary>
    /// Where to tap an object, or null when the interface covers it: a tap there must land on that
    /// very element (a button), or pass the interface by (a die or a token on the board: of two
    /// tokens on one square the tap may take the one on top, which hands it on). Only the interface
    /// is asked, not the world under it: this is asked before every tap a person makes.
    /// </summary>
    private static Vector2? Showing(Engine engine, SceneObject o)
    {
        var point = new Vector2(o.Position.X, o.Position.Y);
        var covering = engine.InterfaceAt(point);
        var shows = o.GetComponentInParent<Canvas>() is null ? covering is null : ReferenceEquals(covering, o);
        return shows ? point : null;
    }
}
