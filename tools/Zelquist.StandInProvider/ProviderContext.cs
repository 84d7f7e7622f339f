using Zelquist.StandInProvider.Signing;
using Zelquist.StandInProvider.Users;

namespace Zelquist.StandInProvider;

/// <summary>Everything one instance's endpoints share.</summary>
internal sealed class ProviderContext(StandInOptions options)
{
    public StandInOptions Options { get; } = options;
    public ProviderFlavour Flavour => Options.Flavour;
    public UserBook Users { get; } = new(options.Flavour);
    public LoginChoice Login { get; } = new();
    public RefreshRevocations Revocations { get; } = new();
    public RequestCounter Requests { get; } = new();
    public SigningKeys Keys { get; } = new();

    /// <summary>Set once the listener has its port, before the first request is served.</summary>
    public Uri? Issuer { get; set; }

    public bool IsClient(string? clientId) =>
        clientId is not null && Options.ClientIds.Contains(clientId, StringComparer.Ordinal);
}
