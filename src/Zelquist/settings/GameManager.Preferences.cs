using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;

namespace Zelquist.settings;

/// <summary>
/// Typed properties over the stored preferences, each bound to one key: the getter applies the key's default
/// rule, the setter writes the value unchanged. Only the store's four operations are used (read and write an
/// integer, read and write a text); nothing is ever deleted.
/// </summary>
public sealed partial class GameManager
{
    private static IKeyValueStore store => App.Current.store;

    public static int vibrationStatus
    {
        get => store.GetInt(PrefKeys.vibration);
        set => store.SetInt(PrefKeys.vibration, value);
    }

    /// <summary>"1" when the stored text is empty; only "1" means shaking is on.</summary>
    public static string ShakeEffect
    {
        get => OrWhenEmpty(store.GetString(PrefKeys.shakeEffect), "1");
        set => store.SetString(PrefKeys.shakeEffect, value ?? "");
    }

    /// <summary>The cascade preview under the mouse in local games; off unless the player turns it on (stored 1).</summary>
    public static bool cascadePreview
    {
        get => store.GetInt(PrefKeys.cascadePreview) == 1;
        set => store.SetInt(PrefKeys.cascadePreview, value ? 1 : 0);
    }

    /// <summary>A shape per seat colour on every orb; off unless the player turns it on (stored 1).</summary>
    public static bool colourMarks
    {
        get => store.GetInt(PrefKeys.colourMarks) == 1;
        set => store.SetInt(PrefKeys.colourMarks, value ? 1 : 0);
    }

    /// <summary>"World" when the stored text is empty.</summary>
    public static string myCountry
    {
        get => OrWhenEmpty(store.GetString(PrefKeys.myCountry), "World");
        set => store.SetString(PrefKeys.myCountry, value ?? "");
    }

    /// <summary>Long cascades speed up from their tenth wave and a tap skips to their end; off unless stored as 1.</summary>
    public static bool fastCascades
    {
        get => store.GetInt(PrefKeys.fastCascades) == 1;
        set => store.SetInt(PrefKeys.fastCascades, value ? 1 : 0);
    }

    public static int myAvatar
    {
        get => store.GetInt(PrefKeys.myAvatar);
        set => store.SetInt(PrefKeys.myAvatar, value);
    }

    /// <summary>The chosen online orb colour, 1-based; a stored 0 (or nothing) reads 1.</summary>
    public static int myColor
    {
        get
        {
            var stored = store.GetInt(PrefKeys.myColor);
            return stored == 0 ? 1 : stored;
        }
        set => store.SetInt(PrefKeys.myColor, value);
    }

    public static string myUserAuthID
    {
        get => store.GetString(PrefKeys.myUserAuthID);
        set => store.SetString(PrefKeys.myUserAuthID, value ?? "");
    }

    public static string myAppleUserID
    {
        get => store.GetString(PrefKeys.myAppleUserID);
        set => store.SetString(PrefKeys.myAppleUserID, value ?? "");
    }

    public static string myFbId
    {
        get => store.GetString(PrefKeys.FBID);
        set => store.SetString(PrefKeys.FBID, value ?? "");
    }

    public static int AppleLoggedIn
    {
        get => store.GetInt(PrefKeys.isApple);
        set => store.SetInt(PrefKeys.isApple, value);
    }

    public static string playerName
    {
        get => store.GetString(PrefKeys.playerName);
        set => store.SetString(PrefKeys.playerName, value ?? "");
    }

    public static int FBLoggedIn
    {
        get => store.GetInt(PrefKeys.isFB);
        set => store.SetInt(PrefKeys.isFB, value);
    }

    public static int GameOpenedCount
    {
        get => store.GetInt(PrefKeys.GameOpenedCount);
        set => store.SetInt(PrefKeys.GameOpenedCount, value);
    }

    /// <summary>Saves a game-state text under "OnlineGame" while <see cref="isOnline"/> is set, else under "LastGame".</summary>
    public static void SaveToDbString(string text) => store.SetString(SavedGameKey, text ?? "");

    /// <summary>The text saved under the same key choice as <see cref="SaveToDbString"/>; empty when absent.</summary>
    public static string GetDbString() => store.GetString(SavedGameKey);

    /// <summary>The local game's saved text whatever the online flag says; empty when absent.</summary>
    public static string GetLocalGameString() => store.GetString(PrefKeys.LastGame);

    // Read at each call: callers set the online flag before they save or load.
    private static string SavedGameKey => isOnline ? PrefKeys.OnlineGame : PrefKeys.LastGame;

    private static string OrWhenEmpty(string stored, string fallback) => stored.Length == 0 ? fallback : stored;
}
