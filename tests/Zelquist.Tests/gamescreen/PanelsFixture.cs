using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.online;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.gamescreen;

/// <summary>The game screen's controller as the panels see it: a live game and the local seat.</summary>
public sealed class FakeGameScreen : IGameScreenGame
{
    public Game game { get; set; } = new();
    public int myTurnForOnline { get; set; }
    public List<int> emojiPicked { get; } = new();
    public void OnClickEmoji(int emojiNUm) => emojiPicked.Add(emojiNUm);
}

/// <summary>
/// The real app (process-wide services, the placeholder menu) in the headless host, whose "Game" screen holds a
/// board placeholder and the real panels. Dispose deletes the data folder.
/// </summary>
public sealed class PanelsFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly ZelquistApp inner;

    public PanelsFixture(Game game, int myTurn = 0, bool suitable = false, bool adsAllowed = true, int width = 1080,
        int height = 2160, Action<MemoryKeyValueStore>? store = null, bool startOnGame = true)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelquist-tests", Guid.NewGuid().ToString("N"));
        screen = new FakeGameScreen { game = game, myTurnForOnline = myTurn };
        var kv = new MemoryKeyValueStore();
        store?.Invoke(kv);
        resources = new MemoryResources();
        resources.Add("icons/sound");
        resources.Add("icons/sound_off");
        var sound = new MemoryAudio();
        foreach (var clip in SoundNames.all) sound.AddClip(new AudioClip(clip));
        services = new AppServices(kv, new FakeDevice(), resources, sound, new SeededRandom(3));
        inner = new ZelquistApp(new ZelquistOptions { paths = new FixedAppPaths(dataFolder) });
        var setup = new Setup(inner, this, suitable, adsAllowed, startOnGame);
        host = new HeadlessHost(setup, services, width, height, Dt);
        host.Frames(3);
    }

    public HeadlessHost host { get; }
    public FakeGameScreen screen { get; }
    public AppServices services { get; }
    public MemoryResources resources { get; }
    public string dataFolder { get; }
    public App app => host.app;
    public MemoryKeyValueStore store => (MemoryKeyValueStore)services.store;
    public MemoryAudio audio => (MemoryAudio)services.audio;

    public GameControllerUIHandler ui => host.Read(() => GameControllerUIHandler.instance!);

    public T Read<T>(Func<T> read) => host.Read(read);
    public void Run(Action action) => host.Run(action);

    /// <summary>How many clicks the click source has played.</summary>
    public int clicks => played("Click");

    /// <summary>How many times the named source (LoaderSound, Music, Click, Jump, StartWin) has started.</summary>
    public int played(string source) => audio.sources.Single(s => s.name == source).played.Count;

    public bool bannerVisible => host.Read(() => Zelquist.adverts.AdsManager.instance!.bannerViewTop?.isVisible ?? false);

    /// <summary>The analytics events so far, as (event, param, value).</summary>
    public List<(string name, string param, string value)> Events()
    {
        host.Run(() => Assert.True(FireBaseManager.analytics!.Flush()));
        var path = Path.Combine(dataFolder, FireBaseManager.AnalyticsFileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("param").GetString()!, e.GetProperty("value").GetString()!))
            .ToList();
    }

    public void Dispose()
    {
        inner.Shutdown(app);
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private sealed class Setup(ZelquistApp inner, PanelsFixture fixture, bool suitable, bool adsAllowed, bool startOnGame) : AppSetup
    {
        public override string firstScreen => startOnGame ? ScreenNames.Game : ScreenNames.Menu;

        public override void RegisterScreens(ScreenRegistry screens)
        {
            inner.RegisterScreens(screens);
            screens.Register(ScreenNames.Game, s =>
            {
                // The board would be here; the panels must cover it.
                var board = new View("Board", s.root) { size = new System.Numerics.Vector2(1000, 1500) };
                board.AddComponent(new HitBox());
                board.AddComponent(new TapHandler());
                GameScreenGame.current = fixture.screen;
                var ui = GamePanelsLayout.Build(s.root);
                ui.suitableForBannerOnTop = suitable;
            });
        }

        public override void Boot(App app)
        {
            inner.Boot(app);
            GameManager.isAdsAllowed = adsAllowed;
        }
    }
}

/// <summary>Games of the shapes the panels are tested with.</summary>
public static class Games
{
    /// <summary>A local game over: seat <paramref name="winner"/> moved last; <paramref name="eliminated"/> were knocked out in that order.</summary>
    public static Game LocalOver(int seats, int winner, int[] eliminated, int computerSeat = 0)
    {
        var list = new List<PlayerData>();
        for (var i = 1; i <= seats; i++)
            list.Add(PlayerData.Local(i, i == computerSeat ? "Computer" : "P" + i, isComputer: i == computerSeat));
        var game = Game.NewLocal(mapSizeEnum.size_6X9, list);
        // Each eliminated seat took the lowest free place at the time.
        for (var k = 0; k < eliminated.Length; k++)
        {
            var seat = game.players[eliminated[k]];
            seat.isLost = true;
            seat.rank = seats - k;
            game.players[eliminated[k]] = seat;
        }
        game.playerLostCount = eliminated.Length;
        game.currentTurn = winner;
        game.currentState = GameState.Gameover;
        return game;
    }

    /// <summary>An online game over with the ranks the server sent (seat number to rank; 0 = unranked).</summary>
    public static Game OnlineOver(params (int seat, int rank, bool lost, bool left)[] seats)
    {
        var list = seats.Select(s => new PlayerData
        {
            name = "Online" + s.seat, muTurn = s.seat, rank = s.rank, isLost = s.lost, hasLeft = s.left,
            isWon = s.rank == 1, isMultiplayer = true, uid = "u" + s.seat,
        }).ToList();
        var game = Game.NewLocal(mapSizeEnum.size_6X9, list);
        game.IsOnline = true;
        game.key = "room-7";
        game.currentTurn = seats[0].seat;
        game.currentState = GameState.Gameover;
        return game;
    }
}
