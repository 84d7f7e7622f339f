/*
 * Pins the exact JSON that GameStateJson writes, by parsing it with JsonDocument instead of the
 * game's own reader, so that an error shared by writer and reader cannot hide. Most tests cover
 * the saved form from GetJson, where numbers and flags are strings and the member names and their
 * order are fixed by the two arrays at the top. The last test covers the server form from
 * GetStateJson, which uses other spellings and real JSON numbers and booleans. Games come from
 * SampleGames and are altered where a case needs it.
 */
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Core.Tests.engine.state_json;

public class GameStateWriterTests
{
    /// <summary>
    /// The spellings, "Secounds" included, and the mixed capitals are part of the saved format and
    /// are compared literally. Correcting one here without the writer breaks the test.
    /// </summary>
    private static readonly string[] TopLevel =
    {
        "Key", "TotalPlayer", "PlayerLostCount", "PlayerLeftCount", "Rows", "Columns", "CurrentTurn",
        "difficultyForVsComputer", "Map", "isPrivate", "IsOnline", "GameState", "Secounds", "SecoundsForWaiting",
        "TotalWaitingTime", "Players",
    };

    /// <summary>
    /// Country, Wins and Losses are absent because the saved form does not store them.
    /// </summary>
    private static readonly string[] SeatMembers =
    {
        "HasLeft", "IsWin", "IsLost", "Name", "IsMultiplayer", "MyTurn", "RemovedOrbs", "Uid", "IsComputerPlayer",
        "Live", "IsFb", "ProfileLink", "Rank", "IsPlayedOnce", "NoOfBalls",
    };

    [Fact]
    public void A_fresh_two_seat_local_game_writes_every_member_in_order_as_strings()
    {
        using var doc = JsonDocument.Parse(GameStateJson.GetJson(SampleGames.FreshLocal()));
        var root = doc.RootElement;
        // Comparing sequences checks the order as well as the names, so a member moved within the
        // writer fails here.
        Assert.Equal(TopLevel, root.EnumerateObject().Select(p => p.Name));
        var expected = new Dictionary<string, string>
        {
            ["Key"] = "0", ["TotalPlayer"] = "2", ["PlayerLostCount"] = "0", ["PlayerLeftCount"] = "0",
            ["Rows"] = "9", ["Columns"] = "6", ["CurrentTurn"] = "1", ["difficultyForVsComputer"] = "0",
            ["isPrivate"] = "0", ["IsOnline"] = "False", ["GameState"] = "Ready", ["Secounds"] = "0",
            ["SecoundsForWaiting"] = "0", ["TotalWaitingTime"] = "0",
        };
        // GetString throws on a JSON number or boolean, so this loop also proves that the values
        // are written as strings. Map and Players are arrays and get their own checks.
        foreach (var (name, value) in expected) Assert.Equal(value, root.GetProperty(name).GetString());

        var map = root.GetProperty("Map").EnumerateArray().ToList();
        // 9 rows of 6 columns give 54 cells. In an untouched board just the middle slot is filled:
        // 1 for the corner at index 0 and 3 for the inner cell at index 10.
        Assert.Equal(54, map.Count);
        Assert.Equal(new[] { "0", "1", "0" }, map[0].EnumerateArray().Select(v => v.GetString()));
        Assert.Equal(new[] { "0", "3", "0" }, map[10].EnumerateArray().Select(v => v.GetString()));

        var seats = root.GetProperty("Players").EnumerateArray().ToList();
        // The game's list has a blank entry at index 0 that must not be written, so the array
        // starts with seat 1.
        Assert.Equal(2, seats.Count);
        Assert.All(seats, s => Assert.Equal(SeatMembers, s.EnumerateObject().Select(p => p.Name)));
        Assert.All(seats, s => Assert.All(s.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind)));
        Assert.Equal(new[] { "1", "2" }, seats.Select(s => s.GetProperty("MyTurn").GetString()));
        Assert.Equal("Ann", seats[0].GetProperty("Name").GetString());
        Assert.Equal("False", seats[0].GetProperty("HasLeft").GetString());
        // A local seat carries the text "0" as Uid and ProfileLink, not an empty string.
        Assert.Equal("0", seats[0].GetProperty("Uid").GetString());
        Assert.Equal("0", seats[0].GetProperty("IsFb").GetString());
        Assert.Equal("0", seats[0].GetProperty("ProfileLink").GetString());
    }

    [Fact]
    public void A_cell_is_written_as_three_texts_and_read_back_as_numbers()
    {
        var game = SampleGames.FreshLocal();
        // Three different numbers are used so that swapped slots would be noticed in the written
        // text and again after reading.
        game.Map[11] = new List<int> { 2, 3, 1 };
        string json = GameStateJson.GetJson(game);
        using (var doc = JsonDocument.Parse(json))
        {
            var cell = doc.RootElement.GetProperty("Map")[11];
            Assert.Equal(new[] { "2", "3", "1" }, cell.EnumerateArray().Select(v => v.GetString()));
        }
        Assert.Equal(new[] { 2, 3, 1 }, GameStateJson.GetGame(json).Map[11]);
    }

    [Fact]
    public void Flags_negatives_and_the_private_room_are_written_as_the_saved_game_spells_them()
    {
        var game = SampleGames.Busy();
        // Replaces the sample's 17 to show that a negative number keeps its sign.
        game.seconds = -4;
        using var doc = JsonDocument.Parse(GameStateJson.GetJson(game));
        var root = doc.RootElement;
        // The two flags are spelled differently: isPrivate is the digit 1 or 0, while IsOnline is
        // the word True or False. The reader's rules for them differ in the same way.
        Assert.Equal("1", root.GetProperty("isPrivate").GetString());
        Assert.Equal("True", root.GetProperty("IsOnline").GetString());
        Assert.Equal("Moved", root.GetProperty("GameState").GetString());
        Assert.Equal("-4", root.GetProperty("Secounds").GetString());
        Assert.Equal("12", root.GetProperty("SecoundsForWaiting").GetString());
        var first = root.GetProperty("Players")[0];
        Assert.Equal("True", first.GetProperty("IsWin").GetString());
        Assert.Equal("1", first.GetProperty("IsFb").GetString());
        Assert.Equal(8, root.GetProperty("Players").GetArrayLength());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Without_seats_the_players_array_is_empty(int totalPlayer)
    {
        // The game still has two seats in its list, so it is the count that decides. A negative
        // count must act like 0 and not throw.
        var game = SampleGames.FreshLocal();
        game.totalPlayer = totalPlayer;
        using var doc = JsonDocument.Parse(GameStateJson.GetJson(game));
        Assert.Equal(0, doc.RootElement.GetProperty("Players").GetArrayLength());
    }

    [Fact]
    public void A_seat_count_beyond_the_seat_list_writes_only_the_seats_there_are()
    {
        var game = SampleGames.FreshLocal();
        // The list has entries for seats 1 and 2 only, so a writer that trusted the count of 5
        // would index past its end.
        game.totalPlayer = 5;
        using var doc = JsonDocument.Parse(GameStateJson.GetJson(game));
        Assert.Equal(2, doc.RootElement.GetProperty("Players").GetArrayLength());
    }

    [Fact]
    public void The_server_state_uses_the_readers_keys_with_real_numbers_and_booleans()
    {
        using var doc = JsonDocument.Parse(GameStateJson.GetStateJson(SampleGames.Busy()));
        var root = doc.RootElement;
        // GetInt32 throws on a string, so these lines check the kind as well as the value.
        Assert.Equal(17, root.GetProperty("Seconds").GetInt32());
        Assert.Equal(12, root.GetProperty("SecondsForWaiting").GetInt32());
        // This must be the number 1 and not true, because the reader takes IsPrivate as an integer
        // and would read true as not private.
        Assert.Equal(1, root.GetProperty("IsPrivate").GetInt32());
        Assert.Equal(JsonValueKind.True, root.GetProperty("IsOnline").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("Map")[0][1].ValueKind);
        var seat = root.GetProperty("Players")[0];
        Assert.Equal(1, seat.GetProperty("IsFB").GetInt32());
        Assert.Equal("Country1", seat.GetProperty("Country").GetString());
        Assert.Equal(11, seat.GetProperty("Wins").GetInt32());
        Assert.Equal(21, seat.GetProperty("Losses").GetInt32());
        // The saved form's spelling must not slip into the server form.
        Assert.False(root.TryGetProperty("Secounds", out _));
    }
}
