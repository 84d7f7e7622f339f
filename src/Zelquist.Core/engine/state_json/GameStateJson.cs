using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.state_json;

/// <summary>
/// The one text form of a <see cref="Game"/>. <see cref="GetJson"/> writes saved games; <see cref="GetGame"/>
/// reads saved games and the server's states; <see cref="GetStateJson"/> writes the server's states. The
/// saved-game writer and the reader do not share every key ("Secounds" against "Seconds" and the like), so a
/// saved game reads back without its clock, privacy, picture kind, country and record.
/// </summary>
public static partial class GameStateJson
{
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    /// <summary>The saved-game text: every number and flag as a string, flags as "True"/"False", isPrivate as "1"/"0".</summary>
    public static string GetJson(Game g) => Write(g, WriteSaved);

    private static void WriteSaved(Utf8JsonWriter w, Game g)
    {
        w.WriteStartObject();
        w.WriteString("Key"u8, g.key ?? "");
        Digits(w, "TotalPlayer"u8, g.totalPlayer);
        Digits(w, "PlayerLostCount"u8, g.playerLostCount);
        Digits(w, "PlayerLeftCount"u8, g.playerLeftCount);
        Digits(w, "Rows"u8, g.Rows);
        Digits(w, "Columns"u8, g.Columns);
        Digits(w, "CurrentTurn"u8, g.currentTurn);
        Digits(w, "difficultyForVsComputer"u8, g.difficultyForVsComputer);
        MapText.Write(w, "Map"u8, g.Map, quoted: true);
        w.WriteString("isPrivate"u8, g.isPrivate ? "1"u8 : "0"u8);
        Word(w, "IsOnline"u8, g.IsOnline);
        w.WriteString("GameState"u8, NameOf(g.currentState));
        Digits(w, "Secounds"u8, g.seconds);
        Digits(w, "SecoundsForWaiting"u8, g.SecondsForWaiting);
        Digits(w, "TotalWaitingTime"u8, g.TotalWaitingTime);
        w.WriteStartArray("Players"u8);
        for (int seat = 1; seat <= LastSeat(g); seat++)
        {
            var p = g.players![seat];
            w.WriteStartObject();
            Word(w, "HasLeft"u8, p.hasLeft);
            Word(w, "IsWin"u8, p.isWon);
            Word(w, "IsLost"u8, p.isLost);
            w.WriteString("Name"u8, p.name ?? "");
            Word(w, "IsMultiplayer"u8, p.isMultiplayer);
            Digits(w, "MyTurn"u8, p.muTurn);
            Word(w, "RemovedOrbs"u8, p.RemovedOrbs);
            w.WriteString("Uid"u8, p.uid ?? "");
            Word(w, "IsComputerPlayer"u8, p.isComputerPlayer);
            Digits(w, "Live"u8, p.live);
            Digits(w, "IsFb"u8, p.IsFB);
            w.WriteString("ProfileLink"u8, p.ProfileLink ?? "");
            Digits(w, "Rank"u8, p.rank);
            Word(w, "IsPlayedOnce"u8, p.isPlayedOnce);
            Digits(w, "NoOfBalls"u8, p.noOfBalls);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The state's name as the JSON carries it.</summary>
    public static string NameOf(GameState state) => state switch
    {
        GameState.Ready => "Ready",
        GameState.Moving => "Moving",
        GameState.Moved => "Moved",
        GameState.Creating => "Creating",
        GameState.Created => "Created",
        GameState.Gameover => "Gameover",
        GameState.Wait => "Wait",
        _ => ((int)state).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The last seat written (seats 1 to totalPlayer, as far as the list holds them; 0 without a list). A
    /// loop to it costs nothing per state, where the server writes thousands a second.</summary>
    private static int LastSeat(Game g) => g.players is null ? 0 : Math.Min(g.totalPlayer, g.players.Count - 1);

    private static string Write(Game g, Action<Utf8JsonWriter, Game> body)
    {
        int cells = g.Map?.Count ?? 0;
        int seats = g.players?.Count ?? 0;
        var buffer = new ArrayBufferWriter<byte>(512 + cells * 16 + seats * 400);
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            body(writer, g);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Digits(Utf8JsonWriter w, ReadOnlySpan<byte> name, int value)
    {
        Span<byte> digits = stackalloc byte[11];
        value.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        w.WriteString(name, digits[..length]);
    }

    private static void Word(Utf8JsonWriter w, ReadOnlySpan<byte> name, bool value) =>
        w.WriteString(name, value ? "True"u8 : "False"u8);
}
