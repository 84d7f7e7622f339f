/*
 * Pins how GameStateJson.GetGame interprets each kind of value, mostly with small hand-written
 * texts that hold just the members under test. The reader is lenient about single values: a wrong
 * kind, an unknown state name or an absent member falls back to a blank value instead of failing.
 * Theories often put the same raw value at two depths, so that the root and the seats or cells are
 * held to one rule. Seats are stored by their MyTurn, with index 0 kept as a blank place.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Platform.Views;

namespace Zelquist.Core.Tests.engine.state_json;

public class GameStateReaderTests
{
    [Theory]
    [InlineData("16", "10", mapSizeEnum.size_10X16)]
    [InlineData("9", "10", mapSizeEnum.size_10X16)]
    [InlineData("6", "9", mapSizeEnum.size_10X16)]
    [InlineData("9", "6", mapSizeEnum.size_6X9)]
    [InlineData("9.0", "6", mapSizeEnum.size_6X9)]
    public void Only_9_rows_by_6_columns_is_the_small_board(string rows, string columns, mapSizeEnum size)
    {
        // Rows go in as text and columns as a number, so both forms are covered at once. The size
        // follows from the exact pair: 9 by 6 is small, while 6 by 9 and 9 by 10 count as big;
        // "9.0" is cut to 9 first.
        var game = GameStateJson.GetGame($$"""{"Rows":"{{rows}}","Columns":{{columns}}}""");
        Assert.Equal(size, game.mapSize);
    }

    [Fact]
    public void Seats_land_at_their_MyTurn_and_unnamed_places_stay_blank()
    {
        // Seat 3 comes first in the text and seat 2 is missing, so the array position cannot
        // decide the place. The list still has 4 entries, indexes 0 to 3, and index 2 keeps a
        // blank name and muTurn 0.
        var game = GameStateJson.GetGame("""
            {"TotalPlayer":3,"Players":[{"MyTurn":"3","Name":"Cy","Uid":"u3"},{"MyTurn":1,"Name":"Ann"}]}
            """);
        Assert.Equal(4, game.players.Count);
        Assert.Equal(("Cy", "u3", 3), (game.players[3].name, game.players[3].uid, game.players[3].muTurn));
        Assert.Equal("Ann", game.players[1].name);
        Assert.Equal("", game.players[2].name);
        Assert.Equal(0, game.players[2].muTurn);
        Assert.Equal("", game.players[0].name);
    }

    [Fact]
    public void A_later_seat_with_the_same_MyTurn_replaces_the_earlier_one()
    {
        // Two seats claiming one place are not an error; the last in text order wins.
        var game = GameStateJson.GetGame("""{"TotalPlayer":2,"Players":[{"MyTurn":2,"Name":"first"},{"MyTurn":2,"Name":"second"}]}""");
        Assert.Equal("second", game.players[2].name);
    }

    /// <summary>
    /// The comparison is exact in case and spacing, and digits are not taken as an enum value. A
    /// name that does not match gives Ready without an exception, so a misspelt state goes
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData("Ready", GameState.Ready)]
    [InlineData("Moving", GameState.Moving)]
    [InlineData("Moved", GameState.Moved)]
    [InlineData("Creating", GameState.Creating)]
    [InlineData("Created", GameState.Created)]
    [InlineData("Gameover", GameState.Gameover)]
    [InlineData("Wait", GameState.Wait)]
    [InlineData("gameover", GameState.Ready)]
    [InlineData("GameOver", GameState.Ready)]
    [InlineData("Moved ", GameState.Ready)]
    [InlineData("5", GameState.Ready)]
    public void GameState_is_read_by_its_exact_name(string name, GameState state) =>
        Assert.Equal(state, GameStateJson.GetGame($$"""{"GameState":"{{name}}"}""").currentState);

    [Fact]
    public void An_absent_GameState_reads_as_Ready() =>
        Assert.Equal(GameState.Ready, GameStateJson.GetGame("""{"TotalPlayer":0}""").currentState);

    /// <summary>
    /// The value is read as an integer first and then compared with 1: 1.7 is cut to 1 and counts,
    /// while true and "True" are no numbers, read as 0 and give false. A writer must therefore send
    /// a number here.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("\"1\"", true)]
    [InlineData("1.7", true)]
    [InlineData("\"True\"", false)]
    [InlineData("true", false)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    public void IsPrivate_is_an_integer_and_true_only_for_1(string value, bool isPrivate) =>
        Assert.Equal(isPrivate, GameStateJson.GetGame($$"""{"IsPrivate":{{value}}}""").isPrivate);

    /// <summary>
    /// For texts, the empty string and the word false, in any case and after trimming, give false;
    /// other texts give true. Trimming happens just for the comparison with the word: a single
    /// space is true although an empty text is false. Escapes are resolved before the comparison,
    /// and null or an object gives false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"true\"", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\" true \"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("\"fAlSe\"", false)]
    [InlineData("\"  false\"", false)]
    [InlineData("\"yes\"", true)]
    [InlineData("\"0\"", true)]
    [InlineData("\" \"", true)]
    [InlineData("\"\"", false)]
    [InlineData("\"\\u0046alse\"", false)]
    [InlineData("\"\u00a0false\u00a0\"", false)]
    [InlineData("\"\u00e9\"", true)]
    [InlineData("null", false)]
    [InlineData("{\"a\":false}", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void Booleans_read_words_in_any_case_and_any_other_text_as_true(string value, bool expected)
    {
        var game = GameStateJson.GetGame($$"""{"IsOnline":{{value}},"TotalPlayer":1,"Players":[{"MyTurn":1,"HasLeft":{{value}}}]}""");
        Assert.Equal(expected, game.IsOnline);
        Assert.Equal(expected, game.players[1].hasLeft);
    }

    [Fact]
    public void Escaped_member_names_and_unknown_members_are_read_as_JSON_means_them()
    {
        // The escaped name decodes to TotalPlayer and must count as that member. The Map and
        // Players inside Extra would be refused at the root, so passing shows that nested members
        // are skipped. Arrays in Rows and Key read as 0 and an empty text.
        var game = GameStateJson.GetGame("""{"\u0054otalPlayer":2,"Extra":{"Map":5,"Players":[1]},"Rows":[9],"Key":["x"]}""");
        Assert.Equal(2, game.totalPlayer);
        Assert.Equal(0, game.Rows);
        Assert.Equal("", game.key);
        Assert.Empty(game.Map);
    }

    [Fact]
    public void Absent_booleans_read_as_false() =>
        Assert.False(GameStateJson.GetGame("{}").IsOnline);

    /// <summary>
    /// Fractions are cut, not rounded, so 3.9 gives 3 and -3.9 gives -3. A number outside the int
    /// range becomes 0 and is not clamped to the nearest limit: 99999999999 reads as 0.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("\"5\"", 5)]
    [InlineData("\"-7\"", -7)]
    [InlineData("\" 12 \"", 12)]
    [InlineData("3.9", 3)]
    [InlineData("-3.9", -3)]
    [InlineData("\"3.9\"", 3)]
    [InlineData("\"-0.5\"", 0)]
    [InlineData("2e1", 20)]
    [InlineData("\"abc\"", 0)]
    [InlineData("\"\"", 0)]
    [InlineData("true", 0)]
    [InlineData("[4]", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("\"-99999999999\"", 0)]
    [InlineData("1e400", 0)]
    [InlineData("\"NaN\"", 0)]
    [InlineData("\"\\u0034\\u0032\"", 42)]
    public void Integers_read_numbers_and_decimal_texts_cut_toward_zero(string value, int expected)
    {
        // The same value fills a cell slot, where even a nested array such as [4] reads as 0. A
        // whole cell that is no array is a different case and makes the text unreadable.
        var game = GameStateJson.GetGame($$"""{"TotalWaitingTime":{{value}},"Map":[[{{value}}]]}""");
        Assert.Equal(expected, game.TotalWaitingTime);
        Assert.Equal(expected, game.Map[0][0]);
    }

    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("42", "42")]
    [InlineData("-1.5", "-1.5")]
    [InlineData("\"\"", "")]
    public void Texts_read_strings_and_the_decimal_text_of_numbers(string value, string expected)
    {
        // A number is accepted where a text is expected and keeps its decimal spelling, so an id
        // sent as 42 equals one sent as "42".
        var game = GameStateJson.GetGame($$"""{"Key":{{value}},"TotalPlayer":1,"Players":[{"MyTurn":1,"Uid":{{value}}}]}""");
        Assert.Equal(expected, game.key);
        Assert.Equal(expected, game.players[1].uid);
    }

    [Fact]
    public void Short_cells_read_their_missing_slots_as_zero_and_the_map_keeps_its_own_length()
    {
        // Each cell is brought to three slots: short ones are filled with 0 and the fourth value
        // is dropped. Rows and Columns call for 54 cells, yet the 4 given are kept, so the map's
        // length cannot be deduced from the board's size.
        var game = GameStateJson.GetGame("""{"Rows":9,"Columns":6,"Map":[[],[1],[1,2],[1,2,3,4]]}""");
        Assert.Equal(4, game.Map.Count);
        Assert.Equal(new[] { 0, 0, 0 }, game.Map[0]);
        Assert.Equal(new[] { 1, 0, 0 }, game.Map[1]);
        Assert.Equal(new[] { 1, 2, 0 }, game.Map[2]);
        Assert.Equal(new[] { 1, 2, 3 }, game.Map[3]);
    }

    [Fact]
    public void Absent_members_give_the_zeros_an_empty_board_and_blank_seats()
    {
        // Two seats are announced but none described, which still gives 3 entries: the blank index
        // 0 and two blank seats. Texts are empty, not null, while the view objects stay null.
        var game = GameStateJson.GetGame("""{"TotalPlayer":2}""");
        Assert.Empty(game.Map);
        Assert.Equal(3, game.players.Count);
        Assert.All(game.players, p => Assert.Equal(("", "", "", 0), (p.name, p.uid, p.ProfileLink, p.muTurn)));
        Assert.Equal("", game.key);
        Assert.Equal((0, 0, 0, 0), (game.currentTurn, game.Rows, game.Columns, game.seconds));
        Assert.Empty(game.places);
        Assert.Null(game.mapObject);
        Assert.Null(game.boxClickObj);
    }

    [Fact]
    public void Seats_come_without_colour_pictures_or_views()
    {
        // The sample seats do have colours, so the blank colour asserted below shows that it is
        // lost on the way.
        var game = GameStateJson.GetGame(GameStateJson.GetStateJson(SampleGames.Busy()));
        Assert.All(game.players, p =>
        {
            Assert.Equal(new Color(0, 0, 0, 0), p.color);
            Assert.Null(p.ballSprite);
            Assert.Null(p.PlayerProfileObj);
            Assert.Null(p.NameAtHUD);
        });
    }
}
