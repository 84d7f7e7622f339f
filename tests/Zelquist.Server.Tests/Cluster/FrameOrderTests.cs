/*
 * Checks that frames from a room reach players in sequence order even when deliveries arrive
 * shuffled, repeated or not at all. The first tests drive FrameOrder directly with made-up times,
 * so they need no waiting. The later ones call a front end's Deliver from the other process and
 * read what a real socket receives. There each play frame carries its sequence number as its
 * column, which lets the test read the order back.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Runtime;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Cluster;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class FrameOrderTests(TwoSilosFixture fixture) : IClassFixture<TwoSilosFixture>
{
    private static readonly DateTimeOffset T0 = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Arrivals (sequence, seconds after the first) and what goes out after each, in order.
    public static TheoryData<string, (long Sequence, double At)[], string> Arrivals => new()
    {
        { "in order", [(1, 0), (2, 0), (3, 0)], "1|2|3" },
        { "a later one first", [(2, 0), (1, 0), (3, 0)], "|1 2|3" },
        { "reversed", [(3, 0), (2, 0), (1, 0)], "||1 2 3" },
        { "a repeat and an old one", [(1, 0), (1, 0), (2, 0), (1, 0)], "1||2|" },
    };

    /// <summary>
    /// Expected text has one part per arrival, split by bars, with the frames released by that
    /// arrival inside it. For "reversed", 3 and 2 release nothing and 1 releases all three, giving
    /// "||1 2 3".
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Frames_go_out_in_the_rooms_order_whatever_order_they_arrive_in(string name, (long Sequence, double At)[] arrivals, string expected)
    {
        var order = new FrameOrder<long>();
        // The query is lazy and feeds the order as it is read, so it must be enumerated once only;
        // the Join below does that, in arrival order.
        var released = arrivals.Select(a => string.Join(' ', order.Accept(a.Sequence, a.Sequence, T0.AddSeconds(a.At))));
        Assert.True(expected == string.Join('|', released), name);
    }

    [Fact]
    public void A_frame_that_never_comes_holds_the_later_ones_for_the_patience_only()
    {
        var order = new FrameOrder<long>();
        Assert.Empty(order.Accept(3, 3, T0));
        Assert.Empty(order.Accept(4, 4, T0.AddSeconds(0.5)));
        // Patience counts from the oldest held frame, at T0, and not from frame 4 at 0.5 s. At 0.9
        // s nothing is released; at exactly 1 s both are.
        Assert.Empty(order.GiveUpWaiting(T0.AddSeconds(0.9), TimeSpan.FromSeconds(1)));
        Assert.Equal([3L, 4L], order.GiveUpWaiting(T0.AddSeconds(1), TimeSpan.FromSeconds(1)));
        // The skipped ones are old now; the line goes on after the last handed out.
        Assert.Empty(order.Accept(1, 1, T0.AddSeconds(2)));
        // Frame 5 follows the last one released, 4, so it goes out at once, and with nothing held
        // there is no waiting time left.
        Assert.Equal([5L], order.Accept(5, 5, T0.AddSeconds(2)));
        Assert.Null(order.WaitingSince);
    }

    /// <summary>The first front end as the rooms reach it, called from the second process over the cluster's transport.</summary>
    private IFrontEnd FrontEndOfA()
    {
        // Where holds the front end's grain id as text. Parsing it and calling through the second
        // process's factory sends the delivery between processes, as for a room hosted there.
        var where = fixture.Cluster.A.Server.Services.GetRequiredService<ClusterRoomDirectory>().Where;
        return fixture.Cluster.B.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IFrontEnd>(GrainId.Parse(where));
    }

    private static byte[] PlayFrame(int column) => Encoding.UTF8.GetBytes(new ToClient.Play(1, 0, column).ToFrame());

    [Fact]
    public async Task Deliveries_that_arrive_out_of_order_reach_the_socket_in_the_rooms_order()
    {
        await using var client = await fixture.Cluster.A.ClientAsync();
        await client.ProfileAsync();
        var frontEnd = FrontEndOfA();
        // A fresh key gives each run its own sequence, starting at 1, untouched by other tests on
        // the shared cluster.
        var room = "ORDER1/" + Guid.NewGuid().ToString("N");

        // The transport may hand over one-way calls in any order; here the third and second come before the first.
        foreach (var sequence in new long[] { 3, 2, 1, 4, 2 }) await frontEnd.Deliver(room, sequence, [client.Identity], PlayFrame((int)sequence));

        var columns = new List<int>();
        // Five deliveries with one repeat should give four frames.
        for (int i = 0; i < 4; i++) columns.Add((await client.ExpectAsync<ToClient.Play>()).Column);
        Assert.Equal([1, 2, 3, 4], columns);
        // The repeat of the second was dropped.
        var rest = await client.SettleAsync();
        Assert.DoesNotContain(rest, m => m is ToClient.Play);
    }

    [Fact]
    public async Task A_delivery_that_never_comes_holds_back_the_later_ones_about_a_second_then_they_go_in_order()
    {
        await using var client = await fixture.Cluster.A.ClientAsync();
        await client.ProfileAsync();
        var frontEnd = FrontEndOfA();
        var room = "ORDER2/" + Guid.NewGuid().ToString("N");
        // Frame 1 goes out directly and sets the line's position, so the missing frame is 2.
        await frontEnd.Deliver(room, 1, [client.Identity], PlayFrame(1));
        Assert.Equal(1, (await client.ExpectAsync<ToClient.Play>()).Column);

        // Started before the first held delivery is sent, so the measured time cannot come out
        // shorter than the actual hold.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Frame 4 is sent before 3, so the test also shows that held frames are sorted when the
        // wait is given up.
        await frontEnd.Deliver(room, 4, [client.Identity], PlayFrame(4));
        await frontEnd.Deliver(room, 3, [client.Identity], PlayFrame(3));
        var third = await client.ExpectAsync<ToClient.Play>(within: TimeSpan.FromSeconds(20));
        var fourth = await client.ExpectAsync<ToClient.Play>();
        Assert.Equal((3, 4), (third.Column, fourth.Column));
        // Only a lower bound with a tenth of slack for timer differences; the upper bound is the
        // 20 s allowed for the third frame.
        Assert.True(watch.Elapsed >= FrontEnd.Patience * 0.9, $"the later ones went out after {watch.Elapsed.TotalSeconds:F2} s, before the patience");
    }
}
