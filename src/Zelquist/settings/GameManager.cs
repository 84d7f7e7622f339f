using System.Globalization;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.settings;

/// <summary>
/// The process-wide settings object: stored preferences (GameManager.Preferences.cs), the shared state of the
/// run (GameManager.Shared.cs), the seat colours and pictures, the player's identity at start and the toast.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    private static readonly AppSlot<GameManager?> instanceSlot = new((GameManager?)null);

    /// <summary>The single settings object of this app.</summary>
    public static GameManager? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The seat colours; seat k (1-based) uses entry k - 1.</summary>
    public List<Color> colorList = new();

    /// <summary>The orb pictures; seat k uses entry k - 1.</summary>
    public List<Sprite> ballSpriteList = new();

    /// <summary>The built-in avatar pictures, indexed by the stored avatar number.</summary>
    public List<Sprite> AvatarList = new();

    /// <summary>How many seat colours and orb pictures the game needs at least.</summary>
    public const int SeatCount = 8;

    /// <summary>
    /// The per-install secret that proves this player's identity to the game server (the protocol's "Token").
    /// Sent only in the messages that carry it; never shown, logged or stored elsewhere.
    /// </summary>
    public static string myInstallToken => App.Current.device.installSecret;

    protected override void Awake()
    {
        instance ??= this;
        // Touch the remote-configuration slot on the main thread, so callbacks never create it elsewhere.
        _ = remoteConfig;
        ReloadArt(runtime.resources);
    }

    public const string PreferencesResetText = "Your settings could not be read and were reset.";

    protected override void Start()
    {
        myDeviceID = runtime.device.deviceUniqueIdentifier;
        if (FBLoggedIn != 1 && AppleLoggedIn != 1) myUserAuthID = myDeviceID;
        // The unreadable file was kept aside and the player starts over: tell them rather than reset silently.
        if (runtime.store is Zelquist.Desktop.Store.FileKeyValueStore { movedAside: not null }) ShowToast(PreferencesResetText);
    }

    /// <summary>Fills the colour, orb and avatar lists from the resources; placeholders stand in for missing art.</summary>
    public void ReloadArt(IResources resources)
    {
        colorList = SeatColors.ViewColors.ToList();
        ballSpriteList = NumberedSprites(resources, ResourcePaths.Orbs, first: 1);
        AvatarList = NumberedSprites(resources, ResourcePaths.Avatars, first: 0);
    }

    /// <summary>The avatar picture with that number, or the first one when the number is out of range.</summary>
    public Sprite? AvatarAt(int index) =>
        AvatarList.Count == 0 ? null : AvatarList[index >= 0 && index < AvatarList.Count ? index : 0];

    /// <summary>Shows a short message in the toast bubble.</summary>
    public static void ShowToast(string text)
    {
        var toast = Toast.instance;
        if (toast == null)
        {
            AppLog.Line("toast dropped (no toast object): " + text);
            return;
        }
        toast.ShowToast(text);
    }

    /// <summary>A guest name: "Guest_" and a whole number from 0 to 9998.</summary>
    public static string NewGuestName() =>
        "Guest_" + App.Current.random.Range(0, 9999).ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores a guest name when the stored name is empty; returns the stored name.</summary>
    public static string StoreGuestNameIfEmpty()
    {
        if (playerName.Length == 0) playerName = NewGuestName();
        return playerName;
    }

    // "orbs/1", "orbs/2", ... ordered by their number (not by text, so "10" follows "9").
    private static List<Sprite> NumberedSprites(IResources resources, string folder, int first)
    {
        var found = resources.LoadAll(folder)
            .Select(s => (number: NumberAfterSlash(s.name), sprite: s))
            .Where(p => p.number >= 0)
            .OrderBy(p => p.number)
            .Select(p => p.sprite)
            .ToList();
        if (found.Count > 0) return found;
        var placeholders = new List<Sprite>();
        for (var i = 0; i < SeatCount; i++)
            placeholders.Add(new Sprite(folder + "/" + (first + i).ToString(CultureInfo.InvariantCulture)));
        return placeholders;
    }

    private static int NumberAfterSlash(string path)
    {
        var slash = path.LastIndexOf('/');
        return int.TryParse(path.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }
}
