/*
 * Builds random games and sends them through the two writers of GameStateJson and back through its
 * one reader. RandomGame draws the fields, using RandomText for strings and RandomInt for numbers,
 * and the comparison itself is left to the asserts of GameStateRoundTripTests. The server state
 * must carry more than the saved game, so each writer has its own test and its own assert. Fixed
 * seeds make a failing run repeat with the same games.
 */
using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Platform.Views;

namespace Zelquist.Core.Tests.engine.state_json;

/// <summary>Random games with awkward texts and extreme numbers survive both writers.</summary>
public class GameStateRandomTests
{
    /// <summary>
    /// Mixes JSON escapes, control characters, HTML signs, accented and wide letters, and one emoji
    /// that takes two chars of the string.
    /// </summary>
    private const string Awkward = "aZ09 \"\\/\n\t\u0001\u001f<>&'\u00e9\u00df\u4e16\u754c\U0001F600-";

    private static string RandomText(Random random)
    {
        var text = new StringBuilder();
        int length = random.Next(0, 12);
        while (text.Length < length)
        {
            int at = random.Next(Awkward.Length);
            // Either half of the emoji's surrogate pair adds the whole pair, since a lone half is
            // not valid text and would not survive the trip. The result can therefore be one char
            // longer than drawn: a text of 10 chars with a target of 11 may end at 12.
            if (char.IsSurrogate(Awkward[at])) text.Append("\U0001F600");
            else text.Append(Awkward[at]);
        }
        return text.ToString();
    }

    /// <summary>
    /// Half of the draws are 0 to 99; the rest split evenly between the two int limits and -999 to
    /// -1.
    /// </summary>
    private static int RandomInt(Random random) => random.Next(6) switch
    {
        0 => int.MinValue,
        1 => int.MaxValue,
        2 => -random.Next(1, 1000),
        _ => random.Next(0, 100),
    };

    private static Game RandomGame(Random random)
    {
        int rows = random.Next(2) == 0 ? 9 : 16;
        int columns = random.Next(3) switch { 0 => 6, 1 => 10, _ => random.Next(0, 12) };
        int seats = random.Next(0, GameStateJson.MaxSeats + 1);
        var game = new Game
        {
            mapSize = Board.SizeOf(rows, columns),
            currentState = (GameState)random.Next(7),
            IsOnline = random.Next(2) == 0,
            totalPlayer = seats,
            currentTurn = RandomInt(random),
            Rows = rows,
            Columns = columns,
            Map = Board.CreateMap(rows, columns),
            playerLostCount = RandomInt(random),
            playerLeftCount = RandomInt(random),
            key = RandomText(random),
            seconds = RandomInt(random),
            isPrivate = random.Next(2) == 0,
            TotalWaitingTime = RandomInt(random),
            SecondsForWaiting = RandomInt(random),
            difficultyForVsComputer = RandomInt(random),
        };
        foreach (var cell in game.Map)
        {
            // The owner is drawn from 0 to 8 whatever the number of seats, so a cell may name a
            // seat this game lacks and must still come back unchanged.
            cell[Board.Owner] = random.Next(0, 9);
            cell[Board.Count] = RandomInt(random);
        }
        game.players.Add(new PlayerData());
        for (int seat = 1; seat <= seats; seat++)
        {
            // Here muTurn equals the list index, as the reader places seats by MyTurn. The colour
            // is not compared afterwards.
            game.players.Add(new PlayerData
            {
                name = RandomText(random), isWon = random.Next(2) == 0, isLost = random.Next(2) == 0,
                hasLeft = random.Next(2) == 0, isComputerPlayer = random.Next(2) == 0,
                isMultiplayer = random.Next(2) == 0, rank = RandomInt(random), muTurn = seat,
                uid = RandomText(random), isPlayedOnce = random.Next(2) == 0, RemovedOrbs = random.Next(2) == 0,
                live = RandomInt(random), IsFB = RandomInt(random), ProfileLink = RandomText(random),
                color = Color.white, country = RandomText(random), noOfBalls = RandomInt(random),
                Wins = RandomInt(random), Losses = RandomInt(random),
            });
        }
        return game;
    }

    [Fact]
    public void Random_server_states_read_back_whole()
    {
        var random = new Random(20261223);
        for (int i = 0; i < 200; i++)
        {
            var sent = RandomGame(random);
            GameStateRoundTripTests.AssertCarried(sent, GameStateJson.GetGame(GameStateJson.GetStateJson(sent)));
        }
    }

    [Fact]
    public void Random_saved_games_read_back_their_shared_fields()
    {
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var saved = RandomGame(random);
            var read = GameStateJson.GetGame(GameStateJson.GetJson(saved));
            GameStateRoundTripTests.AssertSaved(saved, read);
        }
    }
}
