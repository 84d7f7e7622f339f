using Zelquist.Server.Hosting;
using Zelquist.Server.Identity;

namespace Zelquist.identity;

/// <summary>
/// The server inside the app trusts the providers the app signs in with, unless its own settings name providers:
/// otherwise a player signed in on this machine would be refused by the server this machine hosts.
/// </summary>
public static class EmbeddedServerProviders
{
    public static GameServerOptions Apply(GameServerOptions server, SignInSettings app)
    {
        var own = server.Identity.Providers;
        if (own.FBLogin.Authority.Length > 0 || own.AppleLogin.Authority.Length > 0) return server;
        var social = Provider(app.social);
        var apple = Provider(app.apple);
        if (social.Authority.Length == 0 && apple.Authority.Length == 0) return server;
        var identity = server.Identity with
        {
            Providers = new ProvidersOptions { FBLogin = social, AppleLogin = apple },
            AllowHttpOnLoopback = server.Identity.AllowHttpOnLoopback || app.allowHttpOnLoopback,
        };
        var pictureHost = server.PictureHost;
        if (app.social.configured && Uri.TryCreate(app.social.graphBase, UriKind.Absolute, out var graph))
            pictureHost = graph.IsDefaultPort ? graph.Host : graph.Host + ":" + graph.Port;
        return server with { Identity = identity, PictureHost = pictureHost };
    }

    private static ProviderOptions Provider(ProviderSettings p) =>
        p.configured ? new ProviderOptions { Authority = p.authority, Audiences = p.clientId } : new ProviderOptions();
}
