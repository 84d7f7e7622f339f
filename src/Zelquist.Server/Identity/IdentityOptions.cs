namespace Zelquist.Server.Identity;

/// <summary>
/// Sign-in providers whose ID tokens bind a social identity to an install (section "Zelquist:Identity").
/// </summary>
public sealed record IdentityOptions
{
    /// <summary>One entry per social login type; a provider without an authority accepts no ID token.</summary>
    public ProvidersOptions Providers { get; init; } = new();

    /// <summary>
    /// Lets a provider's authority and a seat's picture address be plain http, on 127.0.0.1, ::1 or localhost only:
    /// for the stand-in provider on one machine, never for a public server.
    /// </summary>
    public bool AllowHttpOnLoopback { get; init; }

    /// <summary>Installs one social identity may be bound to; the one unseen for longest goes first.</summary>
    public int MaxBoundInstalls { get; init; } = 20;

    /// <summary>How far a token's times may be off the server's clock.</summary>
    public double ClockSkewSeconds { get; init; } = 60;
}

/// <summary>The providers by the login type the app names ("FBLogin", "AppleLogin").</summary>
public sealed record ProvidersOptions
{
    public ProviderOptions FBLogin { get; init; } = new();
    public ProviderOptions AppleLogin { get; init; } = new();
}

/// <summary>
/// One OpenID Connect provider: its issuer (discovery is read under it) and the client ids the app uses there,
/// comma-separated; an ID token must be issued to one of them.
/// </summary>
public sealed record ProviderOptions
{
    public string Authority { get; init; } = "";
    public string Audiences { get; init; } = "";

    public IReadOnlyList<string> AudienceList =>
        Audiences.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
