using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Identity;

namespace Zelquist.Server.Connections;

public sealed partial class MessageDispatcher
{
    public const int LeaderboardSize = 10;

    /// <summary>
    /// Binds the connection to an identity when its token proves it. The connection's current identity
    /// needs no new proof; another identity is accepted only by "profile" (a login or logout).
    /// </summary>
    private async Task<string?> ProveAsync(ClientSession session, IdentityClaim claim, string procedure, bool mayRebind = false)
    {
        var identity = claim.Identity;
        if (session.Identity == identity && node.Speaks(identity, session.Connection)) return identity;
        if (session.Identity is not null && !mayRebind) { Drop(session, procedure, "another identity than the bound one"); return null; }
        if (!IdentityRules.IsValidIdentity(identity)) { Drop(session, procedure, "not a valid identity"); return null; }
        var outcome = await verifier.ProveAsync(claim, () => MayBringNewIdentity(session));
        if (outcome.Proof == Proof.TooManyNew)
        {
            logger.LogWarning("Connection {Connection} from {Address}: too many new identities; closing it", session.Connection.Id, session.Address);
            session.Connection.CloseSoon(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "too many new identities");
            return null;
        }
        if (outcome.Proof != Proof.Proven)
        {
            // Closed with one status and reason the app knows, so it does not retry the same identity for ever.
            logger.LogWarning("Connection {Connection}: {Procedure} for {Identity} refused: {Failure}; closing",
                session.Connection.Id, procedure, identity, outcome.Failure);
            session.Connection.CloseSoon((System.Net.WebSockets.WebSocketCloseStatus)Protocol.IdentityNotProvenStatus, Protocol.IdentityNotProvenReason);
            return null;
        }
        if (session.IsClosed) return null;
        if (session.Identity is { } previous && previous != identity) node.UnbindConnection(previous, session.Connection);
        session.Bind(identity);
        await node.BindConnectionAsync(identity, session.Connection);
        // The socket may have closed while the store was asked; then the binding it just made is undone.
        if (session.IsClosed)
        {
            node.UnbindConnection(identity, session.Connection);
            return null;
        }
        logger.LogInformation("Connection {Connection} speaks for {Identity}", session.Connection.Id, identity);
        return identity;
    }

    private bool MayBringNewIdentity(ClientSession session)
    {
        if (!newIdentities.TryTake(session.Address, session.NewIdentities)) return false;
        session.NewIdentities++;
        return true;
    }

    private async Task ProfileAsync(ClientSession session, ToServer.Profile profile)
    {
        var identity = await ProveAsync(session, new IdentityClaim(profile.UserAuthID, profile.Token, profile.LoginType, profile.IdToken),
            profile.Procedure, mayRebind: true);
        if (identity is null) return;
        string? name = ToServer.Profile.HasName(profile.Name) ? IdentityRules.CleanName(profile.Name, options.NameMaxLength) : null;
        if (name is { Length: 0 }) name = null;
        string? push = profile.FCMToken is "" or "-" ? null : IdentityRules.CleanName(profile.FCMToken, 512);
        var stored = await store.SaveProfileAsync(identity, name, push);
        // Games that ended but wait for the store count already: the player sees the result it just played.
        var (wins, losses) = results.Outbox.PendingFor(identity);
        session.Connection.Enqueue(new ToClient.Profile(stored.Wins + wins, stored.Losses + losses, await buddies.ListAsync(identity), stored.Name).ToFrame());
    }

    private async Task WipeoutAsync(ClientSession session, ToServer.Wipeout wipeout)
    {
        if (!session.HasProven(wipeout.UserAuthID)) { Drop(session, wipeout.Procedure, "identity not proven on this connection"); return; }
        // The seat goes first, so the game it sat in records nothing more for it; the identity row stays, so only
        // this install (or, for a social identity, a fresh provider proof) can use the id again.
        await node.WipeAsync(wipeout.UserAuthID);
        await results.Outbox.ForgetAsync(wipeout.UserAuthID);
        await store.WipeOutAsync(wipeout.UserAuthID);
        verifier.Forget(wipeout.UserAuthID);
        pushes.Forget(wipeout.UserAuthID);
        logger.LogInformation("Data of {Identity} wiped out", wipeout.UserAuthID);
    }

    private async Task LeaderboardAsync(ClientSession session, string identity)
    {
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var allTime = await store.GetLeaderboardAsync(identity, null, LeaderboardSize);
        var daily = await store.GetLeaderboardAsync(identity, today, LeaderboardSize);
        session.Connection.Enqueue(new ToClient.Leaderboard(Section(allTime), Section(daily)).ToFrame());
    }

    private static LeaderboardSection Section(Storage.LeaderboardSection section) => new(
        section.Names,
        section.Scores.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList(),
        section.MyRank.ToString(System.Globalization.CultureInfo.InvariantCulture),
        section.MyScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
