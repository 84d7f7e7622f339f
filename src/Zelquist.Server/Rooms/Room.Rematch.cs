using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Rooms;

public sealed partial class Room
{
    // While the ended game's rematch offer is open: when it runs out, and the seats that accepted so far.
    private DateTimeOffset? rematchEndsAt;
    private readonly SortedSet<int> rematchAccepted = new();

    /// <summary>Whether the ended game's rematch offer still takes answers.</summary>
    public bool RematchOpen => rematchEndsAt is not null;

    /// <summary>The seats that accepted the rematch so far, ascending.</summary>
    public IReadOnlyList<int> RematchAccepted => rematchAccepted.ToArray();

    /// <summary>At the game's end: its players who neither walked away nor were wiped may ask for a rematch for a while.</summary>
    private void OfferRematch()
    {
        if (!EligibleSeats().Any()) return;
        rematchAccepted.Clear();
        rematchEndsAt = Now + settings.RematchWindow;
        // The room lingers at least as long as its offer stays open.
        if (closeAt is null || closeAt < rematchEndsAt) closeAt = rematchEndsAt;
    }

    /// <summary>"rematch": a player of the ended game accepts, or takes its acceptance back.</summary>
    public void Rematch(string identity, bool accept)
    {
        int seat = SeatOf(identity);
        string? reason =
            Phase != RoomPhase.Over ? "no ended game"
            : seat == 0 ? "not a player of this game"
            : !IsEligible(seat) ? "walked away"
            : !RematchOpen ? "offer settled"
            : null;
        if (reason is not null)
        {
            Refuse(identity, "rematch", reason);
            return;
        }
        bool changed = accept ? rematchAccepted.Add(seat) : rematchAccepted.Remove(seat);
        if (!changed) return;
        var left = WholeSeconds(rematchEndsAt!.Value - Now);
        Send(ConnectedEligible(), new ToClient.Rematch(Key, RematchAccepted, left, "", true));
        SettleRematchIfAgreed();
    }

    /// <summary>
    /// The host's answer to <see cref="RematchAgreed"/>: the new room's key and the identities seated in it ("" and
    /// nobody when fewer than two were still free). Those seated hear the new key; the others still here hear
    /// that the offer is over.
    /// </summary>
    public void RematchSettled(string newKey, IReadOnlyList<string> seated)
    {
        if (newKey.Length == 0 || seated.Count == 0)
        {
            Send(ConnectedEligible(), new ToClient.Rematch(Key, RematchAccepted, 0, "", false));
            return;
        }
        var seats = seated.Select(SeatOf).Where(s => s != 0).OrderBy(s => s).ToArray();
        Send(seated, new ToClient.Rematch(Key, seats, 0, newKey, false));
        var others = ConnectedEligible().Where(id => !seated.Contains(id)).ToList();
        Send(others, new ToClient.Rematch(Key, seats, 0, "", false));
    }

    /// <summary>A player who walks away from the ended game takes its acceptance with it.</summary>
    private void WithdrawFromRematch(int seat)
    {
        if (!RematchOpen) return;
        if (rematchAccepted.Remove(seat))
            Send(ConnectedEligible(), new ToClient.Rematch(Key, RematchAccepted, WholeSeconds(rematchEndsAt!.Value - Now), "", true));
        SettleRematchIfAgreed();
    }

    /// <summary>The offer settles early once every eligible player still connected accepted.</summary>
    private void SettleRematchIfAgreed()
    {
        if (!RematchOpen) return;
        if (EligibleSeats().All(seat => !sides[seat].Connected || rematchAccepted.Contains(seat))) SettleRematch();
    }

    /// <summary>
    /// Closes the offer: with two acceptors or more the host is asked for a new room (seats ordered by the ended
    /// game's ranks, each player as it was seated here); otherwise the players still connected learn it is over.
    /// </summary>
    private void SettleRematch()
    {
        rematchEndsAt = null;
        var acceptors = rematchAccepted.Where(IsEligible).OrderBy(seat => game.players[seat].rank).ThenBy(seat => seat).ToList();
        if (acceptors.Count < 2)
        {
            RematchSettled("", Array.Empty<string>());
            return;
        }
        var players = acceptors.Select(seat =>
        {
            var p = game.players[seat];
            return new SeatProfile(p.uid, p.name, p.IsFB, p.ProfileLink, p.country, p.Wins, p.Losses);
        }).ToList();
        events.Add(new RematchAgreed(players, Rows, Columns, AllowPreview));
    }

    private bool IsEligible(int seat) => !sides[seat].WalkedAway && !sides[seat].Wiped;

    private IEnumerable<int> EligibleSeats() => Enumerable.Range(1, game.totalPlayer).Where(IsEligible);

    private List<string> ConnectedEligible() =>
        EligibleSeats().Where(seat => sides[seat].Connected).Select(seat => game.players[seat].uid).ToList();
}
