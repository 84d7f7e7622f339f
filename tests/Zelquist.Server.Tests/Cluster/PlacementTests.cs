/*
 * Starts two silos with random placement, opens 24 rooms through the grain factory of silo A
 * alone, then reads the room count each process keeps: together they must make 24, with neither at
 * zero.
 */
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Zelquist.Server.Cluster;

namespace Zelquist.Server.Tests.Cluster;

public class PlacementTests
{
    [Fact]
    public async Task With_random_placement_rooms_opened_from_one_process_run_in_both()
    {
        await using var silos = await TwoSilos.StartAsync(adjust: o => o with { Cluster = o.Cluster with { Placement = "random" } });
        var grains = silos.A.Server.Services.GetRequiredService<IGrainFactory>();
        const int Rooms = 24;
        // The suffix runs from PLACE00 to PLACE23, so each pass opens a room under its own key.
        for (int i = 0; i < Rooms; i++)
            Assert.True(await grains.GetGrain<IRoomGrain>($"PLACE{i:D2}").Open(new RoomOpening(true, 9, 6, 2)));

        var counts = new[] { silos.A, silos.B }.Select(s => s.Server.Services.GetRequiredService<ClusterServices>().RoomCount).ToList();
        // All on one side by chance: one in eight million.
        Assert.Equal(Rooms, counts.Sum());
        Assert.All(counts, c => Assert.True(c > 0, $"rooms per process: {string.Join(", ", counts)}"));
    }
}
