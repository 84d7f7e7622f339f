using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>The check the partition test relies on, against lines of play made with the game's own rules.</summary>
public class RoomHistoriesTests
{
    private const int MovesPlayed = 8;

    /// <summary>A two-seat game by the rules: its frames in order (each state, then the play that follows it); at <paramref name="forkAt"/> another cell is played.</summary>
    private static List<ToClient.Message> Line(int forkAt = -1)
    {
        var game = Game.NewLocal(mapSizeEnum.size_6X9, [new PlayerData { uid = "a", live = 3 }, new PlayerData { uid = "b", live = 3 }]);
        (game.key, game.IsOnline, game.currentState) = ("R1", true, GameState.Ready);
        var random = new Random(5);
        var frames = new List<ToClient.Message> { new ToClient.State(GameStateJson.GetStateJson(game)) };
        for (int move = 1; move <= MovesPlayed; move++)
        {
            int seat = game.currentTurn;
            var (row, column) = Bots.LegalCell(game, seat, random);
            if (move == forkAt) (row, column) = OtherLegalCell(game, (row, column));
            Assert.True(MoveResolver.ResolveMove(ref game, row, column).Accepted);
            game.currentState = GameState.Ready;
            Turns.PassTurn(ref game);
            frames.Add(new ToClient.Play(seat, row, column));
            frames.Add(new ToClient.State(GameStateJson.GetStateJson(game)));
        }
        return frames;
    }

    private static (int Row, int Column) OtherLegalCell(Game game, (int, int) not)
    {
        for (int column = 0; column < game.Columns; column++)
            for (int row = 0; row < game.Rows; row++)
                if ((row, column) != not && Moves.IsLegal(in game, row, column)) return (row, column);
        throw new InvalidOperationException("no other legal cell");
    }

    private static ToClient.State End(string winner, string loser) =>
        new(GameStateJson.GetStateJson(new Game
        {
            key = "R1", currentState = GameState.Gameover, totalPlayer = 2,
            players = [new PlayerData(), new PlayerData { uid = winner, rank = 1, muTurn = 1 }, new PlayerData { uid = loser, rank = 2, muTurn = 2 }],
        }));

    // Frames: [0] the first state, then each move's play and the state after it: [2k - 1] play k, [2k] state k.
    // The last figure is the plays out of order expected (-1: not counted).
    public static TheoryData<string, Func<List<ToClient.Message>>, bool, int> Cases => new()
    {
        { "the same line", () => Line(), false, 0 },
        // Every frame of one room must reach a connection in the order the room made them.
        { "a play ahead of the state before it", () => { var l = Line(); (l[4], l[5]) = (l[5], l[4]); return l; }, true, 1 },
        { "a play behind the state after it", () => { var l = Line(); (l[5], l[6]) = (l[6], l[5]); return l; }, true, 1 },
        { "a state behind the one after it", () => { var l = Line(); (l[4], l[6]) = (l[6], l[4]); return l; }, true, -1 },
        { "another board for the same move", () => Line(forkAt: 4), true, -1 },
        { "a play that was never made", () => { var l = Line(); l[7] = WithCell((ToClient.Play)l[7], OtherLegalCell); return l; }, true, -1 },
        { "a play by the seat not to move", () => { var l = Line(); var p = (ToClient.Play)l[7]; l[7] = p with { player = 3 - p.player }; return l; }, true, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_second_connection_fits_the_line_of_the_first_only_when_it_saw_the_same_moves_in_order(string name, Func<List<ToClient.Message>> second, bool forked, int outOfOrder)
    {
        var histories = new RoomHistories();
        histories.Add("first", Line());
        histories.Add("second", second());
        var forks = histories.Forks();
        Assert.True(forks.Count > 0 == forked, $"{name}: {string.Join("; ", forks)}");
        Assert.Equal(2 * (MovesPlayed + 1), histories.States["R1"]);
        if (outOfOrder >= 0) Assert.Equal(outOfOrder, histories.OutOfOrder);
    }

    /// <summary>The play with another cell, legal on the board it was played on.</summary>
    private static ToClient.Play WithCell(ToClient.Play play, Func<Game, (int, int), (int Row, int Column)> choose)
    {
        var line = Line();
        int index = line.IndexOf(play);
        var before = GameStateJson.GetGame(((ToClient.State)line[index - 1]).GameJson);
        var (row, column) = choose(before, (play.Row, play.Column));
        return play with { Row = row, Column = column };
    }

    [Fact]
    public void Two_ends_of_one_room_with_other_ranks_do_not_fit_one_line()
    {
        var histories = new RoomHistories();
        histories.Add("first", [.. Line(), End("a", "b")]);
        histories.Add("second", [.. Line(), End("a", "b")]);
        Assert.Empty(histories.Forks());
        histories.Add("third", [End("b", "a")]);
        Assert.Single(histories.Forks());
    }
}
