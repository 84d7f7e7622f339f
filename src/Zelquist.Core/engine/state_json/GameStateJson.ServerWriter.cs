using System.Text.Json;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.state_json;

public static partial class GameStateJson
{
    /// <summary>
    /// The server's state text: the reader's own keys, numbers as numbers, flags as true/false and
    /// "IsPrivate" as 1 or 0, so that <see cref="GetGame"/> restores every field it carries.
    /// </summary>
    public static string GetStateJson(Game g) => Write(g, WriteState);

    /// <summary>The same text as <see cref="GetStateJson"/>, as UTF-8 into <paramref name="into"/>, with no string made.</summary>
    public static void WriteStateJson(Game g, System.Buffers.IBufferWriter<byte> into)
    {
        using var writer = new Utf8JsonWriter(into, Options);
        WriteState(writer, g);
    }

    /// <summary>The same text through a writer the caller keeps (and made with the frames' options); flushed when done.</summary>
    public static void WriteStateJson(Game g, Utf8JsonWriter writer)
    {
        WriteState(writer, g);
        writer.Flush();
    }

    private static void WriteState(Utf8JsonWriter w, Game g)
    {
        w.WriteStartObject();
        w.WriteNumber("TotalPlayer"u8, g.totalPlayer);
        w.WriteNumber("CurrentTurn"u8, g.currentTurn);
        w.WriteNumber("PlayerLostCount"u8, g.playerLostCount);
        w.WriteNumber("PlayerLeftCount"u8, g.playerLeftCount);
        w.WriteNumber("Rows"u8, g.Rows);
        w.WriteNumber("Columns"u8, g.Columns);
        w.WriteString("Key"u8, g.key ?? "");
        w.WriteNumber("difficultyForVsComputer"u8, g.difficultyForVsComputer);
        MapText.Write(w, "Map"u8, g.Map, quoted: false);
        w.WriteBoolean("IsOnline"u8, g.IsOnline);
        w.WriteNumber("Seconds"u8, g.seconds);
        w.WriteNumber("SecondsForWaiting"u8, g.SecondsForWaiting);
        w.WriteNumber("IsPrivate"u8, g.isPrivate ? 1 : 0);
        w.WriteNumber("TotalWaitingTime"u8, g.TotalWaitingTime);
        w.WriteStartArray("Players"u8);
        for (int seat = 1; seat <= LastSeat(g); seat++)
        {
            var p = g.players![seat];
            w.WriteStartObject();
            w.WriteBoolean("HasLeft"u8, p.hasLeft);
            w.WriteBoolean("IsWin"u8, p.isWon);
            w.WriteBoolean("IsLost"u8, p.isLost);
            w.WriteString("Name"u8, p.name ?? "");
            w.WriteBoolean("IsMultiplayer"u8, p.isMultiplayer);
            w.WriteNumber("Rank"u8, p.rank);
            w.WriteNumber("MyTurn"u8, p.muTurn);
            w.WriteBoolean("RemovedOrbs"u8, p.RemovedOrbs);
            w.WriteString("Uid"u8, p.uid ?? "");
            w.WriteBoolean("IsComputerPlayer"u8, p.isComputerPlayer);
            w.WriteNumber("Live"u8, p.live);
            w.WriteNumber("IsFB"u8, p.IsFB);
            w.WriteString("ProfileLink"u8, p.ProfileLink ?? "");
            w.WriteBoolean("IsPlayedOnce"u8, p.isPlayedOnce);
            w.WriteNumber("NoOfBalls"u8, p.noOfBalls);
            w.WriteString("Country"u8, p.country ?? "");
            w.WriteNumber("Wins"u8, p.Wins);
            w.WriteNumber("Losses"u8, p.Losses);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("GameState"u8, NameOf(g.currentState));
        w.WriteEndObject();
    }
}
