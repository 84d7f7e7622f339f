namespace Zelquist.Server.Services;

/// <summary>
/// The HTTP services beside the game (section "Zelquist:Services"). The public address is where players reach
/// this server, which a server bound to 0.0.0.0 or behind a proxy cannot tell from its own sockets.
/// </summary>
public sealed record ServicesOptions
{
    /// <summary>The host players connect to; loopback unless configured (a LAN or internet server must set it).</summary>
    public string PublicHost { get; init; } = "127.0.0.1";

    /// <summary>The port players connect to; 0 for the port this server listens on (the TLS port when secure).</summary>
    public int PublicPort { get; init; }

    /// <summary>Whether players reach the server with wss:// and https://.</summary>
    public bool PublicSecure { get; init; }

    /// <summary>The domain short links live under (https://domain/l/code); empty for this server's public address.</summary>
    public string LinkDomain { get; init; } = "";

    /// <summary>Requests one client address may make to the limited services a minute (exempt addresses: no limit).</summary>
    public int RequestsPerMinute { get; init; } = 60;

    /// <summary>The house adverts served to the apps (section "Zelquist:Services:Adverts").</summary>
    public AdvertOptions Adverts { get; init; } = new();

    /// <summary>What the configuration endpoint serves (section "Zelquist:Services:Configuration").</summary>
    public ConfigurationOptions Configuration { get; init; } = new();
}

/// <summary>
/// The remote configuration every build is served. The members below make the default entry; "Versions" holds
/// the entries of particular version codes, each changing only the members it names.
/// </summary>
public sealed record ConfigurationOptions
{
    /// <summary>False takes the server down for the apps: they stop connecting and retry every few seconds.</summary>
    public bool ServerIsUp { get; init; } = true;

    /// <summary>Builds below this version code are offered an update.</summary>
    public int LatestVersionCode { get; init; }

    /// <summary>True makes builds stop connecting and show the force-update panel.</summary>
    public bool ForceUpdate { get; init; }

    public bool AdsAllowed { get; init; }

    /// <summary>The feedback address; empty for this server's own feedback endpoint at the public address.</summary>
    public string FeedbackAddress { get; init; } = "";

    /// <summary>The server release the builds name in "did"; empty for the server's own.</summary>
    public string ServerRelease { get; init; } = "";

    /// <summary>Per version code ("Versions:12:ForceUpdate": true), what differs from the default entry.</summary>
    public Dictionary<string, VersionConfiguration> Versions { get; init; } = [];
}

/// <summary>The members of one build's entry that differ from the default; unset members keep the default's.</summary>
public sealed record VersionConfiguration
{
    public bool? ServerIsUp { get; init; }
    public int? LatestVersionCode { get; init; }
    public bool? ForceUpdate { get; init; }
    public bool? AdsAllowed { get; init; }
    public string? ServerRelease { get; init; }
    public string? FeedbackAddress { get; init; }
}

/// <summary>The house adverts: "Banner:0:Title", "Banner:0:Link", "Interstitial:0:Picture" and so on.</summary>
public sealed record AdvertOptions
{
    public List<AdvertSetting> Banner { get; init; } = [];
    public List<AdvertSetting> Interstitial { get; init; } = [];
}

public sealed record AdvertSetting
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string Colour { get; init; } = "";
    public string Picture { get; init; } = "";
    public string Link { get; init; } = "";
    public int Weight { get; init; } = 1;
}
