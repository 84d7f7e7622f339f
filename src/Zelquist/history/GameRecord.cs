using System.Text.Json.Serialization;

namespace Zelquist.history;

/// <summary>One seat of a kept game: its number, name, orb colour (as "RRGGBBAA") and whether the computer played it.</summary>
public sealed record SeatRecord(int seat, string name, string color, bool computer, int rank);

/// <summary>
/// One step of a kept game: a move of <see cref="seat"/> at (<see cref="row"/>, <see cref="column"/>), or, when
/// <see cref="board"/> is set, the whole board as the server sent it where the moves seen do not explain it.
/// </summary>
public sealed record MoveRecord(int seat, int row, int column, List<List<int>>? board = null)
{
    [JsonIgnore] public bool isBoard => board != null;
}

/// <summary>A finished game as its move list: the board it started from, the seats, the moves in order, the last board.</summary>
public sealed record GameRecord(
    DateTimeOffset finishedAt,
    bool online,
    bool largeBoard,
    int difficulty,
    List<SeatRecord> seats,
    List<List<int>> startBoard,
    List<MoveRecord> moves,
    List<List<int>> finalBoard)
{
    /// <summary>How many moves (not board steps) the game had.</summary>
    [JsonIgnore] public int moveCount => moves.Count(m => !m.isBoard);

    /// <summary>The seat ranked first, or null when no rank was kept.</summary>
    [JsonIgnore] public SeatRecord? winner => seats.FirstOrDefault(s => s.rank == 1);
}

[JsonSerializable(typeof(List<GameRecord>))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class HistoryJson : JsonSerializerContext;
