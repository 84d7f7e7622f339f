using Zelquist.online.services;

namespace Zelquist.Tests.online;

/// <summary>What each push message does on each screen.</summary>
public class PushReactionTests
{
    public static TheoryData<string, string, string, bool, string> Cases => new()
    {
        { "Menu", "buddyRequestReceived", "New Buddy Request From Bo. Please Open Buddy Window To Accept/Reject Request", true, "" },
        { "Game", "buddyRequestReceived", "New Buddy Request From Bo", true, "" },
        { "Loader", "buddyRequestReceived", "", false, "" },
        { "Menu", "buddyRequestACK:accept", "Bo Accepetd Your Buddy Request", true, "" },
        { "Game", "buddyRequestACK:reject", "Bo Rejected Your Buddy Request", true, "" },
        { "Menu", "buddyRequestACK:maybe", "", false, "" },
        { "Menu", "gameInviteReceived", "Bo Has Sent You Game Request", true, "" },
        { "Game", "gameInviteReceived", "Bo Has Sent You Game Request. You Can Finish/Exit This Game And Go To Menu To Join That Game ", true, "" },
        { "Loader", "gameInviteReceived", "", false, "K42" },
        { "Loader", "profileUpdate", "", true, "" },
        { "Game", "profileUpdate", "", true, "" },
        { "Menu", "somethingElse", "", false, "" },
        { "Menu", "", "", false, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_type_has_its_reaction_on_each_screen(string screen, string type, string toast, bool profile, string room)
    {
        var data = new Dictionary<string, string> { ["BuddyName"] = "Bo", ["RoomName"] = "K42" };
        if (type.Length > 0)
        {
            var parts = type.Split(':');
            data["Type"] = parts[0];
            if (parts.Length > 1) data["Action"] = parts[1];
        }
        var screenName = screen switch { "Menu" => ScreenNames.Menu, "Game" => ScreenNames.Game, _ => ScreenNames.Loader };
        Assert.Equal(new PushReaction(toast, profile, room), PushReaction.For(data, screenName));
    }
}
