namespace Ludo.Game.Match;

/// <summary>The per-colour fields of the game manager, reached by colour code.</summary>
public partial class GameManager
{
    internal virtual LudoHomes? HomeOf(int colour) => colour switch
    {
        Colours.Yellow => yellowHomepin,
        Colours.Red => redHomepin,
        Colours.Green => greenHomepin,
        Colours.Blue => blueHomepin,
        _ => null,
    };

    internal List<int>? OutOf(int colour) => colour switch
    {
        Colours.Yellow => yellowPlayerOut,
        Colours.Red => redPlayerOut,
        Colours.Green => greenPlayerOut,
        Colours.Blue => bluePlayerOut,
        _ => null,
    };

    internal List<int>? HomeListOf(int colour) => colour switch
    {
        Colours.Yellow => yellowHomeList,
        Colours.Red => redHomeList,
        Colours.Green => greenHomeList,
        Colours.Blue => blueHomeList,
        _ => null,
    };

    internal SceneObject? TurnObjectOf(int colour) => colour switch
    {
        Colours.Yellow => yellowHome,
        Colours.Red => redHome,
        Colours.Green => greenHome,
        Colours.Blue => blueHome,
        _ => null,
    };

    /// <summary>Whether a person plays the colour on this device; yellow always is.</summary>
    internal bool HumanFlag(int colour) => colour switch
    {
        Colours.Yellow => true,
        Colours.Red => redSet,
        Colours.Green => greenSet,
        Colours.Blue => blueSet,
        _ => false,
    };

    internal bool ComputerFlag(int colour) => colour switch
    {
        Colours.Red => isRedComputer,
        Colours.Green => isGreenComputer,
        Colours.Blue => isBlueComputer,
        _ => false,
    };

    internal void SetComputerFlag(int colour, bool value)
    {
        switch (colour)
        {
            case Colours.Red:
                isRedComputer = value;
                break;
            case Colours.Green:
                isGreenComputer = value;
                break;
            case Colours.Blue:
                isBlueComputer = value;
                break;
        }
    }

    internal ComputerDice? ComputerDieOf(int colour) => colour switch
    {
        Colours.Red => autoDiceController,
        Colours.Green => autoGreenDiceCont,
        Colours.Blue => autoBlueDiceCont,
        _ => null,
    };

    /// <summary>The number of the token the computer chose for red, green or blue; -1 for any other code.</summary>
    internal int ChosenTokenOf(int colour) => colour switch
    {
        Colours.Red => redPlayerToMoveInd,
        Colours.Green => playerToMoveIndex,
        Colours.Blue => bluePlayerToMoveInd,
        _ => -1,
    };

    /// <summary>Records the computer's chosen token for red, green or blue; any other code changes nothing.</summary>
    internal void SetChosenToken(int colour, int token)
    {
        switch (colour)
        {
            case Colours.Red:
                redPlayerToMoveInd = token;
                break;
            case Colours.Green:
                playerToMoveIndex = token;
                break;
            case Colours.Blue:
                bluePlayerToMoveInd = token;
                break;
        }
    }

    /// <summary>Whether the colour's home base takes part in the match.</summary>
    internal bool InPlay(int colour) => HomeOf(colour)?.Object.ActiveSelf == true;

    /// <summary>The colour of the die rolled last, or -1.</summary>
    internal int RolledColour
    {
        get
        {
            if (rolledDice is not { } die)
            {
                return -1;
            }

            // Asked many times a frame (the dispatch, the person's look, the token choice): the
            // colour is looked up again only when the die's tag is another string than last time.
            var tag = die.Tag;
            if (!ReferenceEquals(tag, rolledTag))
            {
                rolledTagColour = Colours.OfDieTag(tag);
                rolledTag = tag;
            }

            return rolledTagColour;
        }
    }

    private string? rolledTag;
    private int rolledTagColour = -1;

    /// <summary>The die a person may roll now: that of the colour whose turn it is, when a person plays it and it may roll; otherwise null.</summary>
    internal RollingDice? DieForPerson
    {
        get
        {
            var turn = whichHomeAtNow;
            return !MatchOver && PlayedByPerson(turn) && IsLocalColour(turn) && canDiceRollAfterMove && TurnObjectOf(turn) is not { ActiveInHierarchy: false }
                && HomeOf(turn)?.rollingDice is { canDiceRoll: true } die ? die : null;
        }
    }

    /// <summary>The tokens of the roll in hand that a person may choose, by their number; empty while no choice is open.</summary>
    internal List<PlayerScript> TokensToChoose()
    {
        var tokens = new List<PlayerScript>(4);
        TokensToChoose(tokens);
        return tokens;
    }

    /// <summary>Adds the tokens <see cref="TokensToChoose()"/> answers to a list the caller keeps (the every-frame hooks).</summary>
    internal void TokensToChoose(List<PlayerScript> into)
    {
        if (TokenChoiceOpen && IsLocalColour(RolledColour) && HomeOf(RolledColour)?.playerPins is { } pins)
        {
            foreach (var token in pins)
            {
                if (token.MayBeChosen)
                {
                    into.Add(token);
                }
            }
        }
    }

    /// <summary>
    /// The token to move when the roll in hand allows only one move: the one token that may be
    /// chosen, or the first of several that all wait in the base (on a six each would come out onto
    /// the same entry square, the same move). Null when there is none or a real choice.
    /// </summary>
    internal PlayerScript? OnlyTokenToChoose()
    {
        PlayerScript? only = null;
        if (TokenChoiceOpen && IsLocalColour(RolledColour) && HomeOf(RolledColour)?.playerPins is { } pins)
        {
            foreach (var token in pins)
            {
                if (token.MayBeChosen)
                {
                    if (only is not null && (only.inHome || token.inHome))
                    {
                        return null;
                    }

                    only ??= token;
                }
            }
        }

        return only;
    }

    /// <summary>Whether the colour's rolls are a person's (a tap moves its tokens) in this scene.</summary>
    internal bool PlayedByPerson(int colour) => !IsComputerMatch || HumanFlag(colour);
}
