namespace Zelquist.StandInProvider;

/// <summary>How one provider instance starts.</summary>
public sealed class StandInOptions
{
    /// <summary>Which provider the instance stands in for.</summary>
    public ProviderFlavour Flavour { get; init; } = ProviderFlavour.Social;

    /// <summary>The port on 127.0.0.1; 0 takes any free port.</summary>
    public int Port { get; init; }

    /// <summary>The registered public clients (no secret); each accepts any loopback redirect address.</summary>
    public IReadOnlyList<string> ClientIds { get; init; } = ["zelquist-desktop"];

    /// <summary>How long an access token is accepted (also by the graph endpoint).</summary>
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The ID token's lifetime ("exp" - "iat").</summary>
    public TimeSpan IdTokenLifetime { get; init; } = TimeSpan.FromMinutes(20);

    /// <summary>How long a refresh token can be redeemed.</summary>
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(14);
}
