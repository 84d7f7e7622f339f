using System.Text.Json.Nodes;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>
/// The state the whole process shares while it runs. Nothing here is stored: every run (every app instance)
/// starts with empty texts, 0, false and an empty buddy list.
/// </summary>
public sealed partial class GameManager
{
    private static readonly AppSlot<string> FCMTokenSlot = new("");
    private static readonly AppSlot<string> myDeviceIDSlot = new("");
    private static readonly AppSlot<string> myEmailSlot = new("");
    private static readonly AppSlot<bool> isOnlineSlot = new(false);
    private static readonly AppSlot<bool> isCreatorSlot = new(false);
    private static readonly AppSlot<List<Dictionary<string, string>>> myBuddiesSlot = new(() => new List<Dictionary<string, string>>());
    private static readonly AppSlot<string> myFbPicLinkSlot = new("");
    private static readonly AppSlot<Sprite?> myTextureSlot = new((Sprite?)null);
    private static readonly AppSlot<string> inviteLinkRecivedSlot = new("");
    private static readonly AppSlot<bool> isComingThroughDynamicLinkSlot = new(false);
    private static readonly AppSlot<string> roomNameSlot = new("");
    private static readonly AppSlot<int> currentVersionCodeSlot = new(0);
    private static readonly AppSlot<string> GeneratedDynamicLinkSlot = new("");
    private static readonly AppSlot<bool> GetUserDataRecievdSlot = new(false);
    private static readonly AppSlot<JsonObject?> leaderboardDataSlot = new((JsonObject?)null);
    private static readonly AppSlot<int> WinCountSlot = new(0);
    private static readonly AppSlot<int> LoseCountSlot = new(0);
    private static readonly AppSlot<Game> gamePropertiesSlot = new(() => new Game());
    private static readonly AppSlot<RemoteConfigState> remoteConfigSlot = new(() => new RemoteConfigState());

    /// <summary>The push-messaging registration token of this device.</summary>
    public static string FCMToken { get => FCMTokenSlot.Value; set => FCMTokenSlot.Value = value ?? ""; }

    /// <summary>The platform's per-install device identifier, stored here when the settings object starts.</summary>
    public static string myDeviceID { get => myDeviceIDSlot.Value; set => myDeviceIDSlot.Value = value ?? ""; }

    public static string myEmail { get => myEmailSlot.Value; set => myEmailSlot.Value = value ?? ""; }

    /// <summary>The game being set up or played is online; also chooses the saved-game key.</summary>
    public static bool isOnline { get => isOnlineSlot.Value; set => isOnlineSlot.Value = value; }

    public static bool isCreator { get => isCreatorSlot.Value; set => isCreatorSlot.Value = value; }

    /// <summary>The buddy list: maps with "BuddyId", "BuddyStatus", "RoomName", "BuddyName".</summary>
    public static List<Dictionary<string, string>> myBuddies
    {
        get => myBuddiesSlot.Value;
        set => myBuddiesSlot.Value = value ?? new List<Dictionary<string, string>>();
    }

    public static string myFbPicLink { get => myFbPicLinkSlot.Value; set => myFbPicLinkSlot.Value = value ?? ""; }

    /// <summary>The player's current picture: the chosen avatar or the social-network picture.</summary>
    public static Sprite? myTexture { get => myTextureSlot.Value; set => myTextureSlot.Value = value; }

    public static string inviteLinkRecived { get => inviteLinkRecivedSlot.Value; set => inviteLinkRecivedSlot.Value = value ?? ""; }

    public static bool isComingThroughDynamicLink
    {
        get => isComingThroughDynamicLinkSlot.Value;
        set => isComingThroughDynamicLinkSlot.Value = value;
    }

    public static string roomName { get => roomNameSlot.Value; set => roomNameSlot.Value = value ?? ""; }

    public static int currentVersionCode { get => currentVersionCodeSlot.Value; set => currentVersionCodeSlot.Value = value; }

    public static string GeneratedDynamicLink
    {
        get => GeneratedDynamicLinkSlot.Value;
        set => GeneratedDynamicLinkSlot.Value = value ?? "";
    }

    /// <summary>The user-profile reply has arrived since the last connection.</summary>
    public static bool GetUserDataRecievd { get => GetUserDataRecievdSlot.Value; set => GetUserDataRecievdSlot.Value = value; }

    /// <summary>The last leaderboard reply; null until one arrives.</summary>
    public static JsonObject? leaderboardData { get => leaderboardDataSlot.Value; set => leaderboardDataSlot.Value = value; }

    public static int WinCount { get => WinCountSlot.Value; set => WinCountSlot.Value = value; }
    public static int LoseCount { get => LoseCountSlot.Value; set => LoseCountSlot.Value = value; }

    /// <summary>The game the game screen creates when it starts (it copies it once).</summary>
    public static Game gameProperties { get => gamePropertiesSlot.Value; set => gamePropertiesSlot.Value = value; }

    /// <summary>
    /// This app's remote-configuration values, safe to write from the configuration callback's thread. Read it on
    /// the main thread and hand the object to the callback (the slot itself is only reachable on the main thread).
    /// </summary>
    public static RemoteConfigState remoteConfig => remoteConfigSlot.Value;

    public static int latestVersionCode { get => remoteConfig.latestVersionCode; set => remoteConfig.latestVersionCode = value; }

    public static bool isForceUpdateAvailable
    {
        get => remoteConfig.isForceUpdateAvailable;
        set => remoteConfig.isForceUpdateAvailable = value;
    }

    public static bool isUpdateAvailable { get => remoteConfig.isUpdateAvailable; set => remoteConfig.isUpdateAvailable = value; }

    /// <summary>The game server's host; "error" after a fetch that supplied none.</summary>
    public static string multiplayerLink { get => remoteConfig.multiplayerLink; set => remoteConfig.multiplayerLink = value; }

    public static int multiplayerLinkPort { get => remoteConfig.multiplayerLinkPort; set => remoteConfig.multiplayerLinkPort = value; }
    public static string feedbackLink { get => remoteConfig.feedbackLink; set => remoteConfig.feedbackLink = value; }
    public static string serverRelease { get => remoteConfig.serverRelease; set => remoteConfig.serverRelease = value; }
    public static bool serverIsUp { get => remoteConfig.serverIsUp; set => remoteConfig.serverIsUp = value; }

    /// <summary>Adverts may be shown; false until remote configuration says "isAdsAllowed" = 1.</summary>
    public static bool isAdsAllowed { get => remoteConfig.isAdsAllowed; set => remoteConfig.isAdsAllowed = value; }
}
