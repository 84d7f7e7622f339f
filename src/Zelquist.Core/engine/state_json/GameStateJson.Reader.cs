using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;

namespace Zelquist.Core.engine.state_json;

public static partial class GameStateJson
{
    /// <summary>Most seats a game can have; a larger "TotalPlayer" would only make the reader allocate.</summary>
    public const int MaxSeats = 8;

    /// <summary>
    /// Builds a game from its text. Throws <see cref="GameStateFormatException"/>, with no partial result, when
    /// the text is not an object, "Map" or "Players" is not an array, a cell is not an array, a seat is not an
    /// object, "TotalPlayer" lies outside 0 to 8 or a seat's "MyTurn" outside 0 to "TotalPlayer".
    /// </summary>
    public static Game GetGame(string jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) throw new GameStateFormatException("empty game state");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(jsonStr);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new GameStateFormatException("game state is not JSON", e);
        }
        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // GetString refuses escaped texts that are not valid UTF-16.
                throw new GameStateFormatException("game state holds an unreadable text", e);
            }
        }
    }

    /// <summary>Like <see cref="GetGame"/>, but says false instead of throwing.</summary>
    public static bool TryGetGame(string? jsonStr, out Game game)
    {
        try
        {
            game = GetGame(jsonStr ?? "");
            return true;
        }
        catch (GameStateFormatException)
        {
            game = new Game();
            return false;
        }
    }

    private static Game Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new GameStateFormatException("game state is not an object");
        var g = new Game
        {
            totalPlayer = JsonReading.Int(root, "TotalPlayer"u8),
            currentTurn = JsonReading.Int(root, "CurrentTurn"u8),
            playerLostCount = JsonReading.Int(root, "PlayerLostCount"u8),
            playerLeftCount = JsonReading.Int(root, "PlayerLeftCount"u8),
            Rows = JsonReading.Int(root, "Rows"u8),
            Columns = JsonReading.Int(root, "Columns"u8),
            key = JsonReading.Text(root, "Key"u8),
            difficultyForVsComputer = JsonReading.Int(root, "difficultyForVsComputer"u8),
        };
        if (g.totalPlayer is < 0 or > MaxSeats)
            throw new GameStateFormatException($"TotalPlayer {g.totalPlayer} is outside 0 to {MaxSeats}");
        g.mapSize = Board.SizeOf(g.Rows, g.Columns);
        g.Map = ReadMap(root);
        g.IsOnline = JsonReading.Bool(root, "IsOnline"u8);
        g.seconds = JsonReading.Int(root, "Seconds"u8);
        g.SecondsForWaiting = JsonReading.Int(root, "SecondsForWaiting"u8);
        g.isPrivate = JsonReading.Int(root, "IsPrivate"u8) == 1;
        g.TotalWaitingTime = JsonReading.Int(root, "TotalWaitingTime"u8);
        g.players = ReadSeats(root, g.totalPlayer);
        g.currentState = StateOf(JsonReading.Text(root, "GameState"u8));
        return g;
    }

    private static List<List<int>> ReadMap(JsonElement root)
    {
        if (!root.TryGetProperty("Map"u8, out var map)) return new List<List<int>>();
        if (map.ValueKind != JsonValueKind.Array) throw new GameStateFormatException("Map is not an array");
        var cells = new List<List<int>>(map.GetArrayLength());
        foreach (var element in map.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Array) throw new GameStateFormatException("a cell of Map is not an array");
            var cell = new List<int>(3) { 0, 0, 0 };
            int slot = 0;
            foreach (var value in element.EnumerateArray())
            {
                cell[slot] = JsonReading.Int(value);
                if (++slot == 3) break;
            }
            cells.Add(cell);
        }
        return cells;
    }

    private static List<PlayerData> ReadSeats(JsonElement root, int totalPlayer)
    {
        var players = new List<PlayerData>(totalPlayer + 1);
        for (int i = 0; i <= totalPlayer; i++) players.Add(new PlayerData());
        if (!root.TryGetProperty("Players"u8, out var seats)) return players;
        if (seats.ValueKind != JsonValueKind.Array) throw new GameStateFormatException("Players is not an array");
        foreach (var s in seats.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.Object) throw new GameStateFormatException("a seat of Players is not an object");
            var seat = new PlayerData
            {
                hasLeft = JsonReading.Bool(s, "HasLeft"u8),
                isWon = JsonReading.Bool(s, "IsWin"u8),
                isLost = JsonReading.Bool(s, "IsLost"u8),
                name = JsonReading.Text(s, "Name"u8),
                isMultiplayer = JsonReading.Bool(s, "IsMultiplayer"u8),
                rank = JsonReading.Int(s, "Rank"u8),
                muTurn = JsonReading.Int(s, "MyTurn"u8),
                RemovedOrbs = JsonReading.Bool(s, "RemovedOrbs"u8),
                uid = JsonReading.Text(s, "Uid"u8),
                isComputerPlayer = JsonReading.Bool(s, "IsComputerPlayer"u8),
                live = JsonReading.Int(s, "Live"u8),
                IsFB = JsonReading.Int(s, "IsFB"u8),
                ProfileLink = JsonReading.Text(s, "ProfileLink"u8),
                isPlayedOnce = JsonReading.Bool(s, "IsPlayedOnce"u8),
                noOfBalls = JsonReading.Int(s, "NoOfBalls"u8),
                country = JsonReading.Text(s, "Country"u8),
                Wins = JsonReading.Int(s, "Wins"u8),
                Losses = JsonReading.Int(s, "Losses"u8),
                color = Color.clear,
            };
            if (seat.muTurn < 0 || seat.muTurn > totalPlayer)
                throw new GameStateFormatException($"MyTurn {seat.muTurn} is outside 0 to {totalPlayer}");
            players[seat.muTurn] = seat;
        }
        return players;
    }

    /// <summary>Exact names only; anything else, or nothing, is Ready.</summary>
    private static GameState StateOf(string name) => name switch
    {
        "Ready" => GameState.Ready,
        "Creating" => GameState.Creating,
        "Created" => GameState.Created,
        "Wait" => GameState.Wait,
        "Moving" => GameState.Moving,
        "Moved" => GameState.Moved,
        "Gameover" => GameState.Gameover,
        _ => GameState.Ready,
    };
}
