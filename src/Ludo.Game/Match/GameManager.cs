using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Match;

/// <summary>
/// The single controller of a match on one device: the die value of the current roll
/// (<see cref="stepToMove"/>), whose turn it is, which tokens are out or home, which colours have
/// finished, and the flags that steer the turn.
/// Things to know:
/// <list type="bullet">
/// <item>A match advances only through assignments of <see cref="stepToMove"/>. Every assignment
/// fires <see cref="OnVariableChange"/> synchronously, also when the value does not change; the
/// handler stops this component's routines and then records a finish or starts the dispatch, so only
/// the latest change leads to a dispatch.</item>
/// <item>Colour codes: 0 yellow, 1 red, 2 green, 3 blue; the turn passes in that order.</item>
/// <item>Components reach the manager of their own scene through <see cref="SceneMatch"/>; the
/// static <see cref="gm"/> only names the single-device manager created last in the process.</item>
/// <item>The networked scene's manager is a subclass: what differs between the two is behind the
/// virtual members grouped in GameManager.Variations.cs, and nothing else.</item>
/// </list>
/// </summary>
public partial class GameManager : Component
{
    public delegate void OnVariableChangeDelegate(int newVal);

    public static GameManager? gm;

    private int _stepToMove;

    public RollingDice? rolledDice;
    public PlayerScript? playerScript;
    internal AutoDiceController? autoDiceController;
    internal AutoGreenDiceCont? autoGreenDiceCont;
    internal AutoBlueDiceCont? autoBlueDiceCont;
    internal AutoYellowDiceCont? autoYellowDiceCont;
    internal YellowPlayerSCript? yellowPlayerScript;
    internal RedPlayerScript? redPlayerScript;
    internal BluePlayerScript? bluePlayerScript;
    internal GreenPlayerScript? greenPlayerScript;
    internal LudoHomes? ludoHomes;
    public int count;
    public SceneObject? blueHome;
    public SceneObject? yellowHome;
    public SceneObject? redHome;
    public SceneObject? greenHome;
    internal readonly List<Path> pathList;
    public bool isSix;
    public bool canDiceRollAfterMove;
    public bool isPLayerKilled;
    public List<int> yellowPlayerOut;
    public List<int> redPlayerOut;
    public List<int> bluePlayerOut;
    public List<int> greenPlayerOut;
    internal int numberOfComputer;
    internal int whichHomeAtNow;
    public bool isRedComputer;
    public bool isGreenComputer;
    public bool isBlueComputer;
    public bool isYellowComputer;
    public int playerToMoveIndex;
    public int redPlayerToMoveInd;
    public int bluePlayerToMoveInd;
    internal Routine? autoDicerollCor;
    public BlueHome? blueHomepin;
    public YellowHome? yellowHomepin;
    public RedHome? redHomepin;
    public GreenHome? greenHomepin;
    public bool isPlayerMoveToOriginalPosition;
    public bool home;
    public List<int> yellowHomeList;
    public List<int> redHomeList;
    public List<int> greenHomeList;
    public List<int> blueHomeList;
    internal readonly List<int> winner;
    internal bool isYellowHome;
    internal bool isRedHome;
    internal bool isGreenHome;
    internal bool isBlueHome;
    internal Scene? scene;
    public SceneObject? ludoBoard;
    public SceneObject? yellowGoti;
    public SceneObject? redGoti;
    public SceneObject? greenGoti;
    public SceneObject? blueGoti;
    public Ludo.Platform.Drawing.Material? yellowMat;
    public Ludo.Platform.Drawing.Material? redMat;
    public Ludo.Platform.Drawing.Material? greenMat;
    public Ludo.Platform.Drawing.Material? blueMat;
    public SceneObject? yellowShowPos;
    public SceneObject? redShowPos;
    public SceneObject? greenShowPos;
    public SceneObject? blueShowPos;
    public SceneObject? yellowArrow;
    public SceneObject? redArrow;
    public SceneObject? greenArrow;
    public SceneObject? blueArrow;

    /// <summary>The glow shown behind each colour's die on its turn, by colour code; repainted with the bases.</summary>
    public Ludo.Platform.Drawing.SpriteRenderer[] turnGlows = [];
    public int ChoosenPlayer;
    public bool greenSet;
    public bool redSet;
    public bool blueSet;
    public TextLabel[] playerName = [];
    internal int globalComputerNumber;
    public int playerNumber;
    public SceneObject? winnerPanel;
    public SceneObject? onePlayer1c;
    public SceneObject? twoPlayer2c;
    public SceneObject? threePlayer1c;
    public TextLabel? onePlayerWinner;
    public TextLabel[] twoPlayerWinner = [];
    public TextLabel[] threePlayerWinner = [];
    public Template[] FireCrackers = [];
    internal ADManager? amd;

    public GameManager()
    {
        pathList = [];
        yellowPlayerOut = [];
        redPlayerOut = [];
        bluePlayerOut = [];
        greenPlayerOut = [];
        yellowHomeList = [];
        redHomeList = [];
        greenHomeList = [];
        blueHomeList = [];
        winner = [];
        canDiceRollAfterMove = true;
        numberOfComputer = 3;
        isPlayerMoveToOriginalPosition = true;
        globalComputerNumber = 3;
        playerNumber = 1;
    }

    /// <summary>Fired by every assignment of <see cref="stepToMove"/>, with the value assigned.</summary>
    public event OnVariableChangeDelegate? OnVariableChange;

    /// <summary>The die value of the roll being handled; 0 once its movement is settled.</summary>
    public int stepToMove
    {
        get => _stepToMove;
        set
        {
            _stepToMove = value;
            if (value != 0)
            {
                // Only a die hands over a value other than 0: a new roll, open for a new move, which
                // a person may make once the dispatch has looked at the roll.
                MoveUnderWay = false;
                if (HasTurnFlow)
                {
                    RollHandedToPerson = false;
                }
                else
                {
                    // No dispatch to hand the roll over: it is open to a person at once.
                    WakeChoiceRings();
                }
            }

            OnVariableChange?.Invoke(value);
        }
    }

    /// <summary>What follows the token choice (the glows under the tokens, the keys' marks) sleeps while no choice can open; this wakes it when one may.</summary>
    private void WakeChoiceRings()
    {
        if (State is ComponentState.Constructed or ComponentState.Destroyed)
        {
            return;
        }

        ChoiceMayOpen?.Invoke();
    }

    /// <summary>
    /// Raised when a token choice may have opened: the only two ways <see cref="ChoiceShutUntilNextRoll"/>
    /// ends (a roll handed over to a person, or a die value in a scene without a dispatch). What
    /// sleeps while that holds hangs its wake-up here.
    /// </summary>
    internal event Action? ChoiceMayOpen;

    /// <summary>The colours recorded as finished, in order (for the end of the match and for tests).</summary>
    public IReadOnlyList<int> Winners => winner;

    /// <summary>The colour whose turn it is.</summary>
    public int WhichHomeAtNow => whichHomeAtNow;

    /// <summary>Raised when a colour is recorded as finished (colour code, rank from 1).</summary>
    public event Action<int, int>? ColourFinished;

    /// <summary>Raised when a die is about to hand its face over (colour code, face 1 to 6, whether the computer rolled).</summary>
    public event Action<int, int, bool>? Rolled;

    /// <summary>The value rules this match's dice follow, read from the settings when the scene is created.</summary>
    public DiceRules DiceRules { get; internal set; }

    /// <summary>Runs when the game scene is created: the scene's manager is this one, the screen stays awake, and the dice and computer settings are read for the whole match.</summary>
    protected override void OnCreate()
    {
        RegisterInstance();
        SceneMatch.Register(this);
        Engine.Display.NeverSleep = true;
        DiceRules = DiceSetting.Read(Engine.Settings, Log);
        ComputerKind = Computer.ComputerSetting.Read(Engine.Settings, Log);
        StartStatistics();
    }

    /// <summary>Runs on the first frame: finds the match's components, hides the winner panel and starts listening to the turn value.</summary>
    protected override void OnStart()
    {
        FindMatchComponents();
        winnerPanel?.SetActive(false);

        OnVariableChange += VariableChangeHandler;
        scene = Scene;
        amd = ADManager.GetInstance(Engine);
    }

    /// <summary>The single-device lookups of the first frame; every turn object but yellow's is hidden.</summary>
    protected virtual void FindMatchComponents()
    {
        playerScript = Scene.FindFirst<PlayerScript>();
        ludoHomes = Scene.FindFirst<LudoHomes>();
        autoDiceController = Scene.FindFirst<AutoDiceController>();
        autoGreenDiceCont = Scene.FindFirst<AutoGreenDiceCont>();
        autoBlueDiceCont = Scene.FindFirst<AutoBlueDiceCont>();
        autoYellowDiceCont = Scene.FindFirst<AutoYellowDiceCont>();
        redPlayerScript = Scene.FindFirst<RedPlayerScript>();
        greenPlayerScript = Scene.FindFirst<GreenPlayerScript>();
        bluePlayerScript = Scene.FindFirst<BluePlayerScript>();
        yellowPlayerScript = Scene.FindFirst<YellowPlayerSCript>();
        blueHomepin = Scene.FindFirst<BlueHome>();
        yellowHomepin = Scene.FindFirst<YellowHome>();
        redHomepin = Scene.FindFirst<RedHome>();
        greenHomepin = Scene.FindFirst<GreenHome>();

        blueHome?.SetActive(false);
        greenHome?.SetActive(false);
        redHome?.SetActive(false);
    }

    /// <summary>Appends a square a token has settled on; a square may be listed several times.</summary>
    public void addToPathList(Path _path) => pathList.Add(_path);

    /// <summary>Removes the first listing of a square a token has left; does nothing when it is not listed.</summary>
    public void removeFromPathList(Path _path) => pathList.Remove(_path);

    /// <summary>The squares reported as occupied, in the order they were reported.</summary>
    internal IReadOnlyList<Path> PathList => pathList;

    private void VariableChangeHandler(int newVal)
    {
        if (MatchOver)
        {
            // A walk back still under way at the end must not cancel the fireworks or the way back to the menu.
            return;
        }

        StopAllRoutines();
        Log.Info($"getting called after every change {newVal}");

        if (!RecordFinish())
        {
            StartDispatch();
            AfterTurnFlowStarted();
        }
    }

    private void StartDispatch()
    {
        if (TurnFlow() is { } flow)
        {
            StartRoutine(flow);
        }
    }

    /// <summary>Records the first colour, in turn order, that has just brought its fourth token home. Only one per change.</summary>
    private bool RecordFinish()
    {
        int colour;
        if (yellowHomeList.Count == 4 && !isYellowHome)
        {
            Log.Info("yellow count 4");
            isYellowHome = true;
            colour = 0;
        }
        else if (redHomeList.Count == 4 && !isRedHome)
        {
            isRedHome = true;
            colour = 1;
        }
        else if (greenHomeList.Count == 4 && !isGreenHome)
        {
            isGreenHome = true;
            colour = 2;
        }
        else if (blueHomeList.Count == 4 && !isBlueHome)
        {
            isBlueHome = true;
            colour = 3;
        }
        else
        {
            return false;
        }

        winner.Add(colour);
        ColourFinished?.Invoke(colour, winner.Count);
        if (!checkWinnerPlayer())
        {
            // The match goes on without this colour: the turn passes as after any settled move.
            StartDispatch();
        }

        return true;
    }

    /// <summary>Called by a die just before it assigns its face to <see cref="stepToMove"/>.</summary>
    internal void ReportRoll(Component die, int face, bool byComputer)
    {
        var colour = Colours.OfDieTag(die.Tag);
        if (byComputer)
        {
            ThinkAheadOfTheDispatch(colour, face);
        }

        Rolled?.Invoke(colour, face, byComputer);
    }

    internal bool IsFinished(int colour) => colour switch
    {
        0 => isYellowHome,
        1 => isRedHome,
        2 => isGreenHome,
        3 => isBlueHome,
        _ => false,
    };
}
