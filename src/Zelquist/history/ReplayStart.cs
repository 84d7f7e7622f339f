using Zelquist.engine.screen;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.history;

/// <summary>Opens the game screen on a kept game, which the screen then plays back instead of starting a game.</summary>
public static class ReplayStart
{
    private static readonly AppSlot<GameRecord?> pendingSlot = new((GameRecord?)null);

    /// <summary>Replays <paramref name="record"/> on the game screen.</summary>
    public static void Begin(App runtime, GameRecord record)
    {
        pendingSlot.Set(runtime, record);
        GameManager.isOnline = false;
        var manager = GameManager.instance;
        GameManager.gameProperties = ReplayGame.StartOf(record, manager?.colorList ?? [], manager?.ballSpriteList ?? []);
        runtime.LoadScreen(ScreenNames.Game);
    }

    /// <summary>The game screen's hook: when a replay was asked for, the board plays it back under the replay bar.</summary>
    public static void AttachIfPending(Screen screen)
    {
        if (pendingSlot.In(screen.app) is not { } record) return;
        pendingSlot.Set(screen.app, null);
        var controller = screen.root.Find("GameController")?.GetComponent<GameController>();
        if (controller == null) return;
        controller.replaying = true;
        var director = new ReplayDirector { record = record, controller = controller };
        new Platform.Views.View("ReplayDirector", screen.root).AddComponent(director);
        ReplayBar.Build(screen.root, director);
    }
}
