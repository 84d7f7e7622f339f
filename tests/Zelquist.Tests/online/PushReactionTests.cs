/*
 * A table test for PushReaction.For, which turns a push message's data and the current screen into
 * a toast, a profile flag, a room and a close flag. Each row of Cases is built into a data
 * dictionary and the whole result is compared at once, so no host or socket is needed.
 */
using Zelquist.online.services;

namespace Zelquist.Tests.online;

/// <summary>What each push message does on each screen.</summary>
public class PushReactionTests
{
    /// <summary>
    /// A type may carry an action after a colon. The screen matters as much as the type: a game
    /// invite gives a toast on Menu and Game, but on Loader it gives the room K42. Toasts are
    /// compared exactly, including the space that ends the Game invite.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, bool> Cases => new()
    {
        { "Menu", "buddyRequestReceived", "New Buddy Request From Bo. Please Open Buddy Window To Accept/Reject Request", true, "", false },
        { "Game", "buddyRequestReceived", "New Buddy Request From Bo", true, "", true },
        { "Loader", "buddyRequestReceived", "", false, "", false },
        { "Menu", "buddyRequestACK:accept", "Bo Accepetd Your Buddy Request", true, "", false },
        { "Game", "buddyRequestACK:reject", "Bo Rejected Your Buddy Request", true, "", true },
        { "Game", "buddyRequestACK:accept", "Bo Accepetd Your Buddy Request", true, "", true },
        { "Menu", "buddyRequestACK:reject", "Bo Rejected Your Buddy Request", true, "", false },
        { "Game", "buddyRequestACK:maybe", "", false, "", false },
        { "Loader", "buddyRequestACK:accept", "", false, "", false },
        { "Menu", "profileUpdate", "", true, "", false },
        { "Menu", "buddyRequestACK:maybe", "", false, "", false },
        { "Menu", "gameInviteReceived", "Bo Has Sent You Game Request", true, "", false },
        { "Game", "gameInviteReceived", "Bo Has Sent You Game Request. You Can Finish/Exit This Game And Go To Menu To Join That Game ", true, "", false },
        { "Loader", "gameInviteReceived", "", false, "K42", false },
        { "Loader", "profileUpdate", "", true, "", false },
        { "Game", "profileUpdate", "", true, "", false },
        { "Menu", "somethingElse", "", false, "", false },
        { "Menu", "", "", false, "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_type_has_its_reaction_on_each_screen(string screen, string type, string toast, bool profile, string room, bool close)
    {
        // Both names are present for every row, so a row that expects no room shows that the
        // reaction left it out, not that the data lacked it.
        var data = new Dictionary<string, string> { ["BuddyName"] = "Bo", ["RoomName"] = "K42" };
        if (type.Length > 0)
        {
            // For example, buddyRequestACK:accept becomes Type buddyRequestACK and Action accept;
            // without a colon, no Action key is set.
            var parts = type.Split(':');
            data["Type"] = parts[0];
            if (parts.Length > 1) data["Action"] = parts[1];
        }
        // Any screen text other than Menu or Game runs as Loader, so a misspelt row would test the
        // wrong screen without an error.
        var screenName = screen switch { "Menu" => ScreenNames.Menu, "Game" => ScreenNames.Game, _ => ScreenNames.Loader };
        Assert.Equal(new PushReaction(toast, profile, room, close), PushReaction.For(data, screenName));
    }
}
