/*
 * Checks that StateFrameWriter yields the very bytes of the protocol's own state frame, from a
 * JSON text or from a Game, and that it returns the same array while the state is unchanged. The
 * expected bytes come from ToClient.State.ToFrame, so the writer is held to whatever the protocol
 * produces.
 */
using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Tests.Rooms;

public class StateFrameWriterTests
{
    /// <summary>
    /// The texts hold quotes, backslashes, HTML characters, control characters, accented letters
    /// and an emoji, the places where two ways of escaping JSON most easily differ.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Map\":\"1,2;0,0\",\"Key\":\"ab\\\"c\"}")]
    [InlineData("{\"Name\":\"Zoë <b>&amp;</b> ünïcode 🎲 \\u0001 tab\\t\"}")]
    [InlineData("plain text with \"quotes\", backslash \\ and ' < > & + \n\r newline")]
    public void Writes_the_same_bytes_as_the_protocol(string json)
    {
        var expected = Encoding.UTF8.GetBytes(new ToClient.State(json).ToFrame());
        Assert.Equal(expected, new StateFrameWriter().Write(Procedures.state, json));
    }

    [Fact]
    public void Reuses_the_array_only_while_the_state_is_unchanged()
    {
        var writer = new StateFrameWriter();
        var first = writer.Write(Procedures.state, "{\"Seconds\":20}");
        Assert.Same(first, writer.Write(Procedures.state, "{\"Seconds\":" + "20}"));
        var next = writer.Write(Procedures.state, "{\"Seconds\":19}");
        Assert.NotSame(first, next);
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.State("{\"Seconds\":19}").ToFrame()), next);
        // The first array still holds its old bytes after a later write, so a frame already handed
        // out is not overwritten.
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.State("{\"Seconds\":20}").ToFrame()), first);
    }

    [Theory]
    [InlineData("Ann", 0)]
    [InlineData("Zoë \"the <b>best</b>\" 🎲 \\ tab\t", 30)]
    [InlineData("", 54)]
    public void A_game_is_written_as_the_protocol_writes_its_state_text(string name, int cellsTaken)
    {
        var seats = Enumerable.Range(1, 4).Select(n => new PlayerData { name = name + n, uid = $"id-{n}", live = 5, country = "World" }).ToList();
        var game = Game.NewLocal(mapSizeEnum.size_6X9, seats);
        game.IsOnline = true;
        game.key = "ABC234";
        game.currentState = GameState.Ready;
        // Cell 5, for example, gets owner 1 + 5 % 4 = 2 and count 1 + 5 % 3 = 3; 54 cells fill the
        // whole 6 by 9 board.
        for (int i = 0; i < cellsTaken; i++)
        {
            game.Map[i][Board.Owner] = 1 + i % 4;
            game.Map[i][Board.Count] = 1 + i % 3;
        }

        var writer = new StateFrameWriter();
        var expected = Encoding.UTF8.GetBytes(new ToClient.State(GameStateJson.GetStateJson(game)).ToFrame());
        var written = writer.Write(Procedures.state, game);

        Assert.Equal(expected, written);
        Assert.Same(written, writer.Write(Procedures.state, game));
        // The same Game object with one field changed must give a new array, so reuse cannot rest
        // on the object's identity.
        game.currentTurn = 2;
        Assert.NotSame(written, writer.Write(Procedures.state, game));
    }
}
