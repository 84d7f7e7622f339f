/*
 * Turns push-channel frames into JSON text and back, for both directions of the channel. Writing
 * goes through the Json helper at the end, which AdvertList and FeedbackBody use too; reading
 * parses the text, checks the kind of each needed member and copies the strings out before the
 * parsed document is disposed. Malformed input makes the readers return null rather than throw.
 * PushTypes builds the maps that a PushFrame.Message can carry as its data.
 */
using System.Text;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>The push channel's first frame, from the app: its identity and the install's token that proves it.</summary>
public sealed record PushHello(string Identity, string Token)
{
    /// <summary>
    /// Limit in bytes of the encoded frame, not characters. Read enforces it; ToJson does not check
    /// it.
    /// </summary>
    public const int MaxBytes = 1024;

    public string ToJson() => Json.Object(w =>
    {
        w.WriteString("identity", Identity);
        w.WriteString("token", Token);
    });

    public static PushHello? Read(ReadOnlySpan<byte> frame)
    {
        // Checked before parsing, so an oversized frame costs no copy or parse: 1024 bytes pass,
        // 1025 give null.
        if (frame.Length > MaxBytes) return null;
        try
        {
            // JsonDocument keeps reading from the memory it is given and cannot hold a span, hence
            // the array.
            using var doc = JsonDocument.Parse(frame.ToArray());
            var o = doc.RootElement;
            // Both members must be JSON texts, though empty ones pass; other members are ignored.
            return o.ValueKind == JsonValueKind.Object
                   && o.TryGetProperty("identity", out var id) && id.ValueKind == JsonValueKind.String
                   && o.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                ? new PushHello(id.GetString()!, token.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// A frame the server sends on the push channel: first {"kind":"token","token":...} (the install's push token, the
/// app's "FCMToken"), then one {"kind":"message","sender":...,"data":{...}} per push message.
/// </summary>
public abstract record PushFrame
{
    public sealed record TokenIssued(string Token) : PushFrame;

    /// <summary>A push message: its sender and its data map of texts.</summary>
    public sealed record Message(string Sender, IReadOnlyDictionary<string, string> Data) : PushFrame
    {
        /// <summary>The data map as one JSON object's text (the message's raw data).</summary>
        public string RawData => DataJson(Data);
    }

    /// <summary>
    /// Picks the layout by runtime type. A new kind of frame needs an arm here, or it throws, and a
    /// case in Read.
    /// </summary>
    public string ToJson() => this switch
    {
        TokenIssued t => Json.Object(w =>
        {
            w.WriteString("kind", "token");
            w.WriteString("token", t.Token);
        }),
        Message m => Json.Object(w =>
        {
            w.WriteString("kind", "message");
            w.WriteString("sender", m.Sender);
            // WriteData opens an object without a name, so the name has to be written first.
            w.WritePropertyName("data");
            WriteData(w, m.Data);
        }),
        _ => throw new InvalidOperationException("unknown push frame"),
    };

    /// <summary>
    /// Uses Json.Write because WriteData brings its own braces; Json.Object would add a second
    /// pair.
    /// </summary>
    public static string DataJson(IReadOnlyDictionary<string, string> data) => Json.Write(w => WriteData(w, data));

    /// <summary>A data map from its JSON text; null when it is not an object of texts.</summary>
    public static IReadOnlyDictionary<string, string>? ReadData(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return DataOf(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static PushFrame? Read(string frame)
    {
        try
        {
            using var doc = JsonDocument.Parse(frame);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("kind", out var kind)) return null;
            // A "kind" of null falls to the default case, while a number makes GetString throw
            // InvalidOperationException, which the catch below turns into null.
            switch (kind.GetString())
            {
                case "token":
                    return o.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String ? new TokenIssued(t.GetString()!) : null;
                case "message":
                    if (!o.TryGetProperty("sender", out var s) || s.ValueKind != JsonValueKind.String || !o.TryGetProperty("data", out var d)) return null;
                    // One bad data member rejects the whole message, not just that member.
                    return DataOf(d) is { } data ? new Message(s.GetString()!, data) : null;
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static void WriteData(Utf8JsonWriter w, IReadOnlyDictionary<string, string> data)
    {
        w.WriteStartObject();
        foreach (var (key, value) in data) w.WriteString(key, value);
        w.WriteEndObject();
    }

    /// <summary>
    /// Copies an object's texts into a new map that outlives the document. An empty object gives an
    /// empty map; null means the shape was wrong.
    /// </summary>
    private static Dictionary<string, string>? DataOf(JsonElement d)
    {
        if (d.ValueKind != JsonValueKind.Object) return null;
        var data = new Dictionary<string, string>();
        foreach (var member in d.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) return null;
            // The indexer lets the last of duplicate names win, where Add would throw:
            // {"a":"1","a":"2"} reads as a = 2.
            data[member.Name] = member.Value.GetString()!;
        }
        return data;
    }
}

/// <summary>The push messages' "Type" values and the data maps that go with them.</summary>
public static class PushTypes
{
    public const string BuddyRequestReceived = "buddyRequestReceived";
    public const string BuddyRequestAck = "buddyRequestACK";
    public const string GameInviteReceived = "gameInviteReceived";
    public const string ProfileUpdate = "profileUpdate";

    public static Dictionary<string, string> RequestReceived(string buddyName) => new() { ["Type"] = BuddyRequestReceived, ["BuddyName"] = buddyName };

    public static Dictionary<string, string> RequestAnswered(string action, string buddyName) =>
        new() { ["Type"] = BuddyRequestAck, ["Action"] = action, ["BuddyName"] = buddyName };

    public static Dictionary<string, string> InviteReceived(string buddyName, string roomName) =>
        new() { ["Type"] = GameInviteReceived, ["BuddyName"] = buddyName, ["RoomName"] = roomName };

    public static Dictionary<string, string> Update() => new() { ["Type"] = ProfileUpdate };
}

internal static class Json
{
    /// <summary>
    /// The callback writes named members only; the enclosing braces are added here.
    /// </summary>
    public static string Object(Action<Utf8JsonWriter> members) => Write(w =>
    {
        w.WriteStartObject();
        members(w);
        w.WriteEndObject();
    });

    public static string Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes its pending output into the buffer, so this must end before
        // the buffer is read.
        using (var json = new Utf8JsonWriter(buffer)) write(json);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
