/*
 * Checks the local event logs: the JSON lines that FireBaseManager and EngineAnalytics write, and
 * the AnalyticsLog beneath them. The upper tests run inside a TestGame and read the lines back
 * from its data folder, while two of the lower ones build an AnalyticsLog directly to control its
 * path and clock. Together they fix the line format, the order, the hiding of the install secret,
 * and the rule that logging must not disturb the game when it cannot write.
 */
using System.Globalization;
using System.Text.Json;
using Zelquist.online;
using Zelquist.online.analytics;

namespace Zelquist.Tests.online;

public class AnalyticsTests
{
    [Fact]
    public void Every_event_is_one_JSON_line_with_its_parameter_and_UTC_time()
    {
        using var game = new TestGame();
        game.host.Frames();
        // A second of slack on either side keeps rounding of the written time from failing the
        // range check.
        var before = DateTime.UtcNow.AddSeconds(-1);
        game.Run(() =>
        {
            FireBaseManager.LogEvent("Starting_Game_Local", "Players", "3");
            FireBaseManager.LogEvent("Connected", "", "");
            // Quotes, a line break and a non-ASCII sign are the characters most likely to break a
            // format of one line per event.
            FireBaseManager.LogEvent("On_Share_Room_Button", "Method", "say \"hi\"\nsecond line ∑");
        });
        var events = game.AnalyticsLines().Skip(1).ToList(); // the first is the audio controller's
        var lines = File.ReadAllLines(Path.Combine(game.dataFolder, "analytics.jsonl"));
        // One line from the audio controller and three from this test. An unescaped line break
        // would make it five.
        Assert.Equal(4, lines.Length); // the line break inside a value is escaped
        Assert.Equal(3, events.Count);
        Assert.Equal(("Starting_Game_Local", "Players", "3"), Fields(events[0]));
        Assert.Equal(("Connected", "", ""), Fields(events[1]));
        Assert.Equal(("On_Share_Room_Button", "Method", "say \"hi\"\nsecond line ∑"), Fields(events[2]));
        foreach (var e in events)
        {
            var time = e.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            // Both styles are needed to get a UTC value: without them the parsed time would be
            // turned into local time, and the comparison with UtcNow would be off by the zone.
            var parsed = DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(parsed, before, DateTime.UtcNow.AddSeconds(1));
        }
    }

    private static (string?, string?, string?) Fields(JsonElement e) =>
        (e.GetProperty("event").GetString(), e.GetProperty("param").GetString(), e.GetProperty("value").GetString());

    [Fact]
    public void The_install_secret_never_reaches_the_file()
    {
        using var game = new TestGame();
        game.host.Frames();
        var secret = game.device.installSecret;
        game.Run(() =>
        {
            // The secret is sent once inside a longer value and once as the whole value of a user
            // property, so both kinds of line are covered.
            FireBaseManager.LogEvent("oops", "token", "Token=" + secret);
            FireBaseManager.SetUserProperty("FB_Status", secret);
        });
        game.AnalyticsLines();
        var text = File.ReadAllText(Path.Combine(game.dataFolder, "analytics.jsonl"));
        Assert.DoesNotContain(secret, text);
        // The secret alone is replaced, and the text around it stays readable.
        Assert.Contains("Token=" + AnalyticsLog.Redacted, text);
    }

    [Fact]
    public void The_engine_event_goes_to_its_own_file()
    {
        using var game = new TestGame();
        game.host.Frames();
        // The start-up screen sends the engine's one event itself.
        var engine = Assert.Single(game.AnalyticsLines(EngineAnalytics.FileName));
        Assert.Equal("Game Started", engine.GetProperty("event").GetString());
        game.Run(() => EngineAnalytics.CustomEvent("Game Started"));
        Assert.Equal(2, game.AnalyticsLines(EngineAnalytics.FileName).Count);
        // The two logs must not mix: the engine event may not turn up among the ordinary events.
        Assert.DoesNotContain(game.AnalyticsLines(), e => e.GetProperty("event").GetString() == "Game Started");
    }

    [Fact]
    public void User_properties_and_ids_are_recorded_as_their_own_kind()
    {
        using var game = new TestGame();
        game.Run(() =>
        {
            FireBaseManager.SetUserProperty("FB_Status", "0");
            FireBaseManager.SetUserId("fb-77");
        });
        // No frame was run beforehand, so these two lines come first and the audio controller's
        // event does not have to be skipped.
        var lines = game.AnalyticsLines();
        Assert.Equal("user_property", lines[0].GetProperty("kind").GetString());
        Assert.Equal("FB_Status", lines[0].GetProperty("name").GetString());
        Assert.Equal("fb-77", lines[1].GetProperty("value").GetString());
        // A user property has a kind and a name in place of the event field, which lets a reader
        // of the file tell them apart.
        Assert.False(lines[0].TryGetProperty("event", out _));
    }

    [Fact]
    public void Logging_returns_at_once_and_a_flush_writes_everything_in_order()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelquist-tests", Guid.NewGuid().ToString("N"));
        // Neither the folder nor the one nested in it exists yet, so the log has to create both.
        var path = Path.Combine(folder, "nested", "analytics.jsonl");
        try
        {
            // A fixed clock makes the whole line predictable, down to the 678 milliseconds
            // compared below.
            using (var log = new AnalyticsLog(path, utcNow: () => new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc)))
            {
                for (var i = 0; i < 2000; i++) log.Event("e", "i", i.ToString(CultureInfo.InvariantCulture));
                // The file is read while the log is still open, so Flush must return after all
                // 2000 lines are written and leave the file readable.
                Assert.True(log.Flush());
                Assert.Equal(2000, File.ReadAllLines(path).Length);
                // No flush follows this one, so it reaches the file through the disposal at the
                // end of the block.
                log.Event("last", "", "");
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(2001, lines.Length); // disposing flushes
            // Lines count from 0 as the events do, so index 1999 is the event with value 1999. The
            // comparison also fixes the order of the fields.
            Assert.Equal("{\"time\":\"2026-01-02T03:04:05.678Z\",\"event\":\"e\",\"param\":\"i\",\"value\":\"1999\"}", lines[1999]);
            Assert.Equal(Enumerable.Range(0, 2000).Select(i => i.ToString(CultureInfo.InvariantCulture)),
                lines.Take(2000).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("value").GetString()));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_drops_events_without_failing_the_game()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            // The parent of this path is an ordinary file, so the folder cannot be created and
            // every write fails.
            using var log = new AnalyticsLog(Path.Combine(blocker, "analytics.jsonl"));
            log.Event("a", "", "");
            Assert.True(log.Flush());
            // A second event after the failure shows that the log goes on accepting and dropping
            // events. Flush reports true both times, since nothing is left waiting.
            log.Event("b", "", "");
            Assert.True(log.Flush());
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void An_event_logged_where_no_app_runs_is_dropped()
    {
        Exception? caught = null;
        // A new thread is a place where no app runs. The exception is caught inside it, because
        // one that escaped a thread would end the whole test process.
        var thread = new Thread(() => caught = Record.Exception(() => FireBaseManager.LogEvent("off", "", "")));
        thread.Start();
        // Waiting for the thread to end ensures that its result is in place before it is checked.
        thread.Join();
        Assert.Null(caught);
    }
}
