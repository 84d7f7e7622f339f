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
public sealed class PanelsFixture : AppHarness
{
    public PanelsFixture(Game game, int myTurn = 0, bool suitable = false, bool adsAllowed = true, int width = 1080,
        int height = 2160, Action<MemoryKeyValueStore>? store = null, bool startOnGame = true)
        : this(new FakeGameScreen { game = game, myTurnForOnline = myTurn }, PanelResources(), store, suitable, adsAllowed, width,
            height, startOnGame)
    {
    }

    private PanelsFixture(FakeGameScreen screen, MemoryResources resources, Action<MemoryKeyValueStore>? store, bool suitable,
        bool adsAllowed, int width, int height, bool startOnGame)
        : base(Services(resources, store), folder => new ZelquistOptions { paths = new FixedAppPaths(folder) }, width, height,
            inner => new Setup(inner, screen, suitable, adsAllowed, startOnGame))
    {
        this.screen = screen;
        this.resources = resources;
        host.Frames(3);
    }

    public FakeGameScreen screen { get; }
    public MemoryResources resources { get; }
    public MemoryKeyValueStore store => (MemoryKeyValueStore)services.store;

    public GameControllerUIHandler ui => host.Read(() => GameControllerUIHandler.instance!);

    /// <summary>How many clicks the click source has played.</summary>
    public int clicks => played("Click");

    /// <summary>How many times the named source (LoaderSound, Music, Click, Jump, StartWin) has started.</summary>
    public int played(string source) => audio.sources.Single(s => s.name == source).played.Count;

    public bool bannerVisible => host.Read(() => Zelquist.adverts.AdsManager.instance!.bannerViewTop?.isVisible ?? false);

    private static MemoryResources PanelResources()
    {
        var resources = new MemoryResources();
        resources.Add("icons/sound");
        resources.Add("icons/sound_off");
        return resources;
    }

    private static AppServices Services(MemoryResources resources, Action<MemoryKeyValueStore>? store)
    {
        var kv = new MemoryKeyValueStore();
        store?.Invoke(kv);
        var sound = new MemoryAudio();
        foreach (var clip in SoundNames.all) sound.AddClip(new AudioClip(clip));
        return new AppServices(kv, new FakeDevice(), resources, sound, new SeededRandom(3));
    }

    private sealed class Setup(ZelquistApp inner, FakeGameScreen screen, bool suitable, bool adsAllowed, bool startOnGame) : AppSetup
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
                GameScreenGame.current = screen;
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
