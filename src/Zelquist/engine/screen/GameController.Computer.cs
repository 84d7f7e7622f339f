using System.Collections;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Behaviours;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>The computer's turn on screen; the choice itself is the rules core's search.</summary>
public sealed partial class GameController
{
    /// <summary>Shows the thinking indicator (not at easy) and starts the computer's turn.</summary>
    internal void StartComputerTurn()
    {
        if (ComputerDifficulty.ShowsThinkingIndicator(game.difficultyForVsComputer)) AI_thinking_obj?.SetActive(true);
        var copy = game.Map.Select(c => new List<int>(c)).ToList();
        StartSequence(PlayAITurn(copy));
    }

    /// <summary>The computer's turn: save, pause, choose, hide the indicator, pause, play like a tap.</summary>
    /// <param name="map">a copy of the board taken when the turn began; the choice reads the live game.</param>
    public IEnumerator PlayAITurn(List<List<int>> map)
    {
        yield return Wait.EndOfFrame;
        GameManager.SaveToDbString(GetJson(game));
        yield return Wait.Seconds(ComputerTurn.SecondsBeforeSearch);
        var move = PlayCompMove();
        AI_thinking_obj?.SetActive(false);
        if (move.GoToMainMenu)
        {
            Log("the computer has no cell to play; back to the menu");
            panels.GoToMainMenu();
            yield break;
        }
        yield return Wait.Seconds(ComputerTurn.SecondsBeforePlay);
        ClickReceied(move.Row, move.Column);
    }

    /// <summary>The computer's move for the live game.</summary>
    public ComputerMove PlayCompMove()
    {
        computer ??= new ComputerOpponent(runtime.random);
        return computer.PlayCompMove(in game);
    }

    /// <summary>The root moves of the last search by value, and its best value (1000 when none was found).</summary>
    public IReadOnlyDictionary<int, List<(int row, int column)>>? DemoMoveAI => computer?.LastSearch?.DemoMoveAI;

    public int DemoMaxVal => computer?.LastSearch?.DemoMaxVal ?? MiniMaxSearch.NoMove;

    /// <summary>After the last simulated move: the computer's and the human's orb counts.</summary>
    public int DemoPlayerCount => computer?.LastSearch?.DemoPlayerCount ?? 0;

    public int DemoOppoCount => computer?.LastSearch?.DemoOppoCount ?? 0;
}
