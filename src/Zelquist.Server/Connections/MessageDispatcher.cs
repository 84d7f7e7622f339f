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
    GameNode node, IGameStore store, IdentityVerifier verifier, GameServerOptions options, TimeProvider clock, ILogger<MessageDispatcher> logger)
{
    public async Task HandleAsync(ClientSession session, string frame)
    {
        if (!session.RateLimiter.TryTake(out bool firstRefusal))
        {
            if (firstRefusal) logger.LogWarning("Connection {Connection} is over {Limit} messages per window; dropping the rest", session.Connection.Id, options.RateLimitMessages);
            return;
        }
        var parsed = ToServer.Read(frame);
        if (!parsed.IsAccepted)
        {
            logger.LogInformation("Connection {Connection}: {Outcome} message {Procedure} dropped: {Reason}",
                session.Connection.Id, parsed.Outcome, Clip(parsed.Procedure), parsed.Reason);
            return;
        }
        try
        {
            await DispatchAsync(session, parsed.Message!);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Connection {Connection}: handling {Procedure} failed", session.Connection.Id, parsed.Procedure);
        }
    }

    private Task DispatchAsync(ClientSession session, ToServer.Message message)
    {
        switch (message)
        {
            case ToServer.Ping ping:
                session.Connection.Enqueue(new ToClient.Pong(ping.id).ToFrame());
                return Task.CompletedTask;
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
                InRoom(identity, play.key, play.Procedure)?.Post(r => r.Play(identity, play.PlayerID, play.Row, play.Column));
                break;
            case ToServer.Chat chat:
                InRoom(identity, chat.key, chat.Procedure)?.Post(r => r.Chat(identity, chat.message));
                break;
            case ToServer.Emoji emoji:
                InRoom(identity, emoji.key, emoji.Procedure)?.Post(r => r.Emoji(identity, emoji.to, emoji.num));
                break;
            case ToServer.Leave leave:
                if (leave.did.Length > 0 && leave.did != identity) { Drop(session, leave.Procedure, "another identity"); break; }
                node.Leave(identity, leave.key);
                break;
            case ToServer.StartGame startGame:
                InRoom(identity, startGame.key, startGame.Procedure)?.Post(r => r.StartByCreator(identity));
                break;
            case ToServer.Leaderboard leaderboard:
                if (leaderboard.UserAuthID.Length > 0 && leaderboard.UserAuthID != identity) { Drop(session, leaderboard.Procedure, "another identity"); break; }
                return LeaderboardAsync(session, identity);
            default:
                logger.LogDebug("Connection {Connection}: {Procedure} is not served yet", session.Connection.Id, message.Procedure);
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>The identity this connection acts for, when it still speaks for it.</summary>
    private string? ActingIdentity(ClientSession session, string procedure)
    {
        var identity = session.Identity;
        if (identity is null) { Drop(session, procedure, "no identity bound"); return null; }
        if (!node.Speaks(identity, session.Connection)) { Drop(session, procedure, "identity taken over"); return null; }
        return identity;
    }

    private RoomHost? InRoom(string identity, string key, string procedure)
    {
        var host = node.SeatedRoom(identity, key);
        if (host is null) logger.LogInformation("{Procedure} from {Identity} for room {Room} dropped: no seat there", procedure, identity, Clip(key));
        return host;
    }

    private async Task DidAsync(ClientSession session, ToServer.Did did)
    {
        var identity = await ProveAsync(session, did.did, did.Token, did.Procedure);
        if (identity is null) return;
        var profile = await SeatProfileAsync(identity, did.name, did.IsFB, did.ProfileLink, did.Country);
        var request = new EntryRequest(did.isPrivate, did.isCreator, did.roomJoineName, did.Rows, did.Columns, did.totalPlayer);
        var answer = await node.EnterAsync(profile, did.serverRelease, options.ServerRelease, request);
        if (answer is not null) session.Connection.Enqueue(answer.ToFrame());
    }

    private async Task StartAsync(ClientSession session, string identity, ToServer.Start start)
    {
        if (start.did.Length > 0 && start.did != identity) { Drop(session, start.Procedure, "another identity"); return; }
        var profile = await SeatProfileAsync(identity, start.name, start.IsFB, start.ProfileLink, start.Country);
        var request = new EntryRequest(start.isPrivate, true, "0", start.Rows, start.Columns, start.totalPlayer);
        var answer = await node.StartAsync(profile, start.resume, request);
        if (answer is not null) session.Connection.Enqueue(answer.ToFrame());
    }

    private async Task<SeatProfile> SeatProfileAsync(string identity, string name, bool isFB, string link, string country)
    {
        var stored = await store.GetProfileAsync(identity);
        var (fb, picture) = IdentityRules.CleanPicture(isFB, link, options.PictureHost);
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
