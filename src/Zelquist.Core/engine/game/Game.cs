using Zelquist.Platform.Views;

namespace Zelquist.Core.engine.game;

/// <summary>
/// The whole state of one game. A value record: assigning copies the fields while the board, the
/// seat list and the view references are shared, which the rules rely on when they write a seat
/// back. Operations that change a game take it by <c>ref</c>.
/// </summary>
public struct Game
{
    public mapSizeEnum mapSize;
    public GameState currentState;
    public bool IsOnline;
    public int totalPlayer;
    public int currentTurn;
    public int Rows;
    public int Columns;
    /// <summary>Rows x Columns cells; cell (row, column) at row + column x Rows; each [owner, capacity, count].</summary>
    public List<List<int>> Map;
    /// <summary>One cell view per cell in board index order; never serialized.</summary>
    public List<View> places;
    /// <summary>Entry 0 is a blank placeholder; seat n is entry n.</summary>
    public List<PlayerData> players;
    public View? mapObject;
    public View? boxClickObj;
    public int playerLostCount;
    public int playerLeftCount;
    public string key;
    public int seconds;
    public bool isPrivate;
    public int TotalWaitingTime;
    public int SecondsForWaiting;
    public int difficultyForVsComputer;

    /// <summary>An empty game: no cells, no seats, key "".</summary>
    public Game()
    {
        Map = new List<List<int>>();
        places = new List<View>();
        players = new List<PlayerData>();
        key = "";
    }

    /// <summary>
    /// A fresh local game as the setup panels build it: board from <see cref="Board.CreateMap"/>,
    /// seats 1..n from <paramref name="seats"/>, key "0", turn 1, state Creating.
    /// </summary>
    public static Game NewLocal(mapSizeEnum size, IReadOnlyList<PlayerData> seats, int difficulty = 0)
    {
        var (rows, columns) = Board.Dimensions(size);
        var game = new Game
        {
            mapSize = size,
            currentState = GameState.Creating,
            totalPlayer = seats.Count,
            currentTurn = 1,
            Rows = rows,
            Columns = columns,
            Map = Board.CreateMap(rows, columns),
            key = "0",
            difficultyForVsComputer = difficulty,
        };
        game.players.Add(new PlayerData());
        for (int i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            seat.muTurn = i + 1;
            game.players.Add(seat);
        }
        return game;
    }
}
