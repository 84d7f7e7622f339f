/*
 * Checks how Turns.PassTurn hands the turn on and puts seats out, and how
 * GameOver.CompleteLocalRanking fills in the ranks left open. PassTurn marks seats that have moved
 * but hold no orbs as lost, gives them the worst free rank, then looks for the next seat still in
 * play. CompleteLocalRanking takes the seat whose turn it is as the winner, so currentTurn must be
 * right before it is called. Most tests set noOfBalls directly and leave the board empty, since
 * the turn change goes by the seat counters.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using static Zelquist.Core.Tests.engine.rules.RulesFixture;

namespace Zelquist.Core.Tests.engine.rules;

public class TurnTests
{
    [Fact]
    public void A_seat_whose_orbs_were_all_captured_goes_out_with_the_last_rank_and_is_skipped()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 3);
        // The fourth orb bursts (4,3), and (3,3) turns to seat 1 with 2 + 1 = 3 orbs, which is its
        // capacity, so the cascade ends there. Seat 2 has nothing left, but the orb of seat 3 at
        // (8,5) keeps the move from winning.
        Set(ref game, 4, 3, 1, 3);
        Set(ref game, 3, 3, 2, 2);
        Set(ref game, 8, 5, 3, 1);

        var move = MoveResolver.ResolveMove(ref game, 4, 3);
        Assert.False(move.MoverWon);
        Assert.Equal(GameState.Moved, game.currentState);
        var change = Turns.PassTurn(ref game);

        Assert.Equal("found 3 out [2]", Shape(change));
        // The rank is the number of seats less those already out: 3 - 0 = 3.
        Assert.Equal((true, 3), (game.players[2].isLost, game.players[2].rank));
        Assert.Equal(1, game.playerLostCount);
        Assert.Equal((3, GameState.Ready), (game.currentTurn, game.currentState));

        // The turn goes from 3 to 1 and back to 3, past seat 2. The lost count stays at 1, so a
        // seat that is out isn't counted again.
        Assert.Equal(1, Turns.PassTurn(ref game).NewTurn);
        Assert.Equal(3, Turns.PassTurn(ref game).NewTurn);
        Assert.Equal(1, game.playerLostCount);
    }

    [Fact]
    public void A_seat_that_has_not_moved_is_never_eliminated()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 3, allPlayed: false);
        SetSeat(ref game, 1, p => p with { isPlayedOnce = true, noOfBalls = 1 });
        // Seats 2 and 3 both hold no orbs and differ only in isPlayedOnce. Seat 2 goes out, while
        // seat 3 gets the turn.
        SetSeat(ref game, 2, p => p with { isPlayedOnce = true });

        var change = Turns.PassTurn(ref game);

        Assert.Equal("found 3 out [2]", Shape(change));
        Assert.False(game.players[3].isLost);
        Assert.Equal(0, game.players[3].rank);
    }

    [Fact]
    public void Four_seats_go_out_in_order_and_the_ranking_completes_when_seat_one_wins()
    {
        var game = NewGame(mapSizeEnum.size_10X16, 4);
        for (int s = 1; s <= 4; s++) SetSeat(ref game, s, p => p with { noOfBalls = 1 });

        SetSeat(ref game, 2, p => p with { noOfBalls = 0 });
        Assert.Equal("found 3 out [2]", Shape(Turns.PassTurn(ref game)));
        // Seat 3 has the turn at this point and is still put out, so the seat handing on the turn
        // is checked as well. Its rank is 4 - 1 = 3, as seat 2 already took 4.
        SetSeat(ref game, 3, p => p with { noOfBalls = 0 });
        Assert.Equal("found 4 out [3]", Shape(Turns.PassTurn(ref game)));
        Assert.Equal("found 1 out []", Shape(Turns.PassTurn(ref game)));
        Assert.Equal((4, 3, 2), (game.players[2].rank, game.players[3].rank, game.playerLostCount));

        // Seat 1 has the turn and becomes the winner. Seat 4, still without a rank, gets the free
        // rank 2 and is marked lost, but playerLostCount stays at 2: only PassTurn raises it here.
        GameOver.CompleteLocalRanking(ref game);

        var rows = Enumerable.Range(1, 4)
            .Select(r => game.players.Skip(1).First(p => p.rank == r))
            .Select(p => (p.muTurn, p.rank, p.isWon ? "Won" : p.isLost ? "Lost" : "?"));
        Assert.Equal(new[] { (1, 1, "Won"), (4, 2, "Lost"), (3, 3, "Lost"), (2, 4, "Lost") }, rows);
        Assert.False(game.players[1].isLost);
        Assert.Equal(2, game.playerLostCount);
    }

    [Fact]
    public void Departed_seats_are_skipped_and_count_against_the_ranks()
    {
        var game = NewGame(mapSizeEnum.size_10X16, 4);
        for (int s = 1; s <= 4; s++) SetSeat(ref game, s, p => p with { noOfBalls = 1 });
        // Seat 3 looks as it does after leaving: hasLeft is set, rank 4 is taken and no orbs
        // remain. It must keep that rank and not be marked lost as well, although its orb count is
        // zero.
        SetSeat(ref game, 3, p => p with { hasLeft = true, rank = 4, noOfBalls = 0 });
        game.playerLeftCount = 1;
        game.currentTurn = 2;
        SetSeat(ref game, 1, p => p with { noOfBalls = 0 });

        var change = Turns.PassTurn(ref game);

        Assert.Equal("found 4 out [1]", Shape(change));
        // Four seats, none lost and one departed, leave 4 - 0 - 1 = 3 as the worst free rank. Seat
        // 1 also doesn't lie between seat 2 and the next seat 4, so the check for lost seats
        // covers more than the seats passed over.
        Assert.Equal(3, game.players[1].rank);
        Assert.Equal(4, game.players[3].rank);
        Assert.False(game.players[3].isLost);
        Assert.Equal(2, Turns.PassTurn(ref game).NewTurn);

        GameOver.CompleteLocalRanking(ref game);
        Assert.Equal(new[] { 3, 1, 4, 2 }, game.players.Skip(1).Select(p => p.rank));
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    [InlineData(0, false, false)]
    public void The_turn_change_gives_up_when_no_seat_is_in_play(int seats, bool leftSeats, bool lostSeats)
    {
        // The fixture needs at least one seat to build a game, so the row with 0 seats builds one
        // and then sets totalPlayer to 0.
        var game = NewGame(mapSizeEnum.size_6X9, Math.Max(seats, 1));
        game.totalPlayer = seats;
        game.currentState = GameState.Moved;
        for (int s = 1; s <= seats; s++)
        {
            // With both flags set, seats 1 and 3 have left and seat 2 is lost. With one flag, all
            // three seats share that state. None may be reported as eliminated again, despite
            // holding no orbs.
            bool left = leftSeats && (s % 2 == 1 || !lostSeats);
            SetSeat(ref game, s, p => p with { hasLeft = left, isLost = !left, noOfBalls = 0 });
        }

        var change = Turns.PassTurn(ref game);

        Assert.Equal("none 1 out []", Shape(change));
        Assert.Equal((1, GameState.Moved), (game.currentTurn, game.currentState));
    }

    [Fact]
    public void Seats_put_out_by_the_same_change_are_reported_before_it_gives_up()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        game.currentState = GameState.Moved;
        // Both seats have moved and own nothing. They go out in seat order, seat 1 with rank 2 - 0
        // = 2 and seat 2 with rank 2 - 1 = 1, and the turn stays where it was.
        Assert.Equal("none 1 out [1,2]", Shape(Turns.PassTurn(ref game)));
        Assert.Equal((2, 1, 2), (game.players[1].rank, game.players[2].rank, game.playerLostCount));
    }

    [Fact]
    public void Two_seat_ranking_puts_the_winner_first_and_the_other_second()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        game.currentTurn = 2;
        GameOver.CompleteLocalRanking(ref game);
        Assert.Equal((false, true, 2), (game.players[1].isWon, game.players[1].isLost, game.players[1].rank));
        Assert.Equal((true, false, 1), (game.players[2].isWon, game.players[2].isLost, game.players[2].rank));
    }

    /// <summary>
    /// Puts a TurnChange into one text, so that a single assertion covers the result, the turn and
    /// the order of the eliminated seats: "found 3 out [2]".
    /// </summary>
    private static string Shape(TurnChange change) =>
        $"{(change.SeatFound ? "found" : "none")} {change.NewTurn} out [{string.Join(",", change.Eliminated)}]";
}
