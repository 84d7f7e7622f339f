using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>With fast cascades on, a tap or Enter during a cascade plays its remaining waves at once.</summary>
public sealed partial class GameController
{
    // The cells of the wave the running cascade plays next, while it waits between waves.
    private List<Coord>? pendingWave;

    /// <summary>Plays the rest of the running cascade on the model and shows its end; false when there is nothing to skip.</summary>
    public bool TrySkipCascade()
    {
        if (!GameManager.fastCascades || game.currentState != GameState.Moving || pendingWave is not { } wave) return false;
        pendingWave = null;
        foreach (var s in stepRoutines) s.Stop();
        stepRoutines.Clear();
        WaveReport? report = null;
        while (++wavesThisMove <= PlayRules.WaveLimit)
        {
            report = Waves.Step(ref game, wave.ToArray());
            if (report.NextWave.Count == 0 || report.HitLengthLimit || report.MoverWon) break;
            wave = report.NextWave.ToList();
        }
        ShowBoardAsItIs();
        if (report is { MoverWon: true, HitLengthLimit: false, NextWave.Count: > 0 }) StartSequence(CompleteAnimationAsGameOver(report.NextWave.ToList()));
        else StartSequence(MoveComplete());
        return true;
    }

    // Every cell's orb views as the model has them: counts, pictures, places and trembling.
    private void ShowBoardAsItIs()
    {
        var changed = new List<int>();
        RebuildOrbViews(changed);
        foreach (var i in changed)
            if (i < game.places.Count) ArrangeBalls(game.places[i]);
        for (var i = 0; i < game.Map.Count && i < game.places.Count; i++)
        {
            var places = game.places[i].GetComponent<Places>();
            if (places == null) continue;
            var cell = game.Map[i];
            if (cell[Board.Count] == cell[Board.Capacity]) places.StartShake();
            else places.StopShake();
        }
    }
}
