using System.Collections.Concurrent;
using Zelquist.Core.online.services;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Services.Push;

/// <summary>
/// Sends push messages to identities: each is queued in the store first, so a killed server loses none, and the
/// identity's open channel (when there is one) is woken to deliver it.
/// </summary>
public sealed class PushHub(IGameStore store, TimeProvider clock, Func<string, DateTimeOffset, ValueTask<bool>> roomIsOpen)
{
    /// <summary>Messages kept per identity while it has no channel open; the oldest go first.</summary>
    public const int KeptPerIdentity = 50;

    /// <summary>How long a message waits for its identity's channel.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(7);

    private readonly ConcurrentDictionary<string, PushChannel> channels = new();
    private long lastQueuedTicks;

    public int OpenChannels => channels.Count;

    /// <summary>
    /// Queues a message for <paramref name="identity"/>. An invitation names its room and is dropped once that room
    /// no longer gathers players (a later room with the same key is another room).
    /// </summary>
    public async Task SendAsync(string identity, string sender, IReadOnlyDictionary<string, string> data, string roomKey = "",
        CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow();
        var push = new QueuedPush(Guid.CreateVersion7(now).ToString("N"), identity, sender, PushFrame.DataJson(data), roomKey,
            Ordered(now), now + KeptFor);
        await store.QueuePushAsync(push, KeptPerIdentity, cancel);
        if (channels.TryGetValue(identity, out var channel)) channel.Wake();
    }

    /// <summary>Whether a queued message is still worth delivering.</summary>
    public async ValueTask<bool> IsCurrentAsync(QueuedPush push) => push.RoomKey.Length == 0 || await roomIsOpen(push.RoomKey, push.QueuedAt);

    /// <summary>Makes this the identity's channel; an older one is closed.</summary>
    public void Open(PushChannel channel)
    {
        channels.AddOrUpdate(channel.Identity, channel, (_, older) =>
        {
            older.Replace();
            return channel;
        });
    }

    public void Close(PushChannel channel) => channels.TryRemove(new KeyValuePair<string, PushChannel>(channel.Identity, channel));

    /// <summary>Closes the identity's channel (its data was wiped out).</summary>
    public void Forget(string identity)
    {
        if (channels.TryRemove(identity, out var channel)) channel.Replace();
    }

    // Queue times strictly increase, so two messages sent within one clock tick keep their order.
    private DateTimeOffset Ordered(DateTimeOffset now)
    {
        while (true)
        {
            var last = Interlocked.Read(ref lastQueuedTicks);
            var next = Math.Max(now.UtcTicks, last + 1);
            if (Interlocked.CompareExchange(ref lastQueuedTicks, next, last) == last) return new DateTimeOffset(next, TimeSpan.Zero);
        }
    }
}
