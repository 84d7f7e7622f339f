namespace Zelquist.online.services;

/// <summary>
/// What the app does with one push message on one screen: close the in-game buddies panel (before anything
/// else), a toast, a fresh profile, a room for the menu to join as it starts.
/// </summary>
public sealed record PushReaction(string Toast, bool SendProfile, string JoinRoom, bool CloseBuddiesPanel = false)
{
    public static readonly PushReaction None = new("", false, "");

    /// <summary>The reaction to <paramref name="data"/> while <paramref name="screen"/> shows; unknown types do nothing.</summary>
    public static PushReaction For(IReadOnlyDictionary<string, string> data, string screen)
    {
        if (!data.TryGetValue("Type", out var type)) return None;
        var buddy = data.GetValueOrDefault("BuddyName", "");
        var onGame = screen == Zelquist.ScreenNames.Game;
        var onMenu = screen == Zelquist.ScreenNames.Menu;
        if (!onGame && !onMenu)
        {
            return type switch
            {
                "gameInviteReceived" => new PushReaction("", false, data.GetValueOrDefault("RoomName", "")),
                "profileUpdate" => new PushReaction("", true, ""),
                _ => None,
            };
        }
        return type switch
        {
            "buddyRequestReceived" => new PushReaction(onGame
                ? "New Buddy Request From " + buddy
                : "New Buddy Request From " + buddy + ". Please Open Buddy Window To Accept/Reject Request", true, "", onGame),
            "buddyRequestACK" => data.GetValueOrDefault("Action", "") switch
            {
                "accept" => new PushReaction(buddy + " Accepetd Your Buddy Request", true, "", onGame),
                "reject" => new PushReaction(buddy + " Rejected Your Buddy Request", true, "", onGame),
                _ => None,
            },
            "gameInviteReceived" => new PushReaction(onGame
                ? buddy + " Has Sent You Game Request. You Can Finish/Exit This Game And Go To Menu To Join That Game "
                : buddy + " Has Sent You Game Request", true, ""),
            "profileUpdate" => new PushReaction("", true, ""),
            _ => None,
        };
    }
}
