/*
 * Goes through the private-room panel as a player would and checks the one ToServer.Did message
 * that results. Preview may be asked for only by a player who creates a room with the switch on.
 */
using Zelquist.Core.online.protocol;

namespace Zelquist.Tests.online;

/// <summary>The private-room panel's choice to let a created room's players preview moves, as the server is asked.</summary>
public class RoomPreviewTests
{
    private const string Panel = "Scalar/Panels/multiplayerBuddiesPanel/Card/";

    /// <summary>
    /// The first column only labels the failure message. In the third row the switch is on, yet
    /// joining must still send AllowPreview as false.
    /// </summary>
    [Theory]
    [InlineData("left off", false, true, false)]
    [InlineData("turned on for a new room", true, true, true)]
    [InlineData("turned on, then joining a room instead", true, false, false)]
    public async Task The_room_asked_for_allows_preview_only_when_created_with_the_switch_on(string why, bool on, bool create,
        bool asked)
    {
        using var room = await ScriptedRoom.OpenAsync();
        var m = room.m;
        m.Do(x => x.OpenMultiplayerBuddied());
        m.Settle();
        // The switch has to start off, since one tap is what turns it on below.
        Assert.False(m.Read(x => x.onlineModeBuddies!.allowPreviewToggle!.isOn));
        if (on) m.Tap(m.host.Read(() => m.menu.onlineModeBuddies!.allowPreviewToggle!.view));
        Assert.Equal(on, m.Read(x => x.onlineModeBuddies!.allowPreviewToggle!.isOn));
        if (!create)
        {
            m.Tap(m.host.Find(Panel + "Join"));
            m.host.Run(() => m.menu.onlineModeBuddies!.roomname!.text = "J1");
            // Joining, the switch is not the player's to change.
            Assert.False(m.Read(x => x.onlineModeBuddies!.allowPreviewToggle!.interactable));
        }
        m.Tap(m.host.Find(Panel + "Submit"));
        var did = Assert.Single(room.WaitSent<ToServer.Did>());
        Assert.True(asked == did.AllowPreview, why);
        // Confirms that the intended path was taken, so a false AllowPreview is not just the
        // result of a missed tap on Join.
        Assert.Equal(create, did.isCreator);
    }
}
