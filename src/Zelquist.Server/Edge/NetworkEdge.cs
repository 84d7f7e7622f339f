using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Hosting;

namespace Zelquist.Server.Edge;

/// <summary>
/// The server's listeners and what guards them: Kestrel's limits, the per-address socket gate in front of every
/// listener, the session gate before "/connect", forwarded addresses from trusted proxies, and wss:// when a
/// certificate is given.
/// </summary>
public sealed class NetworkEdge
{
    private readonly GameServerOptions options;
    private readonly OpenFileLimit.Outcome? fileLimit;
    private readonly X509Certificate2? certificate;

    private NetworkEdge(GameServerOptions options)
    {
        this.options = options;
        fileLimit = OpenFileLimit.RaiseToHard();
        Budget = ConnectionBudget.From(options.Network, fileLimit?.After);
        Rules = new AddressRules(options.Network);
        certificate = options.Tls.Enabled
            ? X509CertificateLoader.LoadPkcs12FromFile(options.Tls.CertificatePath!, options.Tls.CertificatePassword)
            : null;
        PlainHost = certificate is null ? options.Host : IPAddress.Loopback.ToString();
    }

    public ConnectionBudget Budget { get; }
    public AddressRules Rules { get; }

    /// <summary>Where ws:// listens: the configured host, or loopback alone once wss:// carries the outside traffic.</summary>
    public string PlainHost { get; }

    /// <summary>Sets up the listeners and registers the gates; call before the app is built.</summary>
    public static NetworkEdge AddTo(WebApplicationBuilder builder, GameServerOptions options)
    {
        var edge = new NetworkEdge(options);
        builder.Services.AddSingleton(edge);
        builder.Services.AddSingleton(options.Network);
        builder.Services.AddSingleton(edge.Rules);
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddSingleton<SocketGate>();
        builder.Services.AddSingleton<SocketGateMiddleware>();
        // Registered after Kestrel's own socket transport, so Kestrel binds through it.
        builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IConnectionListenerFactory, GatedListenerFactory>();
        builder.Services.AddSingleton(sp => new SessionGate(edge.Budget.MaxSessions, options.Network, edge.Rules));
        builder.WebHost.ConfigureKestrel(edge.Configure);
        return edge;
    }

    private void Configure(KestrelServerOptions kestrel)
    {
        var network = options.Network;
        kestrel.AddServerHeader = false;
        kestrel.Limits.MaxConcurrentConnections = Budget.MaxConnections;
        // The session gate refuses first, with a 503; Kestrel's own count lags a closing session by a moment, so its
        // limit sits a little above as a backstop rather than racing the gate at the maximum.
        kestrel.Limits.MaxConcurrentUpgradedConnections = Math.Min(Budget.MaxConnections, Budget.MaxSessions + 64L);
        kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(network.RequestHeadersTimeoutSeconds);
        kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(network.KeepAliveTimeoutSeconds);
        Listen(kestrel, PlainHost, options.Port, listen => Guard(listen));
        if (certificate is null) return;
        Listen(kestrel, options.Host, options.Tls.Port, listen =>
        {
            Guard(listen);
            listen.UseHttps(new HttpsConnectionAdapterOptions
            {
                ServerCertificate = certificate,
                HandshakeTimeout = TimeSpan.FromSeconds(network.RequestHeadersTimeoutSeconds),
            });
        });
    }

    private static void Guard(ListenOptions listen) =>
        listen.Use(next => listen.ApplicationServices.GetRequiredService<SocketGateMiddleware>().Wrap(next));

    private static void Listen(KestrelServerOptions kestrel, string host, int port, Action<ListenOptions> configure)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) kestrel.Listen(IPAddress.Loopback, port, configure);
        else if (IPAddress.TryParse(host, out var address)) kestrel.Listen(address, port, configure);
        else kestrel.ListenAnyIP(port, configure);
    }

    /// <summary>Forwarded client addresses, believed from the configured proxies only; without any, the header is ignored.</summary>
    public void UseClientAddress(WebApplication app)
    {
        if (Rules.Proxies.Count == 0 && Rules.ProxyNetworks.Count == 0) return;
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in Rules.Proxies) forwarded.KnownProxies.Add(proxy);
        foreach (var network in Rules.ProxyNetworks) forwarded.KnownIPNetworks.Add(network);
        app.UseForwardedHeaders(forwarded);
    }

    /// <summary>What the edge got at start: the open-file limit, the maxima, the listeners.</summary>
    public void Report(ILogger logger)
    {
        if (fileLimit is null) logger.LogInformation("Open-file limit: not known on this system");
        else if (fileLimit.Error != 0)
            logger.LogWarning("Open-file limit: could not raise {Before} to the hard limit {Hard} (error {Error})", fileLimit.Before, fileLimit.Hard, fileLimit.Error);
        else logger.LogInformation("Open-file limit: {After} (was {Before}, hard limit {Hard})", fileLimit.After, fileLimit.Before, fileLimit.Hard);
        if (Budget.Clamped)
            logger.LogWarning("MaxConcurrentConnections lowered from {Asked} to {Used} to stay below the open-file limit {Limit}",
                options.Network.MaxConcurrentConnections, Budget.MaxConnections, fileLimit?.After);
        logger.LogInformation("At most {Connections} sockets and {Sessions} sessions; per address {Sockets} sockets, {PerAddress} sessions, {Burst} new at once and {Rate}/s",
            Budget.MaxConnections, Budget.MaxSessions, options.Network.MaxSocketsPerAddress, options.Network.MaxSessionsPerAddress,
            options.Network.NewConnectionBurst, options.Network.NewConnectionsPerSecond);
        if (certificate is not null)
            logger.LogInformation("wss:// on {Host}:{Port} with certificate {Subject} ({Thumbprint}); ws:// on loopback only",
                options.Host, options.Tls.Port, certificate.Subject, certificate.Thumbprint);
        else if (!IsLoopback(PlainHost))
            logger.LogWarning("ws:// listens on {Host}, beyond loopback, without TLS: the players' install secrets cross the network in clear (set Zelquist:Tls:CertificatePath)",
                PlainHost);
    }

    private static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
}
