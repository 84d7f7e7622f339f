namespace Zelquist.Core.engine.rules.ai;

/// <summary>
/// The computer's two-ply minimax with alpha-beta cut-offs, and the bookkeeping that decides which
/// root moves tie. The search runs on owner and count arrays: a move that cannot burst is played in
/// place and taken back, a move that bursts is played on a copy; the values, the recorded moves and
/// the counts after each simulated move are those of the same search on boards held as JSON text,
/// which <see cref="MiniMax(string,int,int,int,bool,int,int)"/>, <see cref="DemoMove"/>,
/// <see cref="DemoStepMove"/>, <see cref="Score(string,int)"/> and <see cref="Chains(string,int)"/> accept and return.
/// </summary>
public sealed partial class MiniMaxSearch
{
    public const int WinValue = 10_000_000;
    public const int LossValue = -10_000_000;
    public const int SearchDepth = 2;
    /// <summary>The value of <see cref="DemoMaxVal"/> that stands for no move found.</summary>
    public const int NoMove = 1000;

    /// <summary>The root moves found with a given search value, in the order they were found.</summary>
    public Dictionary<int, List<(int row, int column)>> DemoMoveAI { get; } = new();
    /// <summary>The last value recorded at a maximizing node: the best root value found.</summary>
    public int DemoMaxVal { get; set; } = NoMove;
    /// <summary>After a simulated move: the computer seat's orb count on the resulting board.</summary>
    public int DemoPlayerCount { get; private set; }
    /// <summary>After a simulated move: the human seat's orb count on the resulting board.</summary>
    public int DemoOppoCount { get; private set; }

    public int Rows => g.Rows;
    public int Columns => g.Columns;
    public int Difficulty { get; }
    public int ComputerSeat { get; }
    public int HumanSeat { get; }

    private readonly SearchGeometry g;
    private readonly List<(int[] owner, int[] count)> plies = new();

    /// <param name="difficulty">2 values leaves by orb difference, 3 by <see cref="Score(string,int)"/>, any other by 0.</param>
    public MiniMaxSearch(int rows, int columns, int difficulty, int computerSeat = 2, int humanSeat = 1)
    {
        if (!SearchBoardText.Fits(rows, columns))
            throw new ArgumentOutOfRangeException(nameof(rows), $"the search takes boards of 1 to {SearchBoardText.MaxCells} cells, not {rows} x {columns}");
        if (computerSeat <= 0 || humanSeat <= 0 || computerSeat == humanSeat)
            throw new ArgumentException("the computer and the human need two different seat numbers above 0");
        g = new SearchGeometry(rows, columns);
        Difficulty = difficulty;
        ComputerSeat = computerSeat;
        HumanSeat = humanSeat;
        waveCells = new int[g.Cells * 8 + 16];
        arrivalCells = new int[g.Cells * 8 + 16];
        chainMarks = new int[g.ChainKeyCount];
    }

    internal SearchGeometry Geometry => g;

    /// <summary>
    /// The value of a board for the side to move: <paramref name="playrCount"/> is that side's orb count,
    /// <paramref name="oppoCount"/> the other side's; the computer maximizes. The board is left as it was.
    /// </summary>
    internal int MiniMax(int[] owner, int[] count, int depth, int alpha, int beta, bool maximizing, int playrCount, int oppoCount) =>
        MiniMaxAt(0, owner, count, depth, alpha, beta, maximizing, playrCount, oppoCount);

    private int MiniMaxAt(int ply, int[] owner, int[] count, int depth, int alpha, int beta, bool maximizing, int playrCount, int oppoCount)
    {
        if (oppoCount == 0) return maximizing ? WinValue : LossValue;
        if (playrCount == 0) return maximizing ? LossValue : WinValue;
        if (depth <= 0) return Leaf(owner, count, maximizing, playrCount, oppoCount);

        int mover = maximizing ? ComputerSeat : HumanSeat;
        int best = maximizing ? LossValue : WinValue;
        var order = g.VisitOrder;
        var capacity = g.Capacity;
        for (int k = 0; k < order.Length; k++)
        {
            int cell = order[k];
            int previousOwner = owner[cell];
            if (previousOwner != mover && previousOwner != 0) continue;

            int moverCount = playrCount + 1, otherCount = oppoCount;
            int v;
            if (count[cell] < capacity[cell])
            {
                // No burst: the first wave ends at once, so play on this board and take the orb back after.
                owner[cell] = mover;
                count[cell]++;
                SetDemoCounts(mover, moverCount, otherCount);
                v = MiniMaxAt(ply, owner, count, depth - 1, alpha, beta, !maximizing, otherCount, moverCount);
                owner[cell] = previousOwner;
                count[cell]--;
            }
            else
            {
                var (childOwner, childCount) = Ply(ply + 1);
                owner.AsSpan().CopyTo(childOwner);
                count.AsSpan().CopyTo(childCount);
                childOwner[cell] = mover;
                childCount[cell]++;
                waveCells[0] = cell;
                RunWaves(childOwner, childCount, mover, 1, ref moverCount, ref otherCount);
                SetDemoCounts(mover, moverCount, otherCount);
                v = MiniMaxAt(ply + 1, childOwner, childCount, depth - 1, alpha, beta, !maximizing, otherCount, moverCount);
            }

            if (maximizing)
            {
                if (v >= best)
                {
                    DemoMaxVal = v;
                    Record(v, cell);
                }
                if (v > best) best = v;
                if (v > alpha) alpha = v;
            }
            else
            {
                if (v < best) best = v;
                if (v < beta) beta = v;
            }
            if (alpha >= beta) break;
        }
        return best;
    }

    private int Leaf(int[] owner, int[] count, bool maximizing, int playrCount, int oppoCount) => Difficulty switch
    {
        ComputerDifficulty.Medium => maximizing ? playrCount - oppoCount : oppoCount - playrCount,
        ComputerDifficulty.Hard => maximizing ? Score(owner, count, ComputerSeat) : -Score(owner, count, HumanSeat),
        _ => 0,
    };

    private void Record(int value, int cell)
    {
        if (!DemoMoveAI.TryGetValue(value, out var moves)) DemoMoveAI[value] = moves = new List<(int row, int column)>();
        moves.Add((g.RowOf(cell), g.ColumnOf(cell)));
    }

    /// <summary>The counts after a simulated move, named from the computer's side whoever moved.</summary>
    private void SetDemoCounts(int mover, int moverCount, int otherCount)
    {
        if (mover == ComputerSeat)
        {
            DemoPlayerCount = moverCount;
            DemoOppoCount = otherCount;
        }
        else
        {
            DemoPlayerCount = otherCount;
            DemoOppoCount = moverCount;
        }
    }

    private (int[] owner, int[] count) Ply(int ply)
    {
        while (plies.Count <= ply) plies.Add((new int[g.Cells], new int[g.Cells]));
        return plies[ply];
    }

    /// <summary>Orb totals of the two seats on a board.</summary>
    internal (int computer, int human) CountOrbs(int[] owner, int[] count)
    {
        int computer = 0, human = 0;
        for (int i = 0; i < g.Cells; i++)
        {
            if (owner[i] == ComputerSeat) computer += count[i];
            else if (owner[i] == HumanSeat) human += count[i];
        }
        return (computer, human);
    }
}
