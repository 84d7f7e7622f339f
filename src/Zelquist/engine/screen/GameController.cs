using System.Collections;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Core.engine.state_json;
using Zelquist.gamescreen;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>
/// The game screen's controller: starts the game, binds the board and seat views, filters taps, plays the rules
/// with their timings (GameController.Rules.cs), the computer's turn (.Computer.cs), received states
/// (.Refresh.cs), the seat panels (.Seats.cs), glow and vibration (.Glow.cs) and the online extras (.Online.cs).
/// </summary>
public sealed partial class GameController : Behaviour, IGameScreenGame
{
    private static readonly AppSlot<GameController?> instanceSlot = new((GameController?)null);
    private static readonly AppSlot<int> myTurnForOnlineSlot = new(0);

    /// <summary>The live controller while the game screen is shown.</summary>
    public static GameController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>The local player's seat number in an online game.</summary>
    public static int myTurnForOnline { get => myTurnForOnlineSlot.Value; set => myTurnForOnlineSlot.Value = value; }

    /// <summary>The live game; a field, so that writes through <c>instance.game</c> stick.</summary>
    public Game game = new();

    public View? Map_6X9;
    public View? Map_10X16;
    public View? boxClick6X9;
    public View? boxClick10X16;
    public Image? DemoMyColorObj;
    public View? AI_thinking_obj;
    public View? ballTemplate;
    public float ballScaleFor6X9 = 0.45f;
    public float ballScaleFor10X16 = 0.45f;

    /// <summary>Orb spacing and lift inside a cell, per board, in the board's own units.</summary>
    public const float Spacing6X9 = 15f, Lift6X9 = 7f, Spacing10X16 = 9f, Lift10X16 = 4f;

    /// <summary>Handles of the cascade waves started since the last applied state.</summary>
    public readonly List<Sequence> stepRoutines = new();

    /// <summary>The panels of the screen; board-only until the layout gives the real ones.</summary>
    public IGamePanels panels = new BoardOnlyPanels();

    /// <summary>The move preview under the mouse; the layout adds it.</summary>
    public CascadePreviewer? preview;

    /// <summary>The game server's senders.</summary>
    public IGameOnline online = new OfflineSender();

    /// <summary>The computer opponent; draws its choices from the app's random source.</summary>
    public ComputerOpponent? computer;

    /// <summary>Tests and tools may start the screen on a game without going through the menu.</summary>
    public bool startOnScreenStart = true;

    protected override void Awake()
    {
        instance = this;
        computer = new ComputerOpponent(runtime.random);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(GameScreenGame.current, this)) GameScreenGame.current = null;
    }

    Game IGameScreenGame.game { get => game; set => game = value; }

    int IGameScreenGame.myTurnForOnline => myTurnForOnline;

    protected override void Start()
    {
        if (startOnScreenStart) StartScreen();
    }

    /// <summary>The screen's start: start sound, the side menu's hint, then the game handed over by the setup.</summary>
    public void StartScreen()
    {
        AudioController.instance?.PlayStartWin();
        panels.OpenSlider();
        Invoke(nameof(CloseSlider), 0.7f);
        if (GameManager.isOnline)
        {
            panels.OpenGameStarting();
            var colors = GameManager.instance?.colorList;
            if (DemoMyColorObj != null && colors != null && myTurnForOnline >= 1 && myTurnForOnline <= colors.Count)
            {
                DemoMyColorObj.color = colors[myTurnForOnline - 1];
                DemoMyColorObj.view.SetActive(true);
            }
            game.currentState = GameState.Wait;
            CreateGame(GameManager.gameProperties);
            StartSequence(RefreashGame(game, false, ""));
            if (game.currentState != GameState.Ready) panels.OpenGameStarting();
            if (game.totalPlayer == 2)
            {
                panels.suitableForBannerOnTop = true;
                panels.ShowTopBanner();
            }
        }
        else
        {
            panels.SetChatButtonShown(false);
            game.currentState = GameState.Wait;
            CreateGame(GameManager.gameProperties);
            StartSequence(RefreashGame(game, false, ""));
            MakePlayerProfileAdjustmentLocal();
        }
    }

    public void CloseSlider() => panels.CloseSlider();

    /// <summary>Takes <paramref name="properties"/> as the live game and builds the board and seat views.</summary>
    public void CreateGame(Game properties)
    {
        game = properties;
        // The seat list is the screen's own: the menu's copy keeps the values the game started with.
        game.players = new List<PlayerData>(properties.players ?? new List<PlayerData>());
        game.Map = (properties.Map ?? new List<List<int>>()).Select(c => new List<int>(c ?? new List<int>())).ToList();
        game.key ??= "";
        game.places = new List<View>();
        InitializeMapOnGame();
        if (game.IsOnline) SetupPlayerProfileForOnline();
        else SetupPlayerProfileForLocal();
        BeginMoveLog();
        beforeLastMove = null;
        undoButton?.SetActive(offersUndo);
    }

    /// <summary>Binds the board view and its cell views for the game's board size.</summary>
    public void InitializeMapOnGame()
    {
        var large = game.mapSize == mapSizeEnum.size_10X16;
        var map = large ? Map_10X16 : Map_6X9;
        var box = large ? boxClick10X16 : boxClick6X9;
        var other = large ? Map_6X9 : Map_10X16;
        other?.parent?.SetActive(false);
        if (map == null) return;
        map.parent?.SetActive(true);
        game.mapObject = map;
        game.boxClickObj = box;
        var rows = large ? 16 : 9;
        for (var i = 0; i < map.childCount; i++)
        {
            var slot = map.GetChild(i);
            if (slot.childCount == 0) continue;
            var cell = slot.GetChild(0);
            game.places.Add(cell);
            var places = cell.GetComponent<Places>();
            if (places == null) continue;
            places.column = i / rows;
            places.row = i % rows;
        }
        box?.SetActive(false);
        onBoardBound?.Invoke(map);
    }

    /// <summary>The layout's hook to fit screen decoration (the background plate) to the board in use.</summary>
    public Action<View>? onBoardBound;

    /// <summary>The live game as game-state JSON.</summary>
    public static string GetJson(Game g) => GameStateJson.GetJson(g);

    public static Game GetGame(string s) => GameStateJson.GetGame(s);

    protected override void Update(float dt)
    {
        BlinkCurrentSeatOrb();
        if (Input.GetKeyDown(Key.Enter) && !panels.blocksBoard) TrySkipCascade();
    }

    /// <summary>
    /// The blink's hidden part: the first 0.2 s of every 0.5 s of the fixed-step clock, counted in whole steps.
    /// The clock sums float steps, so its value lands a hair off each cycle's start; the step count does not.
    /// </summary>
    internal static bool IsBlinkHidden(double fixedTime, float fixedStep)
    {
        var step = (long)Math.Round(fixedTime / fixedStep);
        var cycle = Math.Max(1L, (long)Math.Round(BlinkCycle / fixedStep));
        var hidden = (long)Math.Round(BlinkHidden / fixedStep);
        return step % cycle < hidden;
    }

    private const double BlinkCycle = 0.5, BlinkHidden = 0.2;

    /// <summary>
    /// The current local human's orb image blinks (hidden the first 0.2 s of every 0.5 s); otherwise every seat
    /// still in the game shows its orb image (departed and eliminated online seats keep theirs hidden).
    /// </summary>
    private void BlinkCurrentSeatOrb()
    {
        var players = game.players;
        if (players == null) return;
        if (game.currentState == GameState.Ready && IsSeatIndex(game.currentTurn)
            && players[game.currentTurn].BallImageAtHUD is { } current)
        {
            if (IsLocalHumanTurn())
            {
                current.view.SetActive(!IsBlinkHidden(runtime.time.fixedTime, runtime.time.fixedDeltaTime));
            }
            return;
        }
        for (var n = 1; n < players.Count; n++)
        {
            var p = players[n];
            if (p.BallImageAtHUD == null) continue;
            if (game.IsOnline && (p.hasLeft || p.isLost)) continue;
            p.BallImageAtHUD.view.SetActive(true);
        }
    }

    /// <summary>The current seat is played on this device by a person.</summary>
    public bool IsLocalHumanTurn() =>
        game.IsOnline ? game.currentTurn == myTurnForOnline : IsSeatIndex(game.currentTurn) && !game.players[game.currentTurn].isComputerPlayer;

    internal bool IsSeatIndex(int seat) => game.players != null && seat >= 1 && seat < game.players.Count;

    internal View? CellView(int row, int column)
    {
        var i = row + column * game.Rows;
        return i >= 0 && i < game.places.Count ? game.places[i] : null;
    }

    internal static void Log(string line) => AppLog.Line(line);

    private IEnumerator AfterSeconds(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
