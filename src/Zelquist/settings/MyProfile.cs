using Zelquist.Core.online.protocol;
using Zelquist.Platform.Runtime;

namespace Zelquist.settings;

/// <summary>
/// The local half of sending the player's profile: the guest-name rule and the "profile" message. The
/// connection attaches <see cref="connection"/>; while none is attached (or it refuses) the message is dropped.
/// </summary>
public static class MyProfile
{
    /// <summary>Sends a frame to the game server; false when there is no connection. Attached by the online client.</summary>
    public static readonly AppSlot<Func<string, bool>?> connection = new((Func<string, bool>?)null);

    /// <summary>Shows a freshly chosen guest name on the screen that has a profile label (the menu sets it).</summary>
    public static readonly AppSlot<Action<string>?> onGuestNameChosen = new((Action<string>?)null);

    /// <summary>
    /// Builds and sends "profile". When the stored name is empty or "-", stores a guest name first, shows it, and
    /// leaves "Name" out of this message. Returns whether the message went out.
    /// </summary>
    public static bool SendMyProfile()
    {
        var stored = GameManager.playerName;
        var nameToSend = stored;
        if (stored.Length == 0 || stored == "-")
        {
            var guest = GameManager.NewGuestName();
            GameManager.playerName = guest;
            onGuestNameChosen.Value?.Invoke(guest);
            nameToSend = "";
        }
        var message = Build(nameToSend);
        var send = connection.Value;
        if (send == null || !send(message.ToFrame()))
        {
            AppLog.Line("profile not sent: no connection");
            return false;
        }
        return true;
    }

    /// <summary>The "profile" message with this player's identity and the given name ("" leaves it out).</summary>
    public static ToServer.Profile Build(string name)
    {
        var identity = PlayerIdentity.Choose(GameManager.FBLoggedIn, GameManager.myFbId, GameManager.AppleLoggedIn,
            GameManager.myUserAuthID, GameManager.myDeviceID);
        return ToServer.Profile.Create(GameManager.myDeviceID, GameManager.FCMToken, name, identity, GameManager.myEmail,
            GameManager.myInstallToken);
    }
}
