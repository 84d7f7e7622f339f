namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>Recorded root moves as comparable lines, from the literal and from the fast search.</summary>
internal static class RecordedMoves
{
    public static List<string> Recorded(Dictionary<int, List<List<int>>> moves) =>
        moves.OrderBy(e => e.Key).Select(e => $"{e.Key}: " + string.Join(" ", e.Value.Select(m => $"({m[0]},{m[1]})"))).ToList();

    public static List<string> Recorded(Dictionary<int, List<(int row, int column)>> moves) =>
        moves.OrderBy(e => e.Key).Select(e => $"{e.Key}: " + string.Join(" ", e.Value.Select(m => $"({m.row},{m.column})"))).ToList();
}
