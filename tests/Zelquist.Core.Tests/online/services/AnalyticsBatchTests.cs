/*
 * Covers the analytics batch format: a round trip, the refusal of malformed bodies, and the size
 * limits. Reading works on UTF-8 bytes and gives either a batch with an empty problem text, or
 * null with a reason. One bad event refuses the whole batch.
 */
using System.Text;
using Zelquist.Core.online.services;

namespace Zelquist.Core.Tests.online.services;

public class AnalyticsBatchTests
{
    /// <summary>
    /// The 123 milliseconds matter: the events are compared after the round trip, so a format that
    /// kept whole seconds would fail.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 24, 23, 59, 58, 123, TimeSpan.Zero);

    /// <summary>
    /// Drops the reason, for tests that need only know whether the body was accepted.
    /// </summary>
    private static AnalyticsBatch? Read(string body) => AnalyticsBatch.Read(Encoding.UTF8.GetBytes(body), out _);

    [Fact]
    public void A_batch_reads_back_as_written()
    {
        var batch = new AnalyticsBatch("b-1", [
            new AnalyticsEvent("Game_Started", "version", "1.0.3", At, "install-1"),
            new AnalyticsEvent("Connected", "", "", At.AddSeconds(2), "install-1"),
        ]);
        var read = AnalyticsBatch.Read(Encoding.UTF8.GetBytes(batch.ToJson()), out var problem);
        Assert.Equal("", problem);
        Assert.Equal(batch.Batch, read!.Batch);
        Assert.Equal(batch.Events, read.Events);
    }

    /// <summary>
    /// Nothing is converted here: a time given as "1" or a name given as 5 is refused. So are a
    /// negative time, a control character in the name, an empty event list, and a missing batch,
    /// name, time or install.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"events":[{"name":"a","time":1,"install":"i"}]}""")]
    [InlineData("""{"batch":"b","events":[]}""")]
    [InlineData("""{"batch":"b","events":{}}""")]
    [InlineData("""{"batch":"b","events":[{"time":1,"install":"i"}]}""")]
    [InlineData("""{"batch":"b","events":[{"name":"a","install":"i"}]}""")]
    [InlineData("""{"batch":"b","events":[{"name":"a","time":"1","install":"i"}]}""")]
    [InlineData("""{"batch":"b","events":[{"name":"a","time":-5,"install":"i"}]}""")]
    [InlineData("""{"batch":"b","events":[{"name":"a","time":1}]}""")]
    [InlineData("""{"batch":"b","events":[{"name":"a\u0007","time":1,"install":"i"}]}""")]
    [InlineData("""{"batch":"b","events":[{"name":5,"time":1,"install":"i"}]}""")]
    public void Malformed_batches_are_refused_with_a_reason(string body)
    {
        Assert.Null(AnalyticsBatch.Read(Encoding.UTF8.GetBytes(body), out var problem));
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void Members_and_batches_beyond_their_limits_are_refused()
    {
        // Builds an event that is valid apart from the lengths under test. A name and a value
        // exactly at their limits pass together, then each is refused when one character longer.
        static string One(string name, string value) => $$"""{"name":"{{name}}","value":"{{value}}","time":1,"install":"i"}""";
        Assert.NotNull(Read($$"""{"batch":"b","events":[{{One(new string('n', AnalyticsBatch.MaxNameLength), new string('v', AnalyticsBatch.MaxValueLength))}}]}"""));
        Assert.Null(Read($$"""{"batch":"b","events":[{{One(new string('n', AnalyticsBatch.MaxNameLength + 1), "")}}]}"""));
        Assert.Null(Read($$"""{"batch":"b","events":[{{One("n", new string('v', AnalyticsBatch.MaxValueLength + 1))}}]}"""));
        // Each repeated event is valid by itself, so the refusal comes from the count being one
        // over the maximum.
        var many = string.Join(",", Enumerable.Repeat(One("n", ""), AnalyticsBatch.MaxEvents + 1));
        Assert.Null(Read($$"""{"batch":"b","events":[{{many}}]}"""));
        Assert.Equal(3, AnalyticsReceipt.Read(new AnalyticsReceipt(3).ToJson())!.Stored);
    }
}
