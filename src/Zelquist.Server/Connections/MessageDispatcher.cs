using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Hosting;
using Zelquist.Server.Identity;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Connections;

/// <summary>
/// Reads each frame with the protocol's parser and acts on it for the identity the connection has proven.
/// Malformed, unknown, unproven and over-limit messages are dropped and logged; nothing here throws at the caller.
/// </summary>
public sealed partial class MessageDispatcher(
    IRoomDirectory node, IGameStore store, IdentityVerifier verifier, NewIdentityLimits newIdentities, ResultCommits results,
    GameServerOptions options, TimeProvider clock, Services.Push.PushHub pushes, Buddies.BuddyActions buddies, ILogger<MessageDispatcher> logger)
{
    private readonly PongFrames pongs = new();

    /// <summary>
    /// Takes one frame from the receive loop without waiting for anything: "Ping" is answered at once, every
    /// other message joins the connection's queue, which <see cref="RunQueueAsync"/> works through in order.
    /// So a "did" waiting for the store holds up only the messages after it on the same connection.
    /// </summary>
    public Task HandleAsync(ClientSession session, string frame)
    {
        if (!session.RateLimiter.TryTake(out bool firstRefusal))
        {
            if (firstRefusal) logger.LogWarning("Connection {Connection} is over {Limit} messages per window; dropping the rest", session.Connection.Id, options.RateLimitMessages);
            return Task.CompletedTask;
        }
        var parsed = ToServer.Read(frame);
        if (!parsed.IsAccepted)
        {
            logger.LogInformation("Connection {Connection}: {Outcome} message {Procedure} dropped: {Reason}",
                session.Connection.Id, parsed.Outcome, Clip(parsed.Procedure), parsed.Reason);
            return Task.CompletedTask;
        }
        if (parsed.Message is ToServer.Ping ping)
        {
            session.Connection.Enqueue(pongs.For(ping.id));
            return Task.CompletedTask;
        }
        // A move, chat line, emoji, start or leave with nothing ahead of it is handed to its room at once, on this
        // thread (none of them waits for anything); the rest, and anything behind a message still being handled,
        // wait their turn in the connection's queue.
        if (session.IsIdle && parsed.Message is ToServer.Play or ToServer.Chat or ToServer.Emoji or ToServer.StartGame or ToServer.Leave)
        {
            return DispatchAsync(session, parsed.Message);
        }
        if (!session.TryQueue(parsed.Message!))
        {
            logger.LogWarning("Connection {Connection} has {Limit} messages waiting; closing it", session.Connection.Id, options.PendingMessagesPerConnection);
            session.Connection.CloseSoon("too many messages waiting");
        }
        return Task.CompletedTask;
    }

    /// <summary>The connection's worker: its queued messages, one at a time, until it closes.</summary>
    public Task RunQueueAsync(ClientSession session) => session.HandleQueuedAsync(async message =>
    {
        try
        {
            await DispatchAsync(session, message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Connection {Connection}: handling {Procedure} failed", session.Connection.Id, message.Procedure);
        }
    });

    private Task DispatchAsync(ClientSession session, ToServer.Message message)
    {
        switch (message)
        {
            case ToServer.Profile profile:
                return ProfileAsync(session, profile);
            case ToServer.Did did:
                return DidAsync(session, did);
            case ToServer.Wipeout wipeout:
                return WipeoutAsync(session, wipeout);
        }
        var identity = ActingIdentity(session, message.Procedure);
        if (identity is null) return Task.CompletedTask;
        switch (message)
        {
            case ToServer.Start start:
                return StartAsync(session, identity, start);
            case ToServer.Play play:
                return InRoom(identity, play.key, new PlayCommand(play.PlayerID, play.Row, play.Column));
            case ToServer.Chat chat:
                return InRoom(identity, chat.key, new ChatCommand(chat.message));
            case ToServer.Emoji emoji:
                return InRoom(identity, emoji.key, new EmojiCommand(emoji.to, emoji.num));
            case ToServer.Leave leave:
                if (leave.did.Length > 0 && leave.did != identity) { Drop(session, leave.Procedure, "another identity"); break; }
                return node.LeaveAsync(identity, leave.key).AsTask();
            case ToServer.StartGame startGame:
                return InRoom(identity, startGame.key, new StartGameCommand());
            case ToServer.Watch watch:
                if (watch.did != identity) { Drop(session, watch.Procedure, "another identity"); break; }
                return WatchAsync(session, identity, watch.key);
            case ToServer.Rematch rematch:
                return RematchAsync(identity, rematch);
            case ToServer.Leaderboard leaderboard:
                if (leaderboard.UserAuthID.Length > 0 && leaderboard.UserAuthID != identity) { Drop(session, leaderboard.Procedure, "another identity"); break; }
                return LeaderboardAsync(session, identity);
            case ToServer.SendBuddyRequest request:
                return ForSelf(session, identity, request.MyId, request.BuddyId, request.Procedure, () => buddies.RequestAsync(identity, request.BuddyId));
            case ToServer.RespondBuddyRequest respond:
                return ForSelf(session, identity, respond.MyId, respond.BuddyId, respond.Procedure, () => buddies.AnswerAsync(identity, respond.BuddyId, respond.Action));
            case ToServer.SendInvite invite:
                return ForSelf(session, identity, invite.MyId, invite.BuddyId, invite.Procedure, () => buddies.InviteAsync(identity, invite.BuddyId, invite.RoomName));
            case ToServer.DeleteBuddy delete:
                return ForSelf(session, identity, delete.MyId, delete.BuddyId, delete.Procedure, () => buddies.DeleteAsync(identity, delete.BuddyId));
            default:
                logger.LogDebug("Connection {Connection}: {Procedure} is not served yet", session.Connection.Id, message.Procedure);
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>A buddy action for the bound identity only; its notice (if any) goes back to the asker.</summary>
    private async Task ForSelf(ClientSession session, string identity, string myId, string buddyId, string procedure, Func<Task<ToClient.Message?>> act)
    {
        if (myId.Length > 0 && myId != identity) { Drop(session, procedure, "another identity"); return; }
        if (!IdentityRules.IsValidIdentity(buddyId)) { Drop(session, procedure, "not a valid buddy identity"); return; }
        if (await act() is { } notice) session.Connection.Enqueue(notice.ToFrame());
    }

    /// <summary>The identity this connection acts for, when it still speaks for it.</summary>
    private string? ActingIdentity(ClientSession session, string procedure)
    {
        var identity = session.Identity;
        if (identity is null) { Drop(session, procedure, "no identity bound"); return null; }
        if (!node.Speaks(identity, session.Connection)) { Drop(session, procedure, "identity taken over"); return null; }
        return identity;
    }

    /// <summary>A command for the room the identity sits in, when the key names that room.</summary>
    private Task InRoom(string identity, string key, SeatCommand command)
    {
        var sent = node.SendAsync(identity, key, command);
        if (sent.IsCompletedSuccessfully)
        {
            if (!sent.Result) NoSeat(identity, key, command);
            return Task.CompletedTask;
        }
        return AwaitSent(sent, identity, key, command);
    }

    private async Task AwaitSent(ValueTask<bool> sent, string identity, string key, SeatCommand command)
    {
        if (!await sent) NoSeat(identity, key, command);
    }

    private void NoSeat(string identity, string key, SeatCommand command) =>
        logger.LogInformation("{Procedure} from {Identity} for room {Room} dropped: no seat there", command.Procedure, identity, Clip(key));

    private async Task WatchAsync(ClientSession session, string identity, string key)
    {
        if (await node.WatchAsync(identity, key, session.Connection) is { } reason)
        {
            logger.LogInformation("watch of room {Room} by {Identity} refused: {Reason}", Clip(key), identity, reason);
            session.Connection.Enqueue(new ToClient.WatchRefused(key, reason).ToFrame());
        }
    }

    private async Task RematchAsync(string identity, ToServer.Rematch rematch)
    {
        if (!await node.RematchAsync(identity, rematch.key, rematch.accept))
            logger.LogInformation("rematch from {Identity} for room {Room} dropped: no such room", identity, Clip(rematch.key));
    }

    private async Task DidAsync(ClientSession session, ToServer.Did did)
    {
        var identity = await ProveAsync(session, new IdentityClaim(did.did, did.Token), did.Procedure);
        if (identity is null) return;
        session.Release = did.serverRelease;
        // A "did" is a new start: whatever this identity watched, it watches no more.
        await node.StopWatchingAsync(identity);
        var profile = await SeatProfileAsync(identity, did.name, did.IsFB, did.ProfileLink, did.Country);
        var request = new EntryRequest(did.isPrivate, did.isCreator, did.roomJoineName, did.Rows, did.Columns, did.totalPlayer,
            did.readyToStartNew, session.Address, did.AllowPreview);
        Answer(session, await node.EnterAsync(profile, did.serverRelease, options.ServerRelease, request));
        AfterSeating(session, identity);
    }

    private async Task StartAsync(ClientSession session, string identity, ToServer.Start start)
    {
        if (start.did.Length > 0 && start.did != identity) { Drop(session, start.Procedure, "another identity"); return; }
        // "start" carries no release: it is held to the one this connection named in its "did".
        if (session.Release != options.ServerRelease)
        {
            session.Connection.Enqueue(new ToClient.ServerMismatch().ToFrame());
            return;
        }
        var profile = await SeatProfileAsync(identity, start.name, start.IsFB, start.ProfileLink, start.Country);
        var request = new EntryRequest(start.isPrivate, true, "0", start.Rows, start.Columns, start.totalPlayer, true, session.Address);
        Answer(session, await node.StartAsync(profile, start.resume, request));
        AfterSeating(session, identity);
    }

    private static void Answer(ClientSession session, EntryAnswer answer)
    {
        if (answer.Notice is { } notice) session.Connection.Enqueue(notice.ToFrame());
        else if (answer.Frame is { } frame) session.Connection.Enqueue(frame);
    }

    /// <summary>A socket that closed while its "did" was being handled leaves no seat that looks connected.</summary>
    private void AfterSeating(ClientSession session, string identity)
    {
        if (session.IsClosed && !node.IsConnected(identity)) node.MarkDisconnected(identity);
    }

    private async Task<SeatProfile> SeatProfileAsync(string identity, string name, bool isFB, string link, string country)
    {
        StoredProfile? stored;
        try
        {
            stored = await store.GetProfileAsync(identity);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A stalled or failing store does not keep a player out of a room; the seat shows no counts meanwhile
            // (the client's own figures are not trusted).
            logger.LogWarning("Profile of {Identity} could not be read ({Reason}); seating it without its counts", identity, e.Message);
            stored = null;
        }
        var (fb, picture) = IdentityRules.CleanPicture(isFB, link, options.PictureHost, options.Identity.AllowHttpOnLoopback);
        var shown = IdentityRules.CleanName(name, options.NameMaxLength);
        if (shown.Length == 0) shown = stored?.Name ?? "";
        return new SeatProfile(identity, shown, fb, picture, IdentityRules.CleanName(country, options.NameMaxLength),
            stored?.Wins ?? 0, stored?.Losses ?? 0);
    }

    private void Drop(ClientSession session, string procedure, string reason) =>
        logger.LogInformation("Connection {Connection}: {Procedure} dropped: {Reason}", session.Connection.Id, procedure, reason);

    /// <summary>Texts from clients are cut before they reach a log line.</summary>
    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
