using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelquist.identity;

/// <summary>A provider's stored login: who, and the refresh and ID tokens (secrets).</summary>
public sealed record StoredLogin(string subject, string refreshToken, string idToken);

/// <summary>
/// The providers' tokens, kept only in the profile's folder in "sign-in-tokens" (owner-only, replaced
/// atomically), one entry per provider. Never logged or shown; <see cref="ToString"/> names no token.
/// </summary>
public sealed class TokenVault
{
    public const string FileName = "sign-in-tokens";
    public const string Social = "social";
    public const string Apple = "apple";

    private readonly string path;
    private readonly object gate = new();

    public TokenVault(string folder)
    {
        path = Path.Combine(folder, FileName);
    }

    public StoredLogin? Read(string provider)
    {
        lock (gate)
        {
            var entry = Load()[provider] as JsonObject;
            if (entry == null) return null;
            var login = new StoredLogin(Text(entry, "subject"), Text(entry, "refreshToken"), Text(entry, "idToken"));
            return login.subject.Length == 0 ? null : login;
        }
    }

    public void Write(string provider, StoredLogin login)
    {
        lock (gate)
        {
            var all = Load();
            all[provider] = new JsonObject
            {
                ["subject"] = login.subject, ["refreshToken"] = login.refreshToken, ["idToken"] = login.idToken,
            };
            Save(all);
        }
    }

    public void Forget(string provider)
    {
        lock (gate)
        {
            var all = Load();
            if (all.Remove(provider)) Save(all);
        }
    }

    public override string ToString() => "sign-in tokens in " + Path.GetDirectoryName(path);

    private JsonObject Load()
    {
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o) return o;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            AppLog.Line("sign-in: the stored tokens cannot be read; signing in again will replace them");
        }
        return new JsonObject();
    }

    private void Save(JsonObject all)
    {
        try
        {
            Desktop.Store.PrivateFile.Write(path, stream => JsonSerializer.Serialize(stream, all));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Line("sign-in: the tokens cannot be stored (" + e.GetType().Name + "); the next start asks again");
        }
    }

    private static string Text(JsonObject o, string name) => o[name]?.GetValue<string>() ?? "";
}
