using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;
using Zelquist.Server.Services.Push;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Buddies;

/// <summary>
/// The four buddy messages, for the identity bound to the connection: they change both players' stored lists,
/// and the other player is told by a push message. Each returns the notice for the asker, or null when the
/// action was refused (logged).
/// </summary>
public sealed class BuddyActions(IGameStore store, PushHub pushes, IRoomDirectory node, TimeProvider clock, ILogger<BuddyActions> logger)
{
    public const int MaxBuddies = 200;
    public const int RequestsPerMinute = 5;
    public const int InvitesPerMinute = 5;
    public static readonly TimeSpan DeclineWait = TimeSpan.FromMinutes(10);

    private readonly BuddyPace requests = new(RequestsPerMinute, clock);
    private readonly BuddyPace invites = new(InvitesPerMinute, clock);

    public async Task<ToClient.Message?> RequestAsync(string asker, string target)
    {
        if (!requests.TryTake(asker)) return Refused(asker, "sendBuddyRequest", "over its requests a minute");
        var now = clock.GetUtcNow();
        if (!await store.RequestBuddyAsync(asker, target, now, now - DeclineWait, MaxBuddies))
            return Refused(asker, "sendBuddyRequest", "not a player it may ask");
        await pushes.SendAsync(target, asker, PushTypes.RequestReceived(await NameOfAsync(asker)));
        return new ToClient.ProfileUpdate();
    }

    public async Task<ToClient.Message?> AnswerAsync(string answerer, string asker, string action)
    {
        if (action is not ("accept" or "reject")) return Refused(answerer, "respondBuddyRequest", "neither accept nor reject");
        if (!await store.AnswerBuddyAsync(answerer, asker, action == "accept", clock.GetUtcNow()))
            return Refused(answerer, "respondBuddyRequest", "no such request");
        await pushes.SendAsync(asker, answerer, PushTypes.RequestAnswered(action, await NameOfAsync(answerer)));
        return new ToClient.ResponseRequestSent();
    }

    public async Task<ToClient.Message?> InviteAsync(string inviter, string invitee, string room)
    {
        if (await node.RoomOfAsync(inviter) is not { IsPrivate: true, Phase: RoomPhase.Gathering } host || host.Key != room)
            return Refused(inviter, "sendInvite", "not sitting in that gathering private room");
        if (!invites.TryTake(inviter)) return Refused(inviter, "sendInvite", "over its invitations a minute");
        if (!await store.InviteBuddyAsync(inviter, invitee, room)) return Refused(inviter, "sendInvite", "not a buddy");
        await pushes.SendAsync(invitee, inviter, PushTypes.InviteReceived(await NameOfAsync(inviter), room), roomKey: room);
        return new ToClient.ProfileUpdate();
    }

    public async Task<ToClient.Message?> DeleteAsync(string owner, string buddy)
    {
        if (!await store.DeleteBuddyAsync(owner, buddy)) return Refused(owner, "deleteBuddy", "not on its list");
        await pushes.SendAsync(buddy, owner, PushTypes.Update());
        return new ToClient.ProfileUpdate();
    }

    /// <summary>
    /// The "Buddies" of a "profile" answer. An invitation shows while its room still gathers players; otherwise
    /// the room is empty: the app hides an accepted buddy whose room is "-", so that is never sent.
    /// </summary>
    public async Task<IReadOnlyList<BuddyEntry>> ListAsync(string owner)
    {
        var stored = await store.GetBuddiesAsync(owner);
        var entries = new List<BuddyEntry>(stored.Count);
        foreach (var b in stored) entries.Add(new BuddyEntry(b.BuddyId, b.Status, await RoomShownAsync(b), b.BuddyName, await PlayingInAsync(b)));
        return entries;
    }

    /// <summary>The running room an accepted buddy sits in, for watching it; "" otherwise.</summary>
    private async ValueTask<string> PlayingInAsync(StoredBuddy buddy)
    {
        if (buddy.Status != SqlGameStore.BuddyAccepted) return "";
        return await node.RoomOfAsync(buddy.BuddyId) is { Phase: RoomPhase.Playing } room ? room.Key : "";
    }

    private async ValueTask<string> RoomShownAsync(StoredBuddy buddy)
    {
        if (buddy.Status != SqlGameStore.BuddyAccepted || buddy.RoomName.Length == 0) return "";
        return await node.FindRoomAsync(buddy.RoomName) is { Phase: RoomPhase.Gathering } ? buddy.RoomName : "";
    }

    private async Task<string> NameOfAsync(string identity) => (await store.GetProfileAsync(identity))?.Name ?? "";

    private ToClient.Message? Refused(string identity, string procedure, string why)
    {
        logger.LogInformation("{Procedure} from {Identity} refused: {Reason}", procedure, identity, why);
        return null;
    }
}
