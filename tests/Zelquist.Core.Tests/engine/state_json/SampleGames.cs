/*
 * Supplies the two games that the state tests write and read. FreshLocal is the plain case with
 * mostly default values, and Busy is filled with varied ones, so that a lost or swapped field
 * shows. Each call builds a new game, which lets a test change its copy without affecting others.
 * The literals in the tests, such as 17 seconds or "Country1", depend on the values set here.
 */
using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;

namespace Zelquist.Core.Tests.engine.state_json;

internal static class SampleGames
{
    /// <summary>A fresh two-seat local game on the small board, ready to play.</summary>
    public static Game FreshLocal()
    {
        var game = Game.NewLocal(mapSizeEnum.size_6X9, new[] { PlayerData.Local(1, "Ann"), PlayerData.Local(2, "Bo") });
        // Set explicitly because the writer tests expect the text Ready.
        game.currentState = GameState.Ready;
        return game;
    }

    /// <summary>An online game where every field differs from its blank value, on the big board with 8 seats.</summary>
    public static Game Busy()
    {
        var game = new Game
        {
            mapSize = mapSizeEnum.size_10X16,
            currentState = GameState.Moved,
            IsOnline = true,
            totalPlayer = 8,
            currentTurn = 5,
            Rows = 16,
            Columns = 10,
            Map = Board.CreateMap(16, 10),
            playerLostCount = 2,
            playerLeftCount = 1,
            key = "room-\"42\" \u00e9",
            seconds = 17,
            isPrivate = true,
            TotalWaitingTime = 30,
            SecondsForWaiting = 12,
            difficultyForVsComputer = 3,
        };
        for (int i = 0; i < game.Map.Count; i++)
        {
            var cell = game.Map[i];
            cell[Board.Owner] = i % 9;
            // An unowned cell has no count; an owned one gets 1 up to its capacity. With capacity
            // 3, index 11 has owner 11 % 9 = 2 and count 1 + 11 % 3 = 3.
            cell[Board.Count] = cell[Board.Owner] == 0 ? 0 : 1 + i % cell[Board.Capacity];
        }
        game.players.Add(new PlayerData());
        for (int seat = 1; seat <= 8; seat++)
        {
            // Values vary by seat number, so a seat read into the wrong place is noticed. Seats 2
            // and 6 have lost and seat 7 has left, in step with the counts 2 and 1 above, which
            // are set by hand.
            game.players.Add(new PlayerData
            {
                name = "Player " + seat + (seat == 3 ? " \u4e16\u754c" : ""),
                isWon = seat == 1,
                isLost = seat is 2 or 6,
                hasLeft = seat == 7,
                isComputerPlayer = seat == 8,
                isMultiplayer = seat % 2 == 0,
                rank = seat is 2 or 6 ? 9 - seat : 0,
                muTurn = seat,
                uid = "uid-" + seat,
                isPlayedOnce = seat != 4,
                RemovedOrbs = seat == 5,
                live = seat % 6,
                IsFB = seat % 2,
                ProfileLink = seat % 2 == 1 ? "http://pics/" + seat : (seat % 5).ToString(),
                color = new Color(0.1f * seat, 0.2f, 0.3f, 1),
                country = seat == 4 ? "World" : "Country" + seat,
                noOfBalls = 3 * seat,
                Wins = 10 + seat,
                Losses = 20 + seat,
            });
        }
        return game;
    }
}
