using System.Collections;
using System.Text.Json.Nodes;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>Asking the server for the leaderboard, the loading overlay while it answers, and the reply.</summary>
public sealed partial class MainMenu
{
    /// <summary>Seconds the loading overlay waits for the reply before it gives up.</summary>
    public const float LeaderboardPatience = 10f;

    public const string LeaderboardUnavailableText = "Leaderboard is not available right now, please try later!";

    /// <summary>Seconds between the steps of the "Loading" text.</summary>
    public const float LoadingStepSeconds = 0.1f;

    private static readonly string[] LoadingCycle = ["Loading", "Loading.", "Loading..", "Loading..."];

    private Sequence? loadingText, leaderboardWait;

    /// <summary>The leaderboard button: asks the server, unless there is no network.</summary>
    public void GetLeaderboard()
    {
        if (runtime.device.internetReachability == NetworkReachability.NotReachable)
        {
            GameManager.ShowToast(NoNetworkText);
            return;
        }
        StartSequence(GetLeaderboardIE());
    }

    public IEnumerator GetLeaderboardIE()
    {
        if (!GameManager.GetUserDataRecievd)
        {
            GameManager.ShowToast(NotConnectedText);
            yield break;
        }
        LoadingLeader?.SetActive(true);
        isLoadingLeaderOpen = true;
        StopSequence(loadingText);
        loadingText = StartSequence(loadingloaderIE());
        StopSequence(leaderboardWait);
        leaderboardWait = StartSequence(GiveUpOnLeaderboard());
        MultiplayerHandler.instance?.GiveLeaderboard();
    }

    /// <summary>The overlay's text, one step of the cycle every tenth of a second, until stopped.</summary>
    public IEnumerator loadingloaderIE()
    {
        while (true)
        {
            var text = LoadingLeader is { childCount: > 0 } ? LoadingLeader.GetChild(0).GetComponent<Text>() : null;
            if (text != null)
            {
                var at = Array.IndexOf(LoadingCycle, text.text);
                text.text = at < 0 ? LoadingCycle[0] : LoadingCycle[(at + 1) % LoadingCycle.Length];
            }
            yield return Wait.Seconds(LoadingStepSeconds);
        }
    }

    // The overlay blocks the back key, so a reply that never comes must not keep it up.
    private IEnumerator GiveUpOnLeaderboard()
    {
        var waited = 0f;
        while (waited < LeaderboardPatience)
        {
            yield return Wait.EndOfFrame;
            waited += runtime.time.deltaTime;
            if (!isLoadingLeaderOpen) yield break;
            if (SocketHandler.socketState != SocketState.Connected || !GameManager.GetUserDataRecievd) break;
        }
        leaderboardWait = null;
        if (!isLoadingLeaderOpen) yield break;
        HideLoadingLeader();
        GameManager.ShowToast(LeaderboardUnavailableText);
    }

    private void HideLoadingLeader()
    {
        StopSequence(loadingText);
        loadingText = null;
        LoadingLeader?.SetActive(false);
        isLoadingLeaderOpen = false;
    }

    /// <summary>The server's reply: kept as the last leaderboard, shown on the all-time view.</summary>
    public void LeaderboardDataReveced(ToClient.Leaderboard data)
    {
        HideLoadingLeader();
        StopSequence(leaderboardWait);
        leaderboardWait = null;
        GameManager.leaderboardData = Json(data);
        var board = Leaderboard.instance;
        if (board?.Alltime != null) board.Alltime.isOn = true;
        board?.OnAllTime();
        OpenLeaderBoard();
    }

    /// <summary>The reply as the JSON object it came as: "AllTime" and "Today", each with its four members.</summary>
    public static JsonObject Json(ToClient.Leaderboard data) => new()
    {
        [Leaderboard.AllTimeSection] = Section(data.AllTime),
        [Leaderboard.TodaySection] = Section(data.Today),
    };

    private static JsonObject Section(LeaderboardSection s) => new()
    {
        ["Name"] = new JsonArray(s.Name.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray()),
        ["Score"] = new JsonArray(s.Score.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray()),
        ["MyRank"] = s.MyRank,
        ["MyScore"] = s.MyScore,
    };
}
