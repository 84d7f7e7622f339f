using Zelquist.Core.engine.game;
using Zelquist.Platform.Runtime;

namespace Zelquist.gamescreen;

/// <summary>
/// What the panels need from the game screen's controller: its live game (read, and written back when a panel
/// ends the game) and the local player's seat in an online game.
/// </summary>
public interface IGameScreenGame
{
    Game game { get; set; }

    /// <summary>The local player's seat in an online game.</summary>
    int myTurnForOnline { get; }

    /// <summary>The local player picked emoji number <paramref name="emojiNUm"/> in the emoji panel.</summary>
    void OnClickEmoji(int emojiNUm);
}

/// <summary>The game screen's controller as the panels and the senders see it; set when the game screen is built.</summary>
public static class GameScreenGame
{
    private static readonly AppSlot<IGameScreenGame?> currentSlot = new((IGameScreenGame?)null);

    public static IGameScreenGame? current { get => currentSlot.Value; set => currentSlot.Value = value; }

    /// <summary>The running game's room key, or "" when no game screen controller is there.</summary>
    public static string key => current?.game.key ?? "";
}
