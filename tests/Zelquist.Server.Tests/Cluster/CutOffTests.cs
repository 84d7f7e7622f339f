using System.Diagnostics;
using System.Net;
using Zelquist.Server.Cluster;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class CutOffTests
{
    private static readonly DateTimeOffset T0 = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Looks at the store (seconds after start, reached?) and whether the process is cut off after each; the limit is 3 s.
    public static TheoryData<string, (double At, bool Reached)[], string> Looks => new()
    {
        { "always reached", [(1, true), (2, true), (5, true)], "- - -" },
        { "out of reach up to the limit", [(1, true), (2, false), (4, false)], "- - -" },
        { "out of reach past the limit, then back", [(1, true), (2, false), (4.5, false), (5, false), (6, true)], "- - cut cut -" },
        { "a short blip between two long answers", [(3, false), (3.5, true), (6, false)], "- - -" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_process_is_cut_off_once_the_store_is_out_of_reach_longer_than_the_limit_and_back_at_its_first_answer(
        string name, (double At, bool Reached)[] looks, string expected)
    {
        var watch = new CutOffWatch(TimeSpan.FromSeconds(3), T0);
        var seen = looks.Select(l => { watch.Observe(l.Reached, T0.AddSeconds(l.At)); return watch.IsCutOff ? "cut" : "-"; });
        Assert.True(expected == string.Join(' ', seen), $"{name}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void The_limit_is_the_death_declaration_and_one_probe_more()
    {
        Assert.Equal(TimeSpan.FromSeconds(8), new ClusterSettings().CutOffAfter);
        Assert.Equal(TimeSpan.FromSeconds(3), new ClusterSettings { ProbeSeconds = 1, MissedProbes = 2 }.CutOffAfter);
    }

    [RedisFact]
    public async Task A_process_that_cannot_reach_its_clusters_store_drops_its_players_answers_not_ready_and_takes_players_again_once_it_can()
    {
        await using var proxy = new CuttableProxy(IPEndPoint.Parse(RedisFactAttribute.Address));
        await using var silos = await TwoSilos.StartAsync(RedisFactAttribute.Address,
            o => o with { Cluster = o.Cluster with { ProbeSeconds = 1, MissedProbes = 2 } }, firstRedis: proxy.Address);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var readyOfA = new UriBuilder(silos.A.Connect) { Scheme = "http", Path = "/health/ready" }.Uri;
        await using var onA = await silos.A.ClientAsync();
        await using var onB = await silos.B.ClientAsync();
        await onA.ProfileAsync();
        await onB.ProfileAsync();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(readyOfA)).StatusCode);

        // The first process loses the store (membership and room state); the second, still reaching it, and
        // reaching the first, has no reason to declare it dead.
        await proxy.CutAsync();
        bool restored = false;
        try
        {
            var watch = Stopwatch.StartNew();
            await onA.WaitClosedAsync(TimeSpan.FromSeconds(30));
            // The limit (3 s) counts from the last answer, up to one look (half a probe, 0.5 s) before the cut.
            var droppedAfter = watch.Elapsed;
            Assert.True(droppedAfter >= TimeSpan.FromSeconds(2.2), $"dropped {droppedAfter.TotalSeconds:F1} s after the cut, before the limit");
            using (var answer = await http.GetAsync(readyOfA))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                Assert.Contains("cut off", await answer.Content.ReadAsStringAsync());
            }
            // No new player is taken meanwhile; the other process's players stay.
            await using (var refused = await silos.A.ClientAsync())
            {
                await refused.SendAsync(refused.ProfileMessage());
                await refused.WaitClosedAsync(TimeSpan.FromSeconds(30));
            }
            Assert.False(onB.IsClosed);
            await onB.SettleAsync();

            // Once the store answers again the process is ready and takes players.
            proxy.Restore();
            restored = true;
            var back = Stopwatch.StartNew();
            while ((await http.GetAsync(readyOfA)).StatusCode != HttpStatusCode.OK)
            {
                Assert.True(back.Elapsed < TimeSpan.FromSeconds(30), "the first process never became ready again");
                await Task.Delay(200);
            }
            await using var again = await silos.A.ClientAsync(onA.Identity, onA.Token);
            await again.ProfileAsync();
            await again.SettleAsync();
            Assert.False(again.IsClosed);
        }
        finally
        {
            // The silos stop quickly only when they reach their store.
            if (!restored) proxy.Restore();
        }
    }
}
