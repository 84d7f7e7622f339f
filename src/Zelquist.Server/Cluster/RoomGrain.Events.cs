using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

public sealed partial class RoomGrain
{
    /// <summary>The room's events in order: frames to each seat's front end, seats and ends to the players, results to the outbox.</summary>
    private async Task CarryOutAsync(IReadOnlyList<RoomEvent> events, IReadOnlyList<Delivery> deliveries)
    {
        int next = 0;
        foreach (var e in events)
        {
            switch (e)
            {
                case SendFrame send:
                    for (; next < deliveries.Count && ReferenceEquals(deliveries[next].Frame, send); next++) Deliver(deliveries[next]);
                    break;
                case WatchEnded ended:
                    watcherFrontEnds.Remove(ended.Identity);
                    break;
                case RematchAgreed agreed:
                    await OpenRematchAsync(agreed);
                    if (fenced) return;
                    break;
                case SeatTaken taken:
                    await Notices.SendAsync(() => Player(taken.Identity).Seated(Key), $"seating {taken.Identity}");
                    break;
                case SeatGone gone:
                    await Notices.SendAsync(() => Player(gone.Identity).Unseated(Key), $"unseating {gone.Identity}");
                    break;
                case GatheringEnded:
                    if (!room!.IsPrivate)
                    {
                        var match = Match(room);
                        await Notices.SendAsync(() => match.Ended(Key), "ending the gathering");
                    }
                    await ReleaseQuotaAsync();
                    break;
                case ResultReady:
                    if (!await HandOnResultAsync()) return;
                    break;
                case GameKept kept:
                    var until = services.Clock.GetUtcNow() + services.Settings.KeptGameover;
                    foreach (var identity in kept.For)
                        await Notices.SendAsync(() => Player(identity).Keep(kept.Utf8, until), $"keeping the end for {identity}");
                    break;
                case RoomClosed:
                    logger.LogInformation("Room {Room} closed", Key);
                    await ReleaseQuotaAsync();
                    break;
                case Refused refused:
                    logger.LogInformation("Room {Room}: {Command} from {Identity} dropped: {Reason}", Key, refused.Command, refused.Identity, refused.Reason);
                    break;
            }
        }
    }

    /// <summary>One call to one front end for a frame, naming the identities it holds there, numbered in the room's order.</summary>
    private sealed record Delivery(SendFrame Frame, string FrontEnd, long Sequence, string[] To);

    /// <summary>The calls the frames take, one per front end and frame, each numbered on from the last to that front end.</summary>
    private List<Delivery> Number(IReadOnlyList<RoomEvent> events)
    {
        var deliveries = new List<Delivery>();
        var (frontEnds, sent) = (state.State.FrontEnds, state.State.Sent);
        foreach (var send in events.OfType<SendFrame>())
        {
            var seats = send.To.Where(frontEnds.ContainsKey).Select(id => (Identity: id, FrontEnd: frontEnds[id]));
            var watching = send.Watchers.Where(watcherFrontEnds.ContainsKey).Select(id => (Identity: id, FrontEnd: watcherFrontEnds[id]));
            foreach (var group in seats.Concat(watching).GroupBy(to => to.FrontEnd, to => to.Identity, StringComparer.Ordinal))
            {
                long sequence = sent.GetValueOrDefault(group.Key) + 1;
                sent[group.Key] = sequence;
                deliveries.Add(new Delivery(send, group.Key, sequence, group.ToArray()));
            }
        }
        return deliveries;
    }

    /// <summary>The room as the front ends know it: its key and when it opened, so a later room of the same key numbers apart.</summary>
    private string Numbered => $"{Key}/{state.State.OpenedAt.UtcTicks}";

    private void Deliver(Delivery delivery) =>
        FrontEndOf(delivery.FrontEnd)?.Deliver(Numbered, delivery.Sequence, delivery.To, delivery.Frame.Utf8);

    /// <summary>
    /// Gives the kept result to this process's outbox and, once it is on disk there, drops it from the room's
    /// state. The outbox keeps a game once and the store ignores a game it has, so handing it on again after a
    /// crash between the two costs nothing. False only when the room was fenced meanwhile.
    /// </summary>
    private async Task<bool> HandOnResultAsync()
    {
        if (state.State.Result is not { } ended) return true;
        try
        {
            await services.CommitResult(ended.ToResult());
        }
        catch (Exception e)
        {
            // Kept in the room's state: tried again at the room's next change, or wherever it next wakes.
            logger.LogError(e, "Room {Room}: the result of game {Game} could not be kept yet", Key, ended.GameId);
            return true;
        }
        logger.LogInformation("Room {Room}: result of game {Game} handed on", Key, ended.GameId);
        state.State.Result = null;
        if (!await WriteRecordAsync()) return false;
        await ForgetReminderAsync();
        return true;
    }

    private const string ResultReminder = "result";

    private IGrainReminder? reminder;

    /// <summary>Wakes the room until its result is handed on, even when no player comes back to it.</summary>
    private async Task RemindOfResultAsync()
    {
        try
        {
            reminder = await this.RegisterOrUpdateReminder(ResultReminder, services.ResultReminder, services.ResultReminder);
        }
        catch (Exception e)
        {
            // The result is still kept in the room's state: its players' return wakes it.
            logger.LogWarning("Room {Room}: no reminder for its result ({Reason})", Key, e.Message);
        }
    }

    private async Task ForgetReminderAsync()
    {
        try
        {
            reminder ??= await this.GetReminder(ResultReminder);
            if (reminder is not null) await this.UnregisterReminder(reminder);
            reminder = null;
        }
        catch (Exception e)
        {
            // It fires once more, finds nothing to hand on and is dropped then.
            logger.LogDebug("Room {Room}: its result reminder stays for now ({Reason})", Key, e.Message);
        }
    }

    /// <summary>The room was woken for its result (activating it hands the result on already); with none left the reminder goes.</summary>
    public async Task ReceiveReminder(string reminderName, TickStatus status)
    {
        if (reminderName != ResultReminder) return;
        if (state.State.Result is not null && !fenced && !await HandOnResultAsync()) return;
        if (state.State.Result is null) await ForgetReminderAsync();
    }

    /// <summary>The room no longer counts against its opener's address (it stopped gathering, or closed while it did).</summary>
    private async Task ReleaseQuotaAsync()
    {
        if (state.State.OpenedFrom.Length == 0) return;
        var quota = GrainFactory.GetGrain<IAddressQuotaGrain>(state.State.OpenedFrom);
        state.State.OpenedFrom = "";
        await Notices.SendAsync(() => quota.Release(Key), "releasing its address's quota");
    }

    private IPlayerGrain Player(string identity) => GrainFactory.GetGrain<IPlayerGrain>(identity);
}
