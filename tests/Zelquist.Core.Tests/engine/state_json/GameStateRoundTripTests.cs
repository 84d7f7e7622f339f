/*
 * Writes games with GameStateJson and reads them back, for the saved form (GetJson) and for the
 * server form (GetStateJson). The saved form loses some fields on the way back, and the server
 * form does not, so AssertSaved and AssertCarried state different expectations on top of the
 * common AssertShared. Those two are internal because GameStateRandomTests applies them to random
 * games. One test also passes the server state through a complete ToClient frame.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Core.Tests.engine.state_json;

public class GameStateRoundTripTests
{
    [Fact]
    public void A_saved_game_restores_the_shared_fields_and_reads_the_rest_as_the_documented_zeros()
    {
        var saved = SampleGames.Busy();
        var read = GameStateJson.GetGame(GameStateJson.GetJson(saved));

        AssertSaved(saved, read);
        Assert.Equal(saved.Map, read.Map);
    }

    /// <summary>
    /// The saved game names this member IsFb while the reader looks for IsFB, and member names are
    /// matched by case. The 1 is therefore written but not found again.
    /// </summary>
    [Fact]
    public void A_saved_seat_written_with_IsFB_1_reads_back_with_0()
    {
        var game = SampleGames.FreshLocal();
        var seat = game.players[1];
        seat.IsFB = 1;
        // Storing the seat back puts the change into the list even if the indexer handed out a
        // copy.
        game.players[1] = seat;
        Assert.Equal(0, GameStateJson.GetGame(GameStateJson.GetJson(game)).players[1].IsFB);
    }

    [Fact]
    public void A_server_state_restores_every_field_it_carries()
    {
        var sent = SampleGames.Busy();
        var read = GameStateJson.GetGame(GameStateJson.GetStateJson(sent));
        AssertCarried(sent, read);
    }

    [Fact]
    public void A_server_state_travels_double_encoded_and_reads_back_whole()
    {
        // The sample's key contains quotes and an accented letter, which must survive the escaping
        // of the frame on top of that of the state itself.
        var sent = SampleGames.Busy();
        var parsed = ToClient.Read(ToClient.State.Of(sent).ToFrame());
        var state = Assert.IsType<ToClient.State>(parsed.Message);
        Assert.True(state.TryGetGame(out var read));
        AssertCarried(sent, read);
    }

    [Theory]
    [InlineData(GameState.Creating, false)]
    [InlineData(GameState.Gameover, true)]
    public void A_lobby_state_with_few_seats_reads_back(GameState stateOfRoom, bool isPrivate)
    {
        var sent = SampleGames.FreshLocal();
        sent.currentState = stateOfRoom;
        sent.isPrivate = isPrivate;
        // The map is emptied while Rows stays 9 and Columns 6. The reader must return it empty and
        // not build a board from those two numbers.
        sent.Map = new List<List<int>>();
        var read = GameStateJson.GetGame(GameStateJson.GetStateJson(sent));
        AssertCarried(sent, read);
    }

    /// <summary>A server state carries every field of the game and its seats.</summary>
    internal static void AssertCarried(Game sent, Game read)
    {
        AssertShared(sent, read);
        Assert.Equal(sent.seconds, read.seconds);
        Assert.Equal(sent.isPrivate, read.isPrivate);
        Assert.Equal(sent.SecondsForWaiting, read.SecondsForWaiting);
        // Seats start at 1 because index 0 is the blank place. AssertShared has already compared
        // the list lengths, so a missing seat shows up as a count mismatch there and not as an
        // index error here.
        for (int seat = 1; seat <= sent.totalPlayer; seat++)
        {
            var s = sent.players[seat];
            var r = read.players[seat];
            Assert.Equal(s.IsFB, r.IsFB);
            Assert.Equal(s.country, r.country);
            Assert.Equal(s.Wins, r.Wins);
            Assert.Equal(s.Losses, r.Losses);
        }
    }

    /// <summary>
    /// A saved game restores the shared fields and reads the rest as zeros: it writes "Secounds",
    /// "SecoundsForWaiting", "isPrivate" and "IsFb", which the reader does not know, and no country or record.
    /// </summary>
    internal static void AssertSaved(Game saved, Game read)
    {
        // The asserts after this call compare with fixed blanks, not with the saved values: a game
        // saved with 17 seconds is still expected to read 0. If the reader learned the saved
        // spellings, these lines would have to change with it.
        AssertShared(saved, read);
        Assert.Equal(0, read.seconds);
        Assert.Equal(0, read.SecondsForWaiting);
        Assert.False(read.isPrivate);
        for (int seat = 1; seat <= saved.totalPlayer; seat++)
        {
            var r = read.players[seat];
            Assert.Equal(0, r.IsFB);
            Assert.Equal("", r.country);
            Assert.Equal(0, r.Wins);
            Assert.Equal(0, r.Losses);
        }
    }

    /// <summary>The fields both the saved game and the server state carry.</summary>
    private static void AssertShared(Game sent, Game read)
    {
        // The size is derived from Rows and Columns on reading, so this holds just for games whose
        // three values agree. A test game with 9 rows, 6 columns and the big size would fail here.
        Assert.Equal(sent.mapSize, read.mapSize);
        Assert.Equal(sent.currentState, read.currentState);
        Assert.Equal(sent.IsOnline, read.IsOnline);
        Assert.Equal(sent.totalPlayer, read.totalPlayer);
        Assert.Equal(sent.currentTurn, read.currentTurn);
        Assert.Equal(sent.Rows, read.Rows);
        Assert.Equal(sent.Columns, read.Columns);
        AssertSameBoard(sent.Map, read.Map);
        Assert.Equal(sent.playerLostCount, read.playerLostCount);
        Assert.Equal(sent.playerLeftCount, read.playerLeftCount);
        Assert.Equal(sent.key, read.key);
        Assert.Equal(sent.TotalWaitingTime, read.TotalWaitingTime);
        Assert.Equal(sent.difficultyForVsComputer, read.difficultyForVsComputer);
        // Compared before the loop, which indexes both lists up to sent.totalPlayer. The sent game
        // must therefore hold totalPlayer + 1 entries, counting the blank one.
        Assert.Equal(sent.players.Count, read.players.Count);
        for (int seat = 1; seat <= sent.totalPlayer; seat++)
        {
            var s = sent.players[seat];
            var r = read.players[seat];
            Assert.Equal(s.name, r.name);
            Assert.Equal(s.isWon, r.isWon);
            Assert.Equal(s.isLost, r.isLost);
            Assert.Equal(s.hasLeft, r.hasLeft);
            Assert.Equal(s.isComputerPlayer, r.isComputerPlayer);
            Assert.Equal(s.isMultiplayer, r.isMultiplayer);
            Assert.Equal(s.rank, r.rank);
            // The reader uses this number to choose the place, so sent games need muTurn equal to
            // the index; otherwise the seats would be compared with the wrong partners.
            Assert.Equal(s.muTurn, r.muTurn);
            Assert.Equal(s.uid, r.uid);
            Assert.Equal(s.isPlayedOnce, r.isPlayedOnce);
            Assert.Equal(s.RemovedOrbs, r.RemovedOrbs);
            Assert.Equal(s.live, r.live);
            Assert.Equal(s.ProfileLink, r.ProfileLink);
            Assert.Equal(s.noOfBalls, r.noOfBalls);
        }
    }

    internal static void AssertSameBoard(List<List<int>> sent, List<List<int>> read)
    {
        Assert.Equal(sent.Count, read.Count);
        // Needed before the flattened comparison below, which cannot see cell borders:
        // [1,2,3],[4,5,6] and [1,2],[3,4,5,6] flatten to the same six numbers.
        Assert.All(read, cell => Assert.Equal(3, cell.Count));
        Assert.Equal(sent.SelectMany(c => c).ToArray(), read.SelectMany(c => c).ToArray());
    }
}
