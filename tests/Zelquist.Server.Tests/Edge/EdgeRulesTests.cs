/*
 * Tests the rules that decide which connections the server takes, mostly as tables of input and
 * expected result with no server running. They cover the token bucket's rate, the key an address
 * is counted under, the addresses left uncounted, the connection budget under an open-file limit,
 * and the logging of refusals. Time is passed in as a number or comes from StepClock, so no test
 * waits. The open-file test is the exception to plain calculation, as it acts on the running
 * process.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Edge;

namespace Zelquist.Server.Tests.Edge;

public class EdgeRulesTests
{
    [Theory]
    // size, rate, (time, expected take)...: a burst drains the bucket, time refills it, never above its size.
    [InlineData(3, 1.0, "0:1 0:1 0:1 0:0 0.5:0 1:1 1:0 100:1 100:1 100:1 100:0")]
    [InlineData(1, 10.0, "0:1 0.05:0 0.1:1 0.1:0")]
    [InlineData(2, 0.0, "0:1 0:1 50:0")]
    public void The_token_bucket_gives_its_burst_then_its_rate(int size, double perSecond, string script)
    {
        // In the first script three takes at 0 empty the bucket. At 0.5 only half a token is back,
        // so the take is refused without losing that half, and at 1 there is a whole one. By 100
        // the refill has stopped at 3, so the fourth take fails.
        var bucket = new TokenBucket(size, perSecond, 0);
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            double at = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True((parts[1] == "1") == bucket.TryTake(at), $"at {at}: expected {parts[1]}");
        }
    }

    [Theory]
    [InlineData("203.0.113.9", "203.0.113.9")]
    [InlineData("::ffff:203.0.113.9", "203.0.113.9")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::")]
    public void Limits_count_an_IPv4_address_or_an_IPv6_64(string address, string key) =>
        Assert.Equal(IPAddress.Parse(key), AddressRules.Key(IPAddress.Parse(address)));

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("127.0.0.2", false)]
    [InlineData("10.1.2.3", true)]
    [InlineData("10.1.2.4", false)]
    [InlineData("192.168.7.200", true)]
    [InlineData("192.168.8.1", false)]
    public void Exempt_addresses_and_trusted_proxies_are_not_counted(string address, bool uncounted)
    {
        var rules = new AddressRules(new NetworkOptions { TrustedProxies = "10.1.2.3", TrustedNetworks = "192.168.7.0/24" });
        Assert.Equal(uncounted, rules.IsUncounted(IPAddress.Parse(address)));
    }

    [Fact]
    public void A_setting_that_is_not_an_address_stops_the_start() =>
        Assert.Throws<FormatException>(() => new AddressRules(new NetworkOptions { ExemptAddresses = "127.0.0.1, nonsense" }));

    [Theory]
    // asked connections, asked sessions, open-file limit -> used connections, used sessions, lowered
    [InlineData(20_000, 16_000, null, 20_000, 16_000, false)]
    [InlineData(20_000, 16_000, 1_048_576UL, 20_000, 16_000, false)]
    [InlineData(20_000, 16_000, 20_000UL, 19_488, 16_000, true)]
    [InlineData(20_000, 16_000, 1_024UL, 512, 512, true)]
    [InlineData(20_000, 16_000, 600UL, 300, 300, true)]
    public void The_socket_maximum_stays_below_the_open_file_limit(int connections, int sessions, ulong? fileLimit, int used, int usedSessions, bool lowered)
    {
        // At a limit of 20,000 the rows keep 512 files back (19,488), and at 1,024 also 512, but
        // at 600 only half, leaving 300. Sessions are cut only where they would exceed the
        // connections, and no known limit (null) changes nothing.
        var budget = ConnectionBudget.From(new NetworkOptions { MaxConcurrentConnections = connections, MaxConcurrentUpgradedConnections = sessions }, fileLimit);
        Assert.Equal(new ConnectionBudget(used, usedSessions, lowered), budget);
    }

    [Fact]
    public void The_open_file_limit_is_raised_to_the_hard_limit()
    {
        var outcome = OpenFileLimit.RaiseToHard();
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(outcome);
            return;
        }
        Assert.NotNull(outcome);
        Assert.Equal(outcome.Hard, outcome.After);
        Assert.True(outcome.After >= outcome.Before);
    }

    [Fact]
    public void Refusals_are_logged_once_per_address_a_minute_and_a_few_dozen_lines_a_minute_in_all()
    {
        var clock = new StepClock();
        var lines = new List<string>();
        var log = new RefusalLog(new ListLogger(lines), clock);
        // One of these 100 is logged and 99 are held back. The one at 59 seconds makes 100, the
        // number reported by the next line at 61 seconds, even though that refusal is of another
        // kind.
        for (int i = 0; i < 100; i++) log.Refused(IPAddress.Parse("198.51.100.1"), Refusal.TooManySockets);
        Assert.Single(lines);
        clock.Advance(59);
        log.Refused(IPAddress.Parse("198.51.100.1"), Refusal.TooManySockets);
        Assert.Single(lines);
        clock.Advance(2);
        log.Refused(IPAddress.Parse("198.51.100.1"), Refusal.TooManyNewSockets);
        Assert.Equal(2, lines.Count);
        Assert.Contains("100 went unlogged", lines[1]);

        clock.Advance(61);
        lines.Clear();
        // All 200 addresses are due a line, so only the overall cap of 40 holds them back. Count
        // includes the unlogged ones: 100 + 1 + 1 + 200 = 302.
        for (int i = 0; i < 200; i++) log.Refused(IPAddress.Parse($"198.51.100.{i}"), Refusal.TooManySockets);
        Assert.Equal(40, lines.Count);
        Assert.Equal(302, log.Count);
    }

    private sealed class StepClock : TimeProvider
    {
        private long ticks = 1_000_000;

        /// <summary>
        /// 1000 ticks a second makes a tick one millisecond, so Advance(59) adds 59,000.
        /// </summary>
        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => ticks;

        public void Advance(double seconds) => ticks += (long)(seconds * 1000);
    }

    private sealed class ListLogger(List<string> lines) : ILogger<RefusalLog>
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Add(formatter(state, exception));
    }
}
