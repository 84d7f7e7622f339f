using Zelquist.adverts;
using Zelquist.Core.online.services;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

public sealed partial class FireBaseManager
{
    /// <summary>The house advertising whose list the server's replaces; null when the app shows other adverts.</summary>
    public static readonly AppSlot<HouseAdvertising?> houseAdverts = new((HouseAdvertising?)null);

    /// <summary>
    /// Asks the server for its house adverts after its configuration answered, until a list has come; the list replaces
    /// the shipped one on the main thread. An absent server or a bad answer keeps the shipped list.
    /// </summary>
    private static void AskAdverts(RemoteConfigSourceHandle handle)
    {
        if (handle.house is not { } house || handle.mainThread is not { } mainThread) return;
        _ = Task.Run(async () =>
        {
            try
            {
                var text = await configHttp.GetStringAsync(new Uri(handle.endpoint, ServicePaths.Adverts)).ConfigureAwait(false);
                if (AdvertList.Read(text) is not { } list) return;
                var banners = HouseAdList.FromServer(list.Banner);
                var interstitials = HouseAdList.FromServer(list.Interstitial);
                mainThread.Post(() => house.UseServerList(banners, interstitials));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                mainThread.Post(() => AppLog.Line("house adverts: the server's list is not reachable: " + e.Message));
            }
        });
    }

    /// <summary>What the advert request needs, captured on the main thread.</summary>
    private sealed record RemoteConfigSourceHandle(Uri endpoint, HouseAdvertising? house, MainThreadQueue? mainThread);
}
