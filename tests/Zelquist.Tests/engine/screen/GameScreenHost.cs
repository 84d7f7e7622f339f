using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.engine.screen;

/// <summary>
/// The real app in the headless host, switched to the "Game" screen on a game handed over as the setups do.
/// </summary>
public sealed class GameScreenHost : AppHarness
{
    public GameScreenHost(Game game, bool online = false, int myTurn = 0, int seed = 7, Action<AppServices>? prepare = null, bool settle = true,
        Zelquist.identity.SignInSetup? signIn = null, int width = 1080, int height = 2160)
        : base(Services(seed, prepare), folder => new ZelquistOptions
        {
            paths = new FixedAppPaths(folder), signIn = signIn ?? new Zelquist.identity.SignInSetup(),
        }, width, height)
    {
        host.Frames(2);
        host.Run(() =>
        {
            GameManager.isOnline = online;
            GameController.myTurnForOnline = myTurn;
            GameManager.gameProperties = Colour(game);
            host.app.LoadScreen("Game");
        });
        // The screen loads at the end of this frame; the controller starts in the next one.
        host.Frames(2);
        // The side menu opens as the screen starts and closes 0.7 s later; until then the board takes no taps.
        if (settle) host.Advance(0.75f);
    }

    public FakeDevice device => (FakeDevice)services.device;
    public MemoryKeyValueStore store => (MemoryKeyValueStore)services.store;

    public GameController controller => host.Read(() => GameController.instance!);
    public Game game => host.Read(() => GameController.instance!.game);
    public GameState state => game.currentState;
    public GameControllerUIHandler panels => host.Read(() => GameControllerUIHandler.instance!);

    public View Cell(int row, int column) => game.places[row + column * game.Rows];
    public int Orbs(int row, int column) => Cell(row, column).childCount;
    public string Mark(int row, int column) => Cell(row, column).GetComponent<Places>()!.ownerMark;
    public List<int> CellData(int row, int column) => game.Map[row + column * game.Rows];

    public void Tap(int row, int column) => host.Tap(Cell(row, column));

    public void Advance(float seconds) => host.Advance(seconds);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = host.time + maxSeconds;
        while (!host.Read(condition))
        {
            Assert.True(host.time < end, "condition not reached in time");
            host.Frames();
        }
    }

    public void Run(Action<GameController> action) => host.Run(() => action(GameController.instance!));

    /// <summary>Seat colours and orb pictures from the app's lists, as the setups give them.</summary>
    private static Game Colour(Game g)
    {
        var gm = GameManager.instance!;
        for (var n = 1; n < g.players.Count; n++)
        {
            var p = g.players[n];
            p.color = gm.colorList[(n - 1) % gm.colorList.Count];
            p.ballSprite = gm.ballSpriteList[(n - 1) % gm.ballSpriteList.Count];
            g.players[n] = p;
        }
        return g;
    }

    public static Game Local(int seats, mapSizeEnum size = mapSizeEnum.size_6X9) =>
        Ready(Game.NewLocal(size, Enumerable.Range(1, seats).Select(n => PlayerData.Local(n, "P" + n)).ToList()));

    public static Game Versus(int difficulty) =>
        Ready(Game.NewLocal(mapSizeEnum.size_6X9, [PlayerData.Local(1, "You"), PlayerData.Local(2, "Computer", isComputer: true)], difficulty));

    public static Game Online(int seats, mapSizeEnum size = mapSizeEnum.size_10X16)
    {
        var g = Game.NewLocal(size, Enumerable.Range(1, seats).Select(n =>
        {
            var p = PlayerData.Local(n, "Online " + n);
            p.uid = "uid" + n;
            p.live = 5;
            return p;
        }).ToList());
        g.IsOnline = true;
        g.key = "room1";
        g.seconds = 12;
        return Ready(g);
    }

    public static Game Ready(Game g)
    {
        g.currentState = GameState.Ready;
        return g;
    }

    /// <summary>Sets a cell's owner and count in a game before it starts (the seat's orb count follows).</summary>
    public static void Put(ref Game g, int row, int column, int owner, int count)
    {
        var cell = g.Map[row + column * g.Rows];
        if (cell[Board.Owner] != 0)
        {
            var old = g.players[cell[Board.Owner]];
            old.noOfBalls -= cell[Board.Count];
            g.players[cell[Board.Owner]] = old;
        }
        cell[Board.Owner] = owner;
        cell[Board.Count] = count;
        if (owner == 0) return;
        var p = g.players[owner];
        p.noOfBalls += count;
        g.players[owner] = p;
    }

    private static AppServices Services(int seed, Action<AppServices>? prepare)
    {
        var services = new AppServices(new MemoryKeyValueStore(), new FakeDevice(), new MemoryResources(), new MemoryAudio(), new SeededRandom(seed));
        prepare?.Invoke(services);
        return services;
    }
}
