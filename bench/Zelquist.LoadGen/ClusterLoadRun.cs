using System.Globalization;
using System.Net.Http.Json;
using System.Net;
using System.Net.Sockets;

namespace Zelquist.LoadGen;

/// <summary>
/// The game's load on a cluster: N server processes on Redis (one cluster of their own, SQLite each), the clients
/// spread over them in turn, so the four players of a public room (filled by arrival) sit on different processes.
/// Game only, no baselines; prints the relay latency, moves per second and what each client costs in CPU and memory.
/// Usage: Zelquist.LoadGen --cluster N [--redis HOST:PORT] [--clients 30000] [--seconds 30] [--warmup 10]
/// </summary>
public static class ClusterLoadRun
{
    private const string ServicesRedis = "/tmp/zelquist-services/redis.connection";

    public static async Task<int> RunAsync(string[] args)
    {
        int processes = Math.Clamp(Arguments.Int(args, "--cluster", 3), 1, 8);
        var redis = Arguments.Text(args, "--redis", Environment.GetEnvironmentVariable("ZELQUIST_TEST_REDIS") ?? "");
        if (redis.Length == 0 && File.Exists(ServicesRedis)) redis = File.ReadAllText(ServicesRedis).Trim();
        if (redis.Length == 0)
        {
            Console.Error.WriteLine("cluster: no Redis (--redis HOST:PORT, ZELQUIST_TEST_REDIS or " + ServicesRedis + ")");
            return 2;
        }
        var plan = Program.Plan(args, defaultClients: 30_000);
        var limit = FileLimit.RaiseToHardLimit();
        var clusterId = "load-" + Guid.NewGuid().ToString("N")[..8];
        Console.WriteLine($"open-file limit {limit}; {plan.Clients} clients, {plan.Clients / 4} rooms of 4 over {processes} server process(es) " +
            $"on Redis {redis} (cluster {clusterId}), warm-up {plan.Warmup} s, measured {plan.Seconds} s; {plan.Workers} worker process(es)");

        var servers = new List<ChildServer>();
        var folders = new List<string>();
        try
        {
            for (int p = 0; p < processes; p++)
            {
                var data = Directory.CreateTempSubdirectory("zelquist-cluster-load-").FullName;
                folders.Add(data);
                var settings = Program.GameServerSettings(args, plan, (plan.Clients + processes - 1) / processes);
                settings["Zelquist__Cluster__Enabled"] = "true";
                settings["Zelquist__Cluster__Redis"] = redis;
                settings["Zelquist__Cluster__ClusterId"] = clusterId;
                settings["Zelquist__Cluster__ServiceId"] = clusterId;
                settings["Zelquist__Cluster__SiloPort"] = FreePort().ToString(CultureInfo.InvariantCulture);
                settings["Zelquist__Cluster__GatewayPort"] = FreePort().ToString(CultureInfo.InvariantCulture);
                servers.Add(await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"), ["--port", "0", "--data", data], settings));
            }
            var https = servers.Select(s => new HttpClient { BaseAddress = s.Address }).ToList();
            var game = await LoadRun.RunAsync("game", servers, plan, receiversPerMove: 3, async () =>
            {
                int rooms = 0;
                foreach (var http in https) rooms += (await http.GetFromJsonAsync<Health>("/health"))?.Rooms ?? 0;
                return rooms;
            });
            var healths = new List<Health?>();
            foreach (var http in https) healths.Add(await http.GetFromJsonAsync<Health>("/health"));

            Console.WriteLine();
            Console.WriteLine("| run | clients connected | connect s | rooms | messages/s (in+out at clients) | moves/s | latency samples | p50 ms | p99 ms | max ms | servers' peak RSS MB | servers' CPU % | load generator CPU % | machine load average |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            Console.WriteLine(game.Row($"game cluster of {processes}: play -> relayed play"));
            for (int p = 0; p < servers.Count; p++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"process {p + 1}: peak RSS {servers[p].PeakRss / 1048576.0:F0} MB, {healths[p]?.Connections} connections, {healths[p]?.Rooms} rooms, last young GC {healths[p]?.LastYoungPauseMs:F1} ms, GC paused {healths[p]?.GcPauseMs:F0} ms in all"));
            double perThousand = plan.Clients / 1000.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cost per client: {game.ServerCpu / perThousand:F1} % of a core per 1,000 clients, {game.PeakRssMb * 1024 / plan.Clients:F1} KB of RSS per client; games finished during the run: {game.GamesFinished}"));
            foreach (var http in https) http.Dispose();
            return 0;
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
            foreach (var folder in folders) try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed record Health(int Connections, int Rooms, double GcPauseMs, double LastYoungPauseMs);
}
