/*
 * Picks a computer move by a two-ply alpha-beta search over [owner, capacity, count] cells stored
 * at row + column * Rows. PlayCompMove starts MiniMax, which simulates each move with DemoMove;
 * DemoStepMove then recurses wave by wave until the board settles or a side is wiped out. Boards
 * travel as return values, but orb counts travel through DemoPlayerCount and DemoOppoCount, which
 * must be read before the next simulation overwrites them. Leaves use the orb difference or score,
 * which adds chains.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Services;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>
/// The computer's search written out step by step on boards held as JSON text: every simulated wave
/// parses the board and prints it again. Slow on purpose; it is the reference the fast search is held to.
/// Seats are 1 (human) and 2 (computer).
/// </summary>
public sealed class LiteralSearch(int Rows, int Columns, int difficulty)
{
    /// <summary>
    /// Maps a value to the moves that reached it. Only maximizing nodes above the leaves write
    /// here, so in the two-ply search every entry is a root move.
    /// </summary>
    public Dictionary<int, List<List<int>>> DemoMoveAI = new();
    /// <summary>
    /// Starting at 1000 means nothing recorded; each recorded move then overwrites it with a value
    /// at least as high as the best so far.
    /// </summary>
    public int DemoMaxVal = 1000;
    public int DemoPlayerCount;
    public int DemoOppoCount;
    /// <summary>What the root <see cref="MiniMax"/> call of the last <see cref="PlayCompMove"/> returned.</summary>
    public int? LastRootValue;

    public static string BoardText(List<List<int>> map) => JsonSerializer.Serialize(map);

    /// <summary>The chosen [row, column], and whether the fallback asked for the menu.</summary>
    public (List<int> move, bool menu) PlayCompMove(List<List<int>> Map, bool isPlayedOnce, IRandom random)
    {
        LastRootValue = null;
        // This level draws evenly from the cells seat 2 may play and leaves the recorded moves and
        // LastRootValue without a search result.
        if (difficulty == 1)
        {
            var cells = new List<List<int>>();
            for (int row = 0; row < Rows; row++)
                for (int column = 0; column < Columns; column++)
                {
                    int owner = Map[row + column * Rows][0];
                    if (owner == 2 || owner == 0) cells.Add(new List<int> { row, column });
                }
            return (cells[random.Range(0, cells.Count)], false);
        }
        string board = BoardText(Map);
        // Here oppoCount is the human's orbs and playrCount the computer's, because the computer
        // moves at the root.
        int oppoCount = 0, playrCount = 0;
        foreach (var cell in Map)
        {
            if (cell[0] == 1) oppoCount += cell[2];
            if (cell[0] == 2) playrCount += cell[2];
        }
        // MiniMax only adds to the dictionary, so moves from an earlier search would otherwise
        // join the draw.
        DemoMoveAI.Clear();
        DemoMaxVal = 1000;
        LastRootValue = MiniMax(board, 2, -10000000, 10000000, true, playrCount, oppoCount);
        // MiniMax records nothing when either side has no orbs, as when the computer has yet to
        // place its first one; the fallback then chooses.
        if (DemoMaxVal == 1000) return getRandomeMoveOfComp(Map, isPlayedOnce);
        var moves = DemoMoveAI[DemoMaxVal];
        return (moves[random.Range(0, moves.Count)], false);
    }

    /// <summary>
    /// Draws nothing at random: an opening takes (0, 0) if free, else the last column of row 0.
    /// Later calls take the first playable cell in row order, or (0, 0) with the menu flag when
    /// none is left.
    /// </summary>
    public (List<int> move, bool menu) getRandomeMoveOfComp(List<List<int>> Map, bool isPlayedOnce)
    {
        if (!isPlayedOnce) return (Map[0][0] == 0 ? new List<int> { 0, 0 } : new List<int> { 0, Columns - 1 }, false);
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                int owner = Map[row + column * Rows][0];
                if (owner == 2 || owner == 0) return (new List<int> { row, column }, false);
            }
        return (new List<int> { 0, 0 }, true);
    }

    /// <summary>
    /// Both counts are seen from the side to move, while the returned value is always from the
    /// computer's side: high is good for seat 2.
    /// </summary>
    public int MiniMax(string board, int depth, int alpha, int beta, bool maximizing, int playrCount, int oppoCount)
    {
        // Wipe-outs are tested before depth, so a finished game gets its full value even at a
        // leaf.
        if (oppoCount == 0) return maximizing ? 10000000 : -10000000;
        if (playrCount == 0) return maximizing ? -10000000 : 10000000;
        if (depth <= 0)
        {
            // Either branch yields computer minus human: 7 orbs against 4 gives 3 whoever is to
            // move.
            if (difficulty == 2) return maximizing ? playrCount - oppoCount : oppoCount - playrCount;
            if (difficulty == 3) return maximizing ? score(board, 2) : -score(board, 1);
            return 0;
        }
        var cells = JsonNode.Parse(board)!.AsArray();
        if (maximizing)
        {
            int best = -10000000;
            for (int row = 0; row < Rows; row++)
                for (int column = 0; column < Columns; column++)
                {
                    int owner = (int)cells[row + column * Rows]![0]!;
                    if (owner != 2 && owner != 0) continue;
                    string child = DemoMove(board, 2, row, column, playrCount, oppoCount);
                    // The human moves next, so its count goes first. The arguments are read before
                    // the nested call can overwrite the fields.
                    int v = MiniMax(child, depth - 1, alpha, beta, false, DemoOppoCount, DemoPlayerCount);
                    // Equality counts as well, so ties gather under one value and PlayCompMove can
                    // draw among them.
                    if (v >= best)
                    {
                        DemoMaxVal = v;
                        if (!DemoMoveAI.ContainsKey(v)) DemoMoveAI[v] = new List<List<int>>();
                        DemoMoveAI[v].Add(new List<int> { row, column });
                    }
                    best = Math.Max(best, v);
                    alpha = Math.Max(alpha, v);
                    // At the root beta is 10000000, so the first winning move ends the search.
                    if (alpha >= beta) return best;
                }
            return best;
        }
        else
        {
            int best = 10000000;
            for (int row = 0; row < Rows; row++)
                for (int column = 0; column < Columns; column++)
                {
                    int owner = (int)cells[row + column * Rows]![0]!;
                    if (owner != 1 && owner != 0) continue;
                    string child = DemoMove(board, 1, row, column, playrCount, oppoCount);
                    // After a human move the computer is next, so its count leads; minimizing
                    // nodes record no moves.
                    int v = MiniMax(child, depth - 1, alpha, beta, true, DemoPlayerCount, DemoOppoCount);
                    best = Math.Min(best, v);
                    beta = Math.Min(beta, v);
                    if (alpha >= beta) return best;
                }
            return best;
        }
    }

    public string DemoMove(string thisBoard, int player, int row, int column, int playerCount, int OppoCount)
    {
        var cells = JsonNode.Parse(thisBoard)!.AsArray();
        var cell = cells[row + column * Rows]!.AsArray();
        cell[2] = (int)cell[2]! + 1;
        cell[0] = player;
        return DemoStepMove(cells.ToJsonString(), player, $"[[{row},{column}]]", playerCount + 1, OppoCount);
    }

    /// <summary>
    /// Resolves one wave. All listed cells burst before any orb lands, so a landing orb can only
    /// cause a burst in the next wave.
    /// </summary>
    public string DemoStepMove(string thisBoard, int player, string array, int playerCount, int OppoCount)
    {
        var cells = JsonNode.Parse(thisBoard)!.AsArray();
        var list = JsonNode.Parse(array)!.AsArray();
        var arrivals = new JsonArray();
        foreach (var pair in list)
        {
            int row = (int)pair![0]!, column = (int)pair[1]!;
            var cell = cells[row + column * Rows]!.AsArray();
            int capacity = (int)cell[1]!;
            // A cell holds up to its capacity and bursts above it, losing capacity + 1 orbs. A
            // corner of capacity 1 with 2 orbs empties and becomes unowned; leftover orbs keep
            // their owner.
            if ((int)cell[2]! > capacity)
            {
                cell[2] = (int)cell[2]! - (capacity + 1);
                if ((int)cell[2]! == 0) cell[0] = 0;
                // A JsonNode can have only one parent, so adding the neighbour without cloning it
                // would throw.
                foreach (var neighbour in JsonNode.Parse(Board.getNeighborsJson(Rows, Columns, row, column))!.AsArray())
                    arrivals.Add(neighbour!.DeepClone());
            }
        }
        if (arrivals.Count == 0)
        {
            SetCounts(player, playerCount, OppoCount);
            return cells.ToJsonString();
        }
        foreach (var pair in arrivals)
        {
            var cell = cells[(int)pair![0]! + (int)pair[1]! * Rows]!.AsArray();
            int owner = (int)cell[0]!;
            // Only the orbs already in a captured cell change sides; the arriving orb is in the
            // mover's total. Capturing 2 turns 2 against 3 into 4 against 1.
            if (owner != 0 && owner != player)
            {
                OppoCount -= (int)cell[2]!;
                playerCount += (int)cell[2]!;
            }
            cell[0] = player;
            cell[2] = (int)cell[2]! + 1;
        }
        SetCounts(player, playerCount, OppoCount);
        // Stopping at a wipe-out can leave cells over capacity, but a crowded board with one owner
        // might never settle.
        if (OppoCount == 0 || playerCount == 0) return cells.ToJsonString();
        // A cell hit twice is listed twice; the second visit bursts it again only if it is still
        // over capacity.
        return DemoStepMove(cells.ToJsonString(), player, arrivals.ToJsonString(), playerCount, OppoCount);
    }

    /// <summary>
    /// Callers pass the mover's count first; this turns the pair round for seat 1 so the fields
    /// stay computer, then human.
    /// </summary>
    private void SetCounts(int player, int playerCount, int OppoCount)
    {
        if (player == 2)
        {
            DemoPlayerCount = playerCount;
            DemoOppoCount = OppoCount;
        }
        else
        {
            DemoPlayerCount = OppoCount;
            DemoOppoCount = playerCount;
        }
    }

    /// <summary>
    /// Place, threat and critical terms cover cells of both seats; the player decides only which
    /// orbs are its own, which neighbours threaten and whose chains count.
    /// </summary>
    public int score(string board, int player)
    {
        var cells = JsonNode.Parse(board)!.AsArray();
        int own = 0, sum = 0;
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                var cell = cells[row + column * Rows]!;
                int owner = (int)cell[0]!, capacity = (int)cell[1]!, count = (int)cell[2]!;
                if (owner == player) own += count;
                bool threat = false;
                foreach (var neighbour in JsonNode.Parse(Board.getNeighborsJson(Rows, Columns, row, column))!.AsArray())
                {
                    var other = cells[(int)neighbour![0]! + (int)neighbour[1]! * Rows]!;
                    int otherOwner = (int)other[0]!;
                    if ((int)other[2]! == (int)other[1]! && otherOwner != 0 && otherOwner != player)
                    {
                        // Each threatening neighbour costs the cell again: an inner cell of
                        // capacity 3 loses 1 per orb, a corner of capacity 1 loses 3.
                        sum += count * (capacity - 4);
                        threat = true;
                    }
                }
                // One threat forfeits both bonuses. Unthreatened, a corner with its single
                // critical orb earns 3 + 2 = 5.
                if (!threat)
                {
                    if ((row == 0 || row == Rows - 1) && (column == 0 || column == Columns - 1)) sum += 3 * count;
                    else if (Board.isNotACornerButAnEdge(Rows, Columns, row, column)) sum += 2 * count;
                    if (count == capacity) sum += 2 * count;
                }
            }
        return sum + own + 2 * chains(board, player);
    }

    /// <summary>
    /// Counts distinct keys of the player's critical cells that touch another such cell, so a lone
    /// critical cell adds nothing.
    /// </summary>
    public int chains(string thisBoard, int player)
    {
        var cells = JsonNode.Parse(thisBoard)!.AsArray();
        var set = new HashSet<string>();
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                // Without a separator, (1, 10) and (11, 0) share the key "110" and count once.
                string key = $"{row}{column}";
                // A known key ends the whole row, not just this cell: with pairs at columns 1-2
                // and 4-5 of row 0, the scan stops at column 2.
                if (set.Contains(key)) break;
                var cell = cells[row + column * Rows]!;
                if ((int)cell[2]! != (int)cell[1]! || (int)cell[0]! != player) continue;
                int found = 0;
                foreach (var neighbour in JsonNode.Parse(Board.getNeighborsJson(Rows, Columns, row, column))!.AsArray())
                {
                    int r = (int)neighbour![0]!, c = (int)neighbour[1]!;
                    var other = cells[r + c * Rows]!;
                    if ((int)other[2]! == (int)other[1]! && (int)other[0]! == player)
                    {
                        set.Add($"{r}{c}");
                        found++;
                    }
                }
                if (found > 0) set.Add(key);
            }
        }
        return set.Count;
    }
}
