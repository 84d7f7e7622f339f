using BenchmarkDotNet.Attributes;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Bench;

/// <summary>The saved-game round trip of a crowded big board with eight seats (target: under 40 µs median).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameJsonBench
{
    private Game _game;
    private string _savedJson = "";
    private string _stateJson = "";

    [GlobalSetup]
    public void Setup()
    {
        var seats = Enumerable.Range(1, 8)
            .Select(seat => PlayerData.Local(seat, "Player " + seat))
            .ToList();
        _game = Game.NewLocal(mapSizeEnum.size_10X16, seats);
        _game.currentState = GameState.Ready;
        for (int i = 0; i < _game.Map.Count; i++)
        {
            var cell = _game.Map[i];
            cell[Board.Owner] = 1 + i % 8;
            cell[Board.Count] = cell[Board.Capacity];
        }
        _savedJson = GameStateJson.GetJson(_game);
        _stateJson = GameStateJson.GetStateJson(_game);
    }

    [Benchmark(Baseline = true)]
    public int RoundTrip() => GameStateJson.GetGame(GameStateJson.GetJson(_game)).Map.Count;

    [Benchmark]
    public string GetJson() => GameStateJson.GetJson(_game);

    [Benchmark]
    public int GetGame() => GameStateJson.GetGame(_savedJson).Map.Count;

    [Benchmark]
    public int ServerStateRoundTrip() => GameStateJson.GetGame(GameStateJson.GetStateJson(_game)).Map.Count;

    [Benchmark]
    public int ReadServerState() => GameStateJson.GetGame(_stateJson).Map.Count;
}
