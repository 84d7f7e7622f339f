using Microsoft.AspNetCore.Http.Features;

namespace Zelquist.Server.Connections;

/// <summary>The request's upgrade, handing the WebSocket a stream with a hold (<see cref="HeldWrites"/>) over the real one.</summary>
public sealed class HoldingUpgrade(IHttpUpgradeFeature inner) : IHttpUpgradeFeature
{
    /// <summary>The stream the WebSocket writes to, once upgraded.</summary>
    public HeldWrites? Stream { get; private set; }

    public bool IsUpgradableRequest => inner.IsUpgradableRequest;

    public async Task<Stream> UpgradeAsync() => Stream = new HeldWrites(await inner.UpgradeAsync());
}
