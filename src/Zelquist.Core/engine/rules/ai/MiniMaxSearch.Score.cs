namespace Zelquist.Core.engine.rules.ai;

/// <summary>Hard difficulty's position score and the linked critical cells it rewards.</summary>
public sealed partial class MiniMaxSearch
{
    // Chain key set: a key is in the set when its mark equals the current stamp.
    private readonly int[] chainMarks;
    private int chainStamp;

    /// <summary>
    /// The player's orbs, plus for every cell: count x (capacity - 4) per critical neighbour of another seat,
    /// or, with no such neighbour, 3 x count on a corner, 2 x count on another edge cell and 2 x count more
    /// when the cell is critical itself; plus twice the player's linked critical cells.
    /// </summary>
    private int Score(int[] owner, int[] count, int player)
    {
        var capacity = g.Capacity;
        var start = g.NeighbourStart;
        var neighbours = g.Neighbours;
        var edgeWeight = g.EdgeWeight;
        int own = 0, sum = 0;
        for (int cell = 0; cell < count.Length; cell++)
        {
            int n = count[cell];
            // Every term is a multiple of the count, so empty cells add nothing.
            if (n == 0) continue;
            if (owner[cell] == player) own += n;
            int threats = 0;
            for (int j = start[cell], end = start[cell + 1]; j < end; j++)
            {
                int next = neighbours[j];
                if (count[next] == capacity[next] && owner[next] != 0 && owner[next] != player) threats++;
            }
            if (threats != 0)
            {
                sum += threats * n * (capacity[cell] - 4);
            }
            else
            {
                sum += edgeWeight[cell] * n;
                if (n == capacity[cell]) sum += 2 * n;
            }
        }
        return sum + own + 2 * Chains(owner, count, player);
    }

    /// <summary>
    /// Visiting rows in order and each row up to the first cell whose key is already taken, the keys of the
    /// player's critical cells that have a critical neighbour of the player, and of those neighbours.
    /// </summary>
    private int Chains(int[] owner, int[] count, int player)
    {
        var capacity = g.Capacity;
        var start = g.NeighbourStart;
        var neighbours = g.Neighbours;
        var keys = g.ChainKey;
        var order = g.VisitOrder;
        if (chainStamp == int.MaxValue)
        {
            Array.Clear(chainMarks);
            chainStamp = 0;
        }
        int stamp = ++chainStamp;
        int size = 0;
        for (int row = 0; row < g.Rows; row++)
        {
            for (int k = row * g.Columns, end = k + g.Columns; k < end; k++)
            {
                int cell = order[k];
                if (chainMarks[keys[cell]] == stamp) break;
                if (owner[cell] != player || count[cell] != capacity[cell]) continue;
                bool linked = false;
                for (int j = start[cell], last = start[cell + 1]; j < last; j++)
                {
                    int next = neighbours[j];
                    if (owner[next] != player || count[next] != capacity[next]) continue;
                    linked = true;
                    if (chainMarks[keys[next]] != stamp)
                    {
                        chainMarks[keys[next]] = stamp;
                        size++;
                    }
                }
                if (linked && chainMarks[keys[cell]] != stamp)
                {
                    chainMarks[keys[cell]] = stamp;
                    size++;
                }
            }
        }
        return size;
    }

    /// <summary>The search value of a board in text form, as <see cref="MiniMax(int[],int[],int,int,int,bool,int,int)"/>.</summary>
    /// <exception cref="ArgumentException">a board or counts the search never passes.</exception>
    public int MiniMax(string board, int depth, int alpha, int beta, bool maximizing, int playrCount, int oppoCount)
    {
        var (owner, count) = ReadForMove(board, maximizing ? ComputerSeat : HumanSeat, playrCount, oppoCount);
        return MiniMax(owner, count, depth, alpha, beta, maximizing, playrCount, oppoCount);
    }

    /// <summary>Hard difficulty's position score of a board in text form for <paramref name="player"/>.</summary>
    public int Score(string board, int player)
    {
        var (owner, count) = ReadBoard(board);
        return Score(owner, count, player);
    }

    /// <summary>The number of linked critical cells of <paramref name="player"/> on a board in text form.</summary>
    public int Chains(string thisBoard, int player)
    {
        var (owner, count) = ReadBoard(thisBoard);
        return Chains(owner, count, player);
    }
}
