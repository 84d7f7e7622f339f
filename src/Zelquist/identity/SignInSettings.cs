using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelquist.identity;

/// <summary>One sign-in provider: where it is and how the app is registered with it.</summary>
public sealed record ProviderSettings
{
    /// <summary>The provider's issuer; its discovery document sits under it.</summary>
    [JsonPropertyName("authority")] public string authority { get; init; } = "";

    /// <summary>The app's public client id there; empty means this provider is not set up.</summary>
    [JsonPropertyName("clientId")] public string clientId { get; init; } = "";

    /// <summary>The social network's graph API base (no trailing slash); unused for Apple.</summary>
    [JsonPropertyName("graphBase")] public string graphBase { get; init; } = "";

    [JsonIgnore] public bool configured => clientId.Length > 0 && authority.Length > 0;
}

/// <summary>
/// Every address and client id of sign-in: the shipped file beside the app (<see cref="ShippedPath"/>), or the
/// file named by "--sign-in". Plain http is accepted only on loopback and only with
/// <see cref="allowHttpOnLoopback"/> (the stand-in provider on this machine).
/// </summary>
public sealed record SignInSettings
{
    public const string FileName = "sign-in.json";

    [JsonPropertyName("social")] public ProviderSettings social { get; init; } = new();
    [JsonPropertyName("apple")] public ProviderSettings apple { get; init; } = new();
    [JsonPropertyName("allowHttpOnLoopback")] public bool allowHttpOnLoopback { get; init; }

    /// <summary>How long the browser step may take before the login counts as abandoned.</summary>
    [JsonIgnore] public TimeSpan loginTimeout { get; init; } = TimeSpan.FromMinutes(3);

    public static SignInSettings NotConfigured { get; } = new();

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "identity", FileName);

    /// <summary>Reads a settings file; a missing or malformed one means "not configured" and says why.</summary>
    public static SignInSettings Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), SignInJson.Default.SignInSettings);
            if (read != null) return read;
            problem = $"{path}: empty";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{path}: {e.Message}";
        }
        return NotConfigured;
    }

    /// <summary>True for https, and for http on a loopback address when that is allowed.</summary>
    public bool AddressAllowed(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && AddressAllowed(uri);

    public bool AddressAllowed(Uri uri) => Core.online.protocol.SignInAddresses.IsAllowedAddress(uri, allowHttpOnLoopback);
}

/// <summary>The settings file's reader, made at build time: reading by reflection compiles its converters during start-up.</summary>
[JsonSerializable(typeof(SignInSettings))]
internal sealed partial class SignInJson : JsonSerializerContext;
