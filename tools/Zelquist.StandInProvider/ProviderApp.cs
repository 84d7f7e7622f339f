using System.Net;
using Zelquist.StandInProvider.Graph;
using Zelquist.StandInProvider.Oidc;

namespace Zelquist.StandInProvider;

/// <summary>The web host of one instance: its listener, the OpenID server and the graph.</summary>
internal static class ProviderApp
{
    public static WebApplication Build(ProviderContext provider)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, provider.Options.Port));
        // A test that ends while a slow picture is still waiting should not wait for it.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(provider);
        builder.Services.AddStandInOpenId(provider);

        var app = builder.Build();
        app.Use((http, next) =>
        {
            provider.Requests.Count(RequestCounter.EndpointOf(http.Request.Path.Value ?? "/"));
            return next(http);
        });
        app.UseAuthentication();
        app.MapMethods("/" + OpenIddictSetup.AuthorizePath, ["GET", "POST"], AuthorizeEndpoint.Handle);
        app.MapPost("/" + OpenIddictSetup.TokenPath, TokenEndpoint.Handle);
        app.MapMethods("/" + OpenIddictSetup.UserInfoPath, ["GET", "POST"], UserInfoEndpoint.Handle);
        app.MapGraph(provider);
        return app;
    }
}
