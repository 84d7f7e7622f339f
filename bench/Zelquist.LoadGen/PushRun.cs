/*
 * Measures how long a buddy request takes to reach another player's push channel, then how much
 * server memory idle channels use. RunAsync registers receivers and senders, opens the receivers'
 * channels, and sends at a fixed pace without waiting for deliveries. An Install stands for one
 * player: ExpectFrom hands out a task that its ListenAsync completes with the arrival time, and
 * Elapsed turns that into milliseconds. Registration has to precede OpenChannelAsync, because the
 * channel's hello presents the token that the profile message carried. Sender and receiver live in
 * this one process, so their Stopwatch timestamps are comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;

namespace Zelquist.LoadGen;

/// <summary>
/// Push delivery on a game server started here on loopback: N installs each hold a push channel open; N other
/// players each send buddy requests (a few rounds, each to a new player, at a steady pace), and the time from the
/// request leaving the sender to the push arriving on the receiver's channel is measured. Then M more installs
/// open channels and sit idle, and the server's memory is read before and after.
/// Usage: Zelquist.LoadGen push [--channels 1000] [--rounds 3] [--per-second 200] [--idle 10000]
/// </summary>
public static class PushRun
{
    public const string Mode = "push";

    public static async Task<int> RunAsync(string[] args)
    {
        int channels = Math.Clamp(Int(args, "--channels", 1000), 2, 20_000);
        int rounds = Math.Clamp(Int(args, "--rounds", 3), 1, 5);
        int perSecond = Math.Clamp(Int(args, "--per-second", 200), 1, 5000);
        int idle = Math.Clamp(Int(args, "--idle", 10_000), 0, 30_000);
        FileLimit.RaiseToHardLimit();
        Console.WriteLine($"push: {channels} open channels, {rounds} rounds of buddy requests at {perSecond}/s; then {idle} idle channels");
        var data = Directory.CreateTempSubdirectory("zelquist-push-").FullName;
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its data directory. The installs connect from one loopback address, which is why the
            // sessions allowed per address are set so high.
            await using var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"),
                ["--port", "0", "--data", data],
                new Dictionary<string, string>
                {
                    ["Zelquist__LogLevel"] = "Warning",
                    ["Zelquist__Host"] = "127.0.0.1",
                    ["Zelquist__Network__MaxSessionsPerAddress"] = "100000",
                });
            var game = new Uri($"ws://127.0.0.1:{server.Address.Port}{Protocol.Path}");
            var push = new Uri($"ws://127.0.0.1:{server.Address.Port}{ServicePaths.Push}");

            var receivers = await Parallel(Enumerable.Range(0, channels).Select(i => new Install("recv", i)), i => i.RegisterAsync(game));
            // Senders keep the game socket because SendAsync needs it later; receivers have closed
            // theirs and can be reached only through the push channel.
            var senders = await Parallel(Enumerable.Range(0, channels).Select(i => new Install("send", i)), i => i.RegisterAsync(game, keepOpen: true));
            await Parallel(receivers, r => r.OpenChannelAsync(push));
            Console.WriteLine($"push: {receivers.Count} channels open, {senders.Count} senders connected; server RSS {server.CurrentRss / 1048576.0:F0} MB");

            var latencies = new List<double>();
            // At 200 per second this is 5 ms.
            var pace = TimeSpan.FromSeconds(1.0 / perSecond);
            for (var round = 1; round <= rounds; round++)
            {
                var waits = new List<Task<double>>();
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < channels; i++)
                {
                    // Shifting by the round pairs senders and receivers one to one: with 1,000
                    // channels, sender 0 writes to receiver 1 in round 1 and to receiver 2 in
                    // round 2, and sender 999 wraps round to 0.
                    var receiver = receivers[(i + round) % channels];
                    var arrived = receiver.ExpectFrom(senders[i].Identity);
                    // Taken before the send, so the time spent sending is part of the latency.
                    var sentAt = Stopwatch.GetTimestamp();
                    await senders[i].SendAsync(new ToServer.SendBuddyRequest(senders[i].Identity, receiver.Identity).ToFrame());
                    // Collected, not awaited, so a slow delivery does not hold back the next
                    // request.
                    waits.Add(Elapsed(sentAt, arrived));
                    // Due times count from the start of the round, not from the previous send, so
                    // delays do not add up: at 200/s the third request may be followed by the next
                    // after 15 ms. When sending has fallen behind, there is no pause until it has
                    // caught up.
                    var due = pace * (i + 1);
                    if (clock.Elapsed < due) await Task.Delay(due - clock.Elapsed);
                }
                var done = await Task.WhenAll(waits);
                // A negative value marks a push that did not arrive in time. It is left out of the
                // percentiles and shows only as the gap between pushes and delivered.
                latencies.AddRange(done.Where(d => d >= 0));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  round {round}: {done.Count(d => d >= 0)} of {channels} delivered"));
            }
            // At and the largest value, read from the end of the list, both rely on ascending
            // order.
            latencies.Sort();
            Console.WriteLine();
            Console.WriteLine("| open channels | pushes | delivered | p50 ms | p99 ms | largest ms |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {channels} | {channels * rounds} | {latencies.Count} | {At(latencies, 0.50):F1} | {At(latencies, 0.99):F1} | {(latencies.Count > 0 ? latencies[^1] : 0):F1} |"));

            // The senders go before the idle part, while the receivers' channels stay open through
            // it and so weigh on both memory readings alike.
            foreach (var s in senders) s.Abort();
            if (idle > 0) await IdleAsync(server, game, push, idle);
            foreach (var r in receivers) r.Abort();
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static async Task IdleAsync(ChildServer server, Uri game, Uri push, int count)
    {
        // Registered before the first reading, so that the cost of registering falls into the
        // baseline and the difference shows the channels.
        var installs = await Parallel(Enumerable.Range(0, count).Select(i => new Install("idle", i)), i => i.RegisterAsync(game));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var health = new Uri($"http://127.0.0.1:{server.Address.Port}/health");
        await Task.Delay(TimeSpan.FromSeconds(5));
        var (before, heapBefore) = (server.CurrentRss, await HeapAsync(http, health));
        await Parallel(installs, i => i.OpenChannelAsync(push));
        await Task.Delay(TimeSpan.FromSeconds(10));
        var (after, heapAfter) = (server.CurrentRss, await HeapAsync(http, health));
        Console.WriteLine();
        Console.WriteLine("| idle channels | server RSS before | after | GC heap before | after | heap per channel |");
        Console.WriteLine("|---|---|---|---|---|---|");
        // Heap growth is spread over the channels: 81,920,000 bytes more for 10,000 channels
        // prints 8.0 KB.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {installs.Count(i => i.ChannelOpen)} | {before / 1048576.0:F0} MB | {after / 1048576.0:F0} MB | {heapBefore / 1048576.0:F0} MB | {heapAfter / 1048576.0:F0} MB | {(heapAfter - heapBefore) / (double)Math.Max(1, count) / 1024:F1} KB |"));
        foreach (var i in installs) i.Abort();
    }

    // The heap as of the server's last young collection, as /health reports it.
    private static async Task<long> HeapAsync(HttpClient http, Uri health)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(health));
        // Accepts the property in either casing, and gives 0 when neither is there.
        return doc.RootElement.TryGetProperty("heapBytes", out var h) || doc.RootElement.TryGetProperty("HeapBytes", out h) ? h.GetInt64() : 0;
    }

    /// <summary>
    /// Gives milliseconds, or -1 when 30 seconds pass without the push. Result does not block here,
    /// as it is read only once WhenAny has returned the arrived task. At a Stopwatch frequency of
    /// 1,000,000,000, a difference of 2,500,000 ticks is 2.5 ms.
    /// </summary>
    private static async Task<double> Elapsed(long sentAt, Task<long> arrived)
    {
        var at = await Task.WhenAny(arrived, Task.Delay(TimeSpan.FromSeconds(30))) == arrived ? arrived.Result : -1;
        return at < 0 ? -1 : (at - sentAt) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Takes the value at rank q without interpolating: for 200 values and q 0.50 it is index 100,
    /// for 4 values and 0.99 index 3. Min keeps q = 1 inside the list, and an empty list gives 0.
    /// </summary>
    private static double At(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    private static async Task<List<Install>> Parallel(IEnumerable<Install> installs, Func<Install, Task> step)
    {
        // Materialised once, so the installs that run the step are the very ones returned, in the
        // same order.
        var all = installs.ToList();
        // At most 100 steps run together, and a batch starts only when the one before has
        // finished. A failing step is rethrown here and ends the run.
        foreach (var batch in all.Chunk(100)) await Task.WhenAll(batch.Select(step));
        return all;
    }

    private static async Task Parallel(List<Install> installs, Func<Install, Task> step)
    {
        foreach (var batch in installs.Chunk(100)) await Task.WhenAll(batch.Select(step));
    }

    private static int Int(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>One install: proves its identity once on the game socket, then holds its push channel.</summary>
    private sealed class Install(string kind, int number)
    {
        private readonly string token = Guid.NewGuid().ToString("N");
        private ClientWebSocket? gameSocket;
        private ClientWebSocket? channel;
        /// <summary>
        /// Keyed by the sender's identity. Whichever comes first, the expectation or the push,
        /// creates the entry and the other finds it, so a push that overtakes ExpectFrom is not
        /// lost.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, TaskCompletionSource<long>> expected = new();

        /// <summary>
        /// The prefix with a four-letter kind takes 17 characters, so the cut at 40 keeps 23 of the
        /// GUID's 32 digits, enough to keep identities of different runs apart.
        /// </summary>
        public string Identity { get; } = $"load-{kind}-{number:D6}-{Guid.NewGuid():N}"[..40];
        public bool ChannelOpen => channel?.State == WebSocketState.Open;

        public async Task RegisterAsync(Uri game, bool keepOpen = false)
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(game, CancellationToken.None);
            await ReadTextAsync(socket); // "First"
            await SendAsync(socket, new ToServer.Profile(Identity, "-", "Load " + number, Identity, LoginTypes.DeviceLogin, "", token).ToFrame());
            // Skips other messages until the profile answer arrives; a close by the server ends
            // the wait with an exception from ReadTextAsync.
            while (!(await ReadTextAsync(socket)).Contains("\"profile\"", StringComparison.Ordinal)) { }
            if (keepOpen)
            {
                gameSocket = socket;
                // Someone must keep reading: a ClientWebSocket handles pings and close frames only
                // during a receive, and unread messages would pile up.
                _ = DrainAsync(socket);
            }
            else
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                socket.Dispose();
            }
        }

        public async Task OpenChannelAsync(Uri push)
        {
            channel = new ClientWebSocket();
            await channel.ConnectAsync(push, CancellationToken.None);
            await SendAsync(channel, new PushHello(Identity, token).ToJson());
            if (PushFrame.Read(await ReadTextAsync(channel)) is not PushFrame.TokenIssued) throw new InvalidOperationException("no push token");
            _ = ListenAsync(channel);
        }

        /// <summary>
        /// Continuations run asynchronously so that completing the task does not run the waiting
        /// code inside the listening loop and delay its next read.
        /// </summary>
        public Task<long> ExpectFrom(string sender) =>
            expected.GetOrAdd(sender, _ => new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

        public Task SendAsync(string frame) => SendAsync(gameSocket!, frame);

        public void Abort()
        {
            gameSocket?.Abort();
            channel?.Abort();
        }

        private async Task ListenAsync(ClientWebSocket socket)
        {
            try
            {
                while (socket.State == WebSocketState.Open)
                {
                    var text = await ReadTextAsync(socket);
                    // Stamped before parsing, so the client's own JSON work does not count as
                    // delivery time.
                    var at = Stopwatch.GetTimestamp();
                    // TrySetResult keeps the first arrival; a second push from the same sender
                    // changes nothing.
                    if (PushFrame.Read(text) is PushFrame.Message message)
                        expected.GetOrAdd(message.Sender, _ => new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult(at);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
            {
            }
        }

        private static async Task DrainAsync(ClientWebSocket socket)
        {
            try
            {
                while (socket.State == WebSocketState.Open) await ReadTextAsync(socket);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
            {
            }
        }

        private static Task SendAsync(ClientWebSocket socket, string frame) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>
        /// Collects frames up to the end of the message and decodes only then, so a character split
        /// between two frames stays whole. A full buffer is doubled before the next receive, which
        /// would otherwise have no room: a 20 KB message grows it from 16 to 32 KB.
        /// </summary>
        private static async Task<string> ReadTextAsync(ClientWebSocket socket)
        {
            var buffer = new byte[16 * 1024];
            var length = 0;
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                // Turned into an exception that ListenAsync and DrainAsync catch as their normal
                // end.
                if (result.MessageType == WebSocketMessageType.Close) throw new InvalidOperationException("closed");
                length += result.Count;
                if (result.EndOfMessage) return Encoding.UTF8.GetString(buffer, 0, length);
                if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            }
        }
    }
}
