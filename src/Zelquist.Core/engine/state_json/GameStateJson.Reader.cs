/*
 * Turns game state text into a `Game` in one forward pass. `GetGame` encodes the string into a
 * pooled UTF-8 buffer and lets `Read` walk the top-level members in whatever order they come, with
 * `ReadMap`, `ReadSeats` and `ReadTopLevel` taking the values. One `Utf8JsonReader` is passed by
 * reference through them all, and each helper must leave it on the last token of the value it
 * took, or the loops lose their place. What depends on several members (board size, state, the
 * seat list) is settled only after the closing brace.
 */
using System.Buffers;
using System.Text;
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
        byte[] utf8;
        int length;
        try
        {
            // `GetMaxByteCount` is an upper bound (10 chars give 33 bytes), so the encoding cannot
            // run out of room. The rented array may be longer still and hold old bytes past the
            // text, which is why `length` is kept and the reader sees only that slice.
            utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(jsonStr.Length));
            length = StrictUtf8.GetBytes(jsonStr, utf8);
        }
        catch (ArgumentException e)
        {
            throw new GameStateFormatException("game state is not valid text", e);
        }
        try
        {
            // The span is taken as the whole text, so input that breaks off raises `JsonException`
            // instead of making `Read` return false. The helpers rely on this when they call
            // `r.Read()` without checking its result.
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length));
            return Read(ref reader);
        }
        catch (JsonException e)
        {
            throw new GameStateFormatException("game state is not JSON", e);
        }
        catch (InvalidOperationException e)
        {
            // GetString refuses escaped texts that are not valid UTF-16.
            throw new GameStateFormatException("game state holds an unreadable text", e);
        }
        finally
        {
            // The buffer can go back here because the texts put into the game are strings of their
            // own, not views of these bytes. This also runs when `Read` throws a
            // `GameStateFormatException`, which passes both catches unwrapped.
            ArrayPool<byte>.Shared.Return(utf8);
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
            // A refused text yields a fresh game, not a half-read one, so only the return value
            // tells failure from success. A null text takes this path too, as an empty one.
            game = new Game();
            return false;
        }
    }

    /// <summary>
    /// Throws on a lone surrogate, where `Encoding.UTF8` would quietly put U+FFFD in its place and
    /// so alter a name or key. The exception is an `ArgumentException`, which `GetGame` catches.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static Game Read(ref Utf8JsonReader r)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            throw new GameStateFormatException("game state is not an object");
        var g = new Game();
        var seats = new List<PlayerData>(MaxSeats);
        string state = "";
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            // Names match exactly, case included, so "map" ends up among the skipped members. A
            // repeated "Map" replaces the earlier one, while a repeated "Players" adds to the
            // seats already collected.
            if (r.ValueTextEquals("Map"u8))
            {
                r.Read();
                g.Map = ReadMap(ref r);
                continue;
            }
            if (r.ValueTextEquals("Players"u8))
            {
                r.Read();
                // Seats are only collected here, since "TotalPlayer", which bounds their turns,
                // may come later in the text.
                ReadSeats(ref r, seats);
                continue;
            }
            ReadTopLevel(ref r, ref g, ref state);
        }
        // White space after the closing brace is accepted. Further content is refused, here or by
        // the reader's own `JsonException`, which `GetGame` wraps.
        if (r.Read()) throw new GameStateFormatException("text after the game state");
        // Must come before the list below is sized from this number. The check sees the value
        // after lenient reading: "8.9" is cut to 8 and passes, 9 is refused, and a number beyond
        // 32 bits has already become 0.
        if (g.totalPlayer is < 0 or > MaxSeats)
            throw new GameStateFormatException($"TotalPlayer {g.totalPlayer} is outside 0 to {MaxSeats}");
        g.mapSize = Board.SizeOf(g.Rows, g.Columns);
        g.currentState = StateOf(state);
        // One entry more than there are players, so that a turn number is the index: 2 players
        // give entries 0, 1 and 2. The writers start at 1 and leave entry 0 out. Turns the text
        // does not mention keep a new `PlayerData`.
        g.players = new List<PlayerData>(g.totalPlayer + 1);
        for (int i = 0; i <= g.totalPlayer; i++) g.players.Add(new PlayerData());
        foreach (var seat in seats)
        {
            if (seat.muTurn < 0 || seat.muTurn > g.totalPlayer)
                throw new GameStateFormatException($"MyTurn {seat.muTurn} is outside 0 to {g.totalPlayer}");
            // Placed by "MyTurn", not by position in the array: seats with turns 2 and 1 land in
            // entries 2 and 1. If two share a turn the later one wins, and an unreadable turn
            // counts as 0.
            g.players[seat.muTurn] = seat;
        }
        return g;
    }

    /// <summary>Reads one top-level member other than "Map" and "Players"; unknown members are skipped.</summary>
    private static void ReadTopLevel(ref Utf8JsonReader r, ref Game g, ref string state)
    {
        // Each branch steps from the name to its value before reading it. "IsPrivate" goes through
        // `Int`, so 1 and "1" mean private, while a JSON true reads as 0 and does not. For unknown
        // names, `Skip` passes over a whole object or array.
        if (r.ValueTextEquals("TotalPlayer"u8)) { r.Read(); g.totalPlayer = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("CurrentTurn"u8)) { r.Read(); g.currentTurn = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("PlayerLostCount"u8)) { r.Read(); g.playerLostCount = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("PlayerLeftCount"u8)) { r.Read(); g.playerLeftCount = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("Rows"u8)) { r.Read(); g.Rows = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("Columns"u8)) { r.Read(); g.Columns = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("Key"u8)) { r.Read(); g.key = JsonTokenReading.Text(ref r); }
        else if (r.ValueTextEquals("difficultyForVsComputer"u8)) { r.Read(); g.difficultyForVsComputer = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("IsOnline"u8)) { r.Read(); g.IsOnline = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("Seconds"u8)) { r.Read(); g.seconds = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("SecondsForWaiting"u8)) { r.Read(); g.SecondsForWaiting = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("IsPrivate"u8)) { r.Read(); g.isPrivate = JsonTokenReading.Int(ref r) == 1; }
        else if (r.ValueTextEquals("TotalWaitingTime"u8)) { r.Read(); g.TotalWaitingTime = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("GameState"u8)) { r.Read(); state = JsonTokenReading.Text(ref r); }
        else { r.Read(); r.Skip(); }
    }

    private static List<List<int>> ReadMap(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new GameStateFormatException("Map is not an array");
        var cells = new List<List<int>>(160);
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw new GameStateFormatException("a cell of Map is not an array");
            // Cells come out with exactly three numbers: [5] becomes 5, 0, 0 and [1,2,3,4] becomes
            // 1, 2, 3.
            var cell = new List<int>(3) { 0, 0, 0 };
            int slot = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                // Read even when the slots are full, because `Int` also skips nested containers.
                // In [1,2,3,[4]] the inner closing bracket would otherwise end the cell too early.
                int value = JsonTokenReading.Int(ref r);
                if (slot < 3) cell[slot++] = value;
            }
            cells.Add(cell);
        }
        return cells;
    }

    private static void ReadSeats(ref Utf8JsonReader r, List<PlayerData> seats)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new GameStateFormatException("Players is not an array");
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw new GameStateFormatException("a seat of Players is not an object");
            // No member read below sets the colour, so each seat from the text keeps this one.
            var seat = new PlayerData { color = Color.clear };
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName) ReadSeatMember(ref r, ref seat);
            seats.Add(seat);
        }
    }

    private static void ReadSeatMember(ref Utf8JsonReader r, ref PlayerData p)
    {
        // The lenient readings let one chain serve both writers: "True" and true give the same
        // flag, "3" and 3 the same number.
        if (r.ValueTextEquals("HasLeft"u8)) { r.Read(); p.hasLeft = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("IsWin"u8)) { r.Read(); p.isWon = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("IsLost"u8)) { r.Read(); p.isLost = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("Name"u8)) { r.Read(); p.name = JsonTokenReading.Text(ref r); }
        else if (r.ValueTextEquals("IsMultiplayer"u8)) { r.Read(); p.isMultiplayer = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("MyTurn"u8)) { r.Read(); p.muTurn = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("RemovedOrbs"u8)) { r.Read(); p.RemovedOrbs = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("Uid"u8)) { r.Read(); p.uid = JsonTokenReading.Text(ref r); }
        else if (r.ValueTextEquals("IsComputerPlayer"u8)) { r.Read(); p.isComputerPlayer = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("Live"u8)) { r.Read(); p.live = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("IsFB"u8)) { r.Read(); p.IsFB = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("ProfileLink"u8)) { r.Read(); p.ProfileLink = JsonTokenReading.Text(ref r); }
        else if (r.ValueTextEquals("Rank"u8)) { r.Read(); p.rank = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("IsPlayedOnce"u8)) { r.Read(); p.isPlayedOnce = JsonTokenReading.Bool(ref r); }
        else if (r.ValueTextEquals("NoOfBalls"u8)) { r.Read(); p.noOfBalls = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("Country"u8)) { r.Read(); p.country = JsonTokenReading.Text(ref r); }
        else if (r.ValueTextEquals("Wins"u8)) { r.Read(); p.Wins = JsonTokenReading.Int(ref r); }
        else if (r.ValueTextEquals("Losses"u8)) { r.Read(); p.Losses = JsonTokenReading.Int(ref r); }
        else { r.Read(); r.Skip(); }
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
