/*
 * Checks single moves and waves on small hand-made positions. Each test sets cells with Set,
 * places an orb with Moves.PutOrb where one is needed, and then calls Waves.Step with the cells to
 * test, feeding NextWave into the following step. Within a step the bursts come first and the
 * arrivals after them, and several tests depend on that order. A far cell of seat 2 is often added
 * only to keep the mover from winning early.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using static Zelquist.Core.Tests.engine.rules.RulesFixture;

namespace Zelquist.Core.Tests.engine.rules;

public class BurstTests
{
    [Fact]
    public void An_orb_on_an_empty_corner_stays_and_the_move_is_quiet()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Assert.True(Moves.TryBeginMove(ref game, 0, 0));
        Moves.PutOrb(ref game, 0, 0);
        var wave = Waves.Step(ref game, [new Coord(0, 0)]);

        Assert.Empty(wave.Bursts);
        Assert.Empty(wave.NextWave);
        Assert.True(wave.IsOver);
        // Only seat 1 has a cell on the board, yet a wave without bursts reports no win.
        Assert.False(wave.MoverWon);
        Assert.Equal(new[] { 1, 1, 1 }, Cell(game, 0, 0));
        Assert.Equal(1, game.players[1].noOfBalls);
        // The step leaves the state at Moving; ending the move is up to the caller.
        Assert.Equal(GameState.Moving, game.currentState);
        Assert.True(game.players[1].isPlayedOnce);
    }

    [Fact]
    public void A_second_orb_on_a_corner_bursts_it_down_then_right()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, 0, 0, 1, 1);
        // Without this orb seat 1 would own every occupied cell after the burst, and the wave
        // would no longer be an open one.
        Set(ref game, 8, 5, 2, 1);
        Moves.PutOrb(ref game, 0, 0);
        Assert.True(Moves.CheckBlast(game, 0, 0));

        var wave = Waves.Step(ref game, [new Coord(0, 0)]);

        var burst = Assert.Single(wave.Bursts);
        Assert.Equal(new Coord(0, 0), burst.Cell);
        Assert.Equal(new[] { new Coord(1, 0), new Coord(0, 1) }, burst.Neighbours.ToArray());
        // The corner holds 1 + 1 = 2 orbs and loses capacity plus one, also 2, so it ends empty
        // and without an owner.
        Assert.Equal((0, 0), (burst.OwnerAfter, burst.CountAfter));
        Assert.Equal(new[] { new Coord(1, 0), new Coord(0, 1) }, wave.NextWave);
        Assert.Equal(new[] { new CellAfter(1, 1), new CellAfter(1, 1) }, wave.Arrivals);
        Assert.Equal(new[] { 0, 1, 0 }, Cell(game, 0, 0));
        Assert.Equal(new[] { 1, 2, 1 }, Cell(game, 1, 0));
        Assert.Equal(new[] { 1, 2, 1 }, Cell(game, 0, 1));
        Assert.Equal(2, game.players[1].noOfBalls);
        Assert.False(wave.IsOver);

        // The two edge cells hold 1 orb each against a capacity of 2, so this step is quiet and
        // ends the cascade.
        var next = Waves.Step(ref game, wave.NextWave.ToArray());
        Assert.Empty(next.Bursts);
        Assert.True(next.IsOver);
    }

    [Fact]
    public void BlastOrb_empties_by_capacity_plus_one_and_lists_the_neighbours_in_order()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        // Five orbs on a capacity of 3: the burst takes 4, one stays, and so the owner stays as
        // well. The corner below goes from 2 to 0 and loses its owner.
        Set(ref game, 4, 3, 1, 5);
        var neighbours = Moves.BlastOrb(ref game, 4, 3);
        Assert.Equal(new[] { 1, 3, 1 }, Cell(game, 4, 3));
        Assert.Equal("[3,3] [5,3] [4,2] [4,4]", string.Join(" ", neighbours.Select(n => $"[{n[0]},{n[1]}]")));

        Set(ref game, 0, 0, 1, 2);
        Moves.BlastOrb(ref game, 0, 0);
        Assert.Equal(new[] { 0, 1, 0 }, Cell(game, 0, 0));
    }

    /// <summary>
    /// Each pair of rows brackets the limit of one kind of cell: corner 1, edge 2, inner 3. A count
    /// equal to the capacity still holds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(0, 0, 2, true)]
    [InlineData(0, 3, 2, false)]
    [InlineData(0, 3, 3, true)]
    [InlineData(4, 3, 3, false)]
    [InlineData(4, 3, 4, true)]
    public void A_cell_bursts_only_above_its_capacity(int row, int column, int count, bool bursts)
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, row, column, 1, count);
        Assert.Equal(bursts, Moves.CheckBlast(game, row, column));
    }

    [Fact]
    public void An_inner_burst_captures_a_neighbour_and_moves_its_orbs_between_seats()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, 4, 3, 1, 3);
        Set(ref game, 3, 3, 2, 2);
        Set(ref game, 8, 5, 2, 1);
        Assert.True(Moves.TryBeginMove(ref game, 4, 3));
        Moves.PutOrb(ref game, 4, 3);
        Assert.Equal(4, game.players[1].noOfBalls);

        var wave = Waves.Step(ref game, [new Coord(4, 3)]);

        Assert.Equal(new[] { new Coord(3, 3), new Coord(5, 3), new Coord(4, 2), new Coord(4, 4) }, Assert.Single(wave.Bursts).Neighbours.ToArray());
        // The capture carries the former owner and the orbs taken over, counted before the
        // arriving orb is added: 2 here, while the cell ends with 3.
        Assert.Equal(new Capture(new Coord(3, 3), 2, 2), Assert.Single(wave.Captures));
        Assert.Equal(new[] { 1, 3, 3 }, Cell(game, 3, 3));
        // Arrivals run parallel to NextWave, so entry 0 belongs to (3,3), the first neighbour.
        Assert.Equal(new CellAfter(1, 3), wave.Arrivals[0]);
        Assert.Equal(new[] { 0, 3, 0 }, Cell(game, 4, 3));
        // Seat 1 had 4 orbs and takes over 2, giving 6; seat 2 had 2 + 1 and keeps 1. The burst
        // itself only moves orbs.
        Assert.Equal(6, game.players[1].noOfBalls);
        Assert.Equal(1, game.players[2].noOfBalls);
        Assert.False(wave.MoverWon);
    }

    [Fact]
    public void Two_bursts_sharing_a_neighbour_give_it_two_orbs_one_capture_and_two_places_in_the_next_wave()
    {
        // (3,3) and (4,4) both burst in wave 2 and share (3,4), a cell of seat 2, and (4,3).
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, 4, 3, 1, 3);
        Set(ref game, 3, 3, 1, 3);
        Set(ref game, 4, 4, 1, 3);
        Set(ref game, 3, 4, 2, 2);
        Set(ref game, 8, 0, 2, 1);
        Moves.PutOrb(ref game, 4, 3);

        // The first wave empties (4,3) from 4 to 0 and lifts (3,3) and (4,4) from 3 to 4, so both
        // burst in the second.
        var first = Waves.Step(ref game, [new Coord(4, 3)]);
        var second = Waves.Step(ref game, first.NextWave.ToArray());

        Assert.Equal(new[] { new Coord(3, 3), new Coord(4, 4) }, second.Bursts.Select(b => b.Cell));
        Assert.Equal(2, second.NextWave.Count(c => c == new Coord(3, 4)));
        Assert.Equal(2, second.NextWave.Count(c => c == new Coord(4, 3)));
        // The first arrival already turns (3,4) over to seat 1, so the second finds an own cell
        // and captures nothing. The count goes 2, 3, 4.
        Assert.Equal(new Capture(new Coord(3, 4), 2, 2), Assert.Single(second.Captures));
        Assert.Equal(new[] { 1, 3, 4 }, Cell(game, 3, 4));
        Assert.Equal(new[] { 1, 3, 2 }, Cell(game, 4, 3));
        Assert.Equal(1, game.players[2].noOfBalls);
        // All orbs but the one at (8,0) belong to seat 1 by now.
        Assert.Equal(TotalOrbs(game) - 1, game.players[1].noOfBalls);
        // Both entries for the shared cell show its count after the whole wave, 4, and not 3 for
        // the earlier arrival.
        Assert.All(second.NextWave.Select((c, j) => (c, j)).Where(x => x.c == new Coord(3, 4)),
            x => Assert.Equal(new CellAfter(1, 4), second.Arrivals[x.j]));

        // The over-full shared cell occurs twice in the next wave but bursts only once: 4 orbs, capacity 3.
        var third = Waves.Step(ref game, second.NextWave.ToArray());
        // The first visit takes the cell from 4 to 0, so the second finds nothing above capacity.
        Assert.Single(third.Bursts, b => b.Cell == new Coord(3, 4));
    }

    [Fact]
    public void Bursts_of_a_wave_all_happen_before_any_arrival()
    {
        // (4,3) is fed by (3,3) in this wave, but it is tested with the count it had before the wave.
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, 3, 3, 1, 4);
        Set(ref game, 4, 3, 1, 3);
        Set(ref game, 8, 0, 2, 1);

        // (3,3) stands first on purpose: if its orbs arrived at once, (4,3) would rise from 3 to 4
        // before its own test and burst in this wave too. Instead it ends at 4 and waits for the
        // next wave.
        var wave = Waves.Step(ref game, [new Coord(3, 3), new Coord(4, 3)]);

        Assert.Equal(new Coord(3, 3), Assert.Single(wave.Bursts).Cell);
        Assert.Equal(new[] { 1, 3, 4 }, Cell(game, 4, 3));
        Assert.Equal(new[] { 0, 3, 0 }, Cell(game, 3, 3));
        Assert.Contains(new Coord(4, 3), wave.NextWave);
    }
}
