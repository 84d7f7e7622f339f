/*
 * Checks which game texts GameStateJson refuses and where the accepted seat count ends. One theory
 * sends each bad text through both entry points: GetGame must throw GameStateFormatException,
 * while TryGetGame must return false and still hand out a game with an empty map and seat list.
 * The other tests pin the accepted edges and the null text.
 */
using Zelquist.Core.engine.state_json;

namespace Zelquist.Core.Tests.engine.state_json;

public class GameStateFailureTests
{
    /// <summary>
    /// Besides broken JSON, the rows cover values out of range: MyTurn 4 or -1 with 3 seats, a
    /// TotalPlayer of 9 or -1, and MyTurn 1 without a TotalPlayer, which then counts as 0.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        "",
        "   ",
        "not json",
        "{\"TotalPlayer\":2",
        "[]",
        "5",
        "\"text\"",
        "null",
        """{"Map":"x"}""",
        """{"Map":{}}""",
        """{"Map":null}""",
        """{"Map":[[1,1,0],5]}""",
        """{"Map":[[1,1,0],"0,1,0"]}""",
        """{"Players":{}}""",
        """{"Players":"x"}""",
        """{"TotalPlayer":2,"Players":[{"MyTurn":1},3]}""",
        """{"TotalPlayer":3,"Players":[{"MyTurn":4}]}""",
        """{"TotalPlayer":3,"Players":[{"MyTurn":-1}]}""",
        """{"Players":[{"MyTurn":1}]}""",
        """{"TotalPlayer":9}""",
        """{"TotalPlayer":-1}""",
        """{"TotalPlayer":"2147483647"}""",
        """{"TotalPlayer":1,"Players":[{"MyTurn":1,"Name":"\uD800"}]}""",
        "\uD800",
        "{} x",
        "{}{}",
        """{"TotalPlayer":2,}""",
        new string('[', 1000) + new string(']', 1000),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_states_fail_with_the_format_error_and_give_no_game(string json)
    {
        Assert.Throws<GameStateFormatException>(() => GameStateJson.GetGame(json));
        Assert.False(GameStateJson.TryGetGame(json, out var game));
        Assert.Empty(game.Map);
        Assert.Empty(game.players);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void Seat_counts_0_to_8_are_read(int total)
    {
        // MyTurn 0 fits even a game without seats, because index 0 exists beside the counted
        // seats: a total of 8 gives 9 entries.
        var game = GameStateJson.GetGame($$"""{"TotalPlayer":{{total}},"Players":[{"MyTurn":0}]}""");
        Assert.Equal(total + 1, game.players.Count);
    }

    [Fact]
    public void A_null_text_is_no_game() => Assert.False(GameStateJson.TryGetGame(null, out _));
}
