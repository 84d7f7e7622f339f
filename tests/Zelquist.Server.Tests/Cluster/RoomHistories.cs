using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// What the players of two-seat rooms were sent, over all their connections, checked for one line of play per
/// room, in order. A state's move number is the orbs on its board: a move adds one, a burst only moves them, and a
/// two-seat game clears no seat's orbs before its end. So every state of one move number must show the same board,
/// every room end the same ranks, and every relayed "play" must be the move that leads from the last board its
/// connection had to the next; a connection's boards never go back. A play that is a move of that line but not
/// the next one (it came ahead of the state before it, or behind the one after it) is counted and reported too.
/// </summary>
public sealed class RoomHistories
{
    private const int Reordered = 3;
    private readonly Dictionary<(string Room, int Move), (string Json, string Layout, string Where)> boards = new();
    private readonly Dictionary<string, (string Ranks, string Where)> ends = new(StringComparer.Ordinal);
    private readonly List<(string Room, int After, ToClient.Play Play, string Where)> plays = new();
    private readonly List<string> forks = new();

    /// <summary>States read, by room.</summary>
    public Dictionary<string, int> States { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the frames of one connection, in the order it got them.</summary>
    public void Add(string connection, IEnumerable<ToClient.Message> frames)
    {
        string? room = null;
        int move = 0, index = 0;
        foreach (var frame in frames)
        {
            var where = $"{connection} frame {++index}";
            if (frame is ToClient.Play play && room is not null) plays.Add((room, move, play, where));
            if (frame is not ToClient.State state) continue;
            var game = GameStateJson.GetGame(state.GameJson);
            if (game.currentState == GameState.Ready)
            {
                if (game.key == room && Orbs(game) < move)
                    forks.Add($"room {room}: board {Orbs(game)} ({where}) came after board {move} on the same connection");
                (room, move) = (game.key, Orbs(game));
                var layout = Layout(game);
                if (!boards.TryGetValue((room, move), out var earlier)) boards[(room, move)] = (state.GameJson, layout, where);
                else if (earlier.Layout != layout) forks.Add($"room {room}, move {move}: {earlier.Layout} ({earlier.Where}) against {layout} ({where})");
            }
            else if (game.currentState == GameState.Gameover)
            {
                room = game.key;
                var ranks = string.Join(' ', game.players.Skip(1).Select(p => $"{p.uid}={p.rank}"));
                if (!ends.TryGetValue(room, out var earlier)) ends[room] = (ranks, where);
                else if (earlier.Ranks != ranks) forks.Add($"room {room}, end: {earlier.Ranks} ({earlier.Where}) against {ranks} ({where})");
            }
            else continue;
            States[game.key] = States.GetValueOrDefault(game.key) + 1;
        }
    }

    /// <summary>Plays that reached their connection out of turn with the states around them.</summary>
    public int OutOfOrder { get; private set; }

    /// <summary>Boards, ends and plays that do not fit one line of play in order: empty when every room kept to one.</summary>
    public List<string> Forks()
    {
        var found = new List<string>(forks);
        OutOfOrder = 0;
        foreach (var (room, after, play, where) in plays)
        {
            if (Leads(room, after + 1, play)) continue;
            int made = Enumerable.Range(after + 1 - Reordered, 2 * Reordered + 1).FirstOrDefault(move => Leads(room, move, play));
            if (made != 0)
            {
                OutOfOrder++;
                found.Add($"room {room}: seat {play.player} at {play.Row},{play.Column} ({where}) is move {made}, out of order after board {after}");
            }
            else found.Add($"room {room}: seat {play.player} at {play.Row},{play.Column} ({where}) is no move near board {after}");
        }
        return found;
    }

    /// <summary>True when the play is move <paramref name="move"/>: its seat was to move on the board before and the rules turn that into the board of this move, where one was seen.</summary>
    private bool Leads(string room, int move, ToClient.Play play)
    {
        if (!boards.TryGetValue((room, move - 1), out var before)) return false;
        var game = GameStateJson.GetGame(before.Json);
        if (game.currentTurn != play.player) return false;
        if (!MoveResolver.ResolveMove(ref game, play.Row, play.Column).Accepted) return false;
        return !boards.TryGetValue((room, move), out var next) || next.Layout == Layout(game);
    }

    private static int Orbs(Game game) => game.Map.Sum(cell => cell[Board.Count]);

    private static string Layout(Game game) => string.Join(' ', game.Map.Select(cell => $"{cell[Board.Owner]}:{cell[Board.Count]}"));
}
