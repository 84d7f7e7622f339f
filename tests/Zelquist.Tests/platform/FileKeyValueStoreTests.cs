/*
 * Exercises the file-backed key-value store against a real temporary folder. Most tests write
 * through one store, dispose it, and open a second one on the same folder, so what they check has
 * been through the file and not just through memory. Others plant a damaged file before opening,
 * copy the folder in the middle of a write, or kill a separate writer process. Log lines are
 * gathered in a shared list, which lets a test require silence on a good run or a single line on a
 * bad one.
 */
using System.Text;
using Zelquist.Desktop.Store;

namespace Zelquist.Tests.platform;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogLines logged = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The same path on each read, which is what lets a second Open find the first one's file.
    /// Tests that plant a file here create the folder first.
    /// </summary>
    private string Profile => temp.Sub("default");

    /// <summary>
    /// With no arguments it opens the shared profile with a 10 ms coalescing window, short enough
    /// for tests that wait on the writer thread. The caller must dispose the store before reopening
    /// the folder to see its final state.
    /// </summary>
    private FileKeyValueStore Open(string? folder = null, TimeSpan? coalesce = null) =>
        new(folder ?? Profile, logged.log, coalesce ?? TimeSpan.FromMilliseconds(10));

    [Fact]
    public void A_restart_keeps_every_value()
    {
        // The block ends the first store before the second opens, so its closing flush has put the
        // values on disk.
        using (var store = Open())
        {
            store.SetInt("myColor", 3);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("playerName", "Ελένη «Зоя» \"O'Neil\"\n\ttab");
            store.SetString("empty", "");
            store.SetString("LastGame", new string('x', 100_000));
            // Set and deleted in the same session: the key must not come back from the file.
            store.SetInt("gone", 5);
            store.DeleteKey("gone");
        }
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("myColor"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("Ελένη «Зоя» \"O'Neil\"\n\ttab", reopened.GetString("playerName"));
        Assert.True(reopened.HasKey("empty"));
        // The fallback differs from the stored text, so an empty string treated as a missing key
        // would return "default" and fail here.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(100_000, reopened.GetString("LastGame").Length);
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(logged.lines);
    }

    [Fact]
    public void Ints_and_texts_keep_their_kind()
    {
        using (var store = Open())
        {
            store.SetInt("n", 7);
            store.SetString("s", "7");
        }
        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("n"));
        // Asking for a key under the other kind gives the caller's fallback. The number 7 is not
        // turned into "7", nor the text "7" into a number.
        Assert.Equal("fallback", reopened.GetString("n", "fallback"));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal("7", reopened.GetString("s"));
    }

    [Fact]
    public void The_writer_thread_writes_without_a_flush()
    {
        using var store = Open();
        store.SetString("playerName", "Zoë");
        // The limit only bounds a failing run. A good run leaves the loop at the first 5 ms poll
        // that finds the text.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The raw search uses just the ASCII start of the name, because JSON may hold the last
        // letter as an escape. The parsed read below checks the whole value.
        while (!(File.Exists(store.path) && File.ReadAllText(store.path).Contains("Zo", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline, "the writer thread never wrote the change");
            Thread.Sleep(5);
        }
        Assert.Equal("Zoë", PreferenceFile.Read(File.ReadAllBytes(store.path))["playerName"]);
    }

    [Fact]
    public void Closing_flushes_what_the_writer_has_not_written_yet()
    {
        // A coalescing window far longer than the test: only the final flush can have written the values.
        using (var store = Open(coalesce: TimeSpan.FromHours(1)))
        {
            // Fifty writes to one key leave 49 as the last value, and that is the one the closing
            // flush must save.
            for (var i = 0; i < 50; i++) store.SetInt("count", i);
        }
        using var reopened = Open();
        Assert.Equal(49, reopened.GetInt("count"));
    }

    /// <summary>
    /// What a kill at each moment of a write leaves on disk: the folder is copied at the moment between the
    /// temporary file's fsync and the rename (whole or torn temporary file), and after the rename. Every copy
    /// must open with the old or the new value and never as a corrupt file.
    /// </summary>
    [Theory]
    [InlineData("whole temp")]
    [InlineData("torn temp")]
    [InlineData("empty temp")]
    [InlineData("after rename")]
    public void A_kill_during_a_write_leaves_the_old_or_the_new_value(string moment)
    {
        var crashCopy = temp.Sub("crash");
        using (var store = Open())
        {
            // The old value has to be on disk before the hook is set, so that the copy has
            // something to fall back on.
            store.SetString("LastGame", "old");
            store.Flush();
            // The hook gets the path of the finished temporary file while the real file still
            // holds "old". The copy made here is therefore what a restart would find after a kill
            // at that moment.
            store.beforeReplace = tempPath =>
            {
                if (moment == "after rename") return;
                CopyFolder(Profile, crashCopy);
                var copiedTemp = Path.Combine(crashCopy, Path.GetFileName(tempPath));
                var bytes = File.ReadAllBytes(copiedTemp);
                // Keeps the first half, rounded down: 41 bytes would leave 20. The damage is done
                // to the copy, so the live store's own write goes on undisturbed.
                if (moment == "torn temp") File.WriteAllBytes(copiedTemp, bytes[..(bytes.Length / 2)]);
                if (moment == "empty temp") File.WriteAllBytes(copiedTemp, []);
            };
            store.SetString("LastGame", "new");
            store.Flush();
            // Unhooked before the store closes, so a write during disposal could not copy over the
            // captured folder.
            store.beforeReplace = null;
            if (moment == "after rename") CopyFolder(Profile, crashCopy);
        }

        using var afterCrash = Open(crashCopy);
        var value = afterCrash.GetString("LastGame");
        // Before the rename the temporary file must be ignored, even when it is whole, so three of
        // the four moments give "old".
        Assert.Equal(moment == "after rename" ? "new" : "old", value);
        Assert.Null(afterCrash.movedAside);
        Assert.Empty(logged.lines);
        Assert.False(File.Exists(afterCrash.tempPath), "the leftover temporary file is cleared at start");
    }

    /// <summary>A real process killed while it writes as fast as it can: the file always opens, with a value it wrote.</summary>
    [Fact]
    public void A_process_killed_mid_write_loop_leaves_a_readable_file()
    {
        for (var round = 0; round < 3; round++)
        {
            var folder = temp.Sub($"killed{round}");
            using var child = StoreWriterProcess.Start(folder);
            // The thresholds are 20, 35 and 50, so each round kills the child after a different
            // amount of writing.
            child.WaitUntilWritten(minimumValue: 20 + round * 15);
            child.Kill();

            using var reopened = Open(folder);
            Assert.Null(reopened.movedAside);
            // The fallback of -1 is below each threshold, so a missing counter fails the next
            // check.
            var n = reopened.GetInt("counter", -1);
            // The child goes on writing between the wait and the kill, so the value may be higher
            // than the threshold but not lower.
            Assert.True(n >= 20 + round * 15, $"round {round}: read {n}");
            // Both keys are written in one replace: they always match.
            Assert.Equal($"value {n}", reopened.GetString("text"));
        }
        Assert.Empty(logged.lines);
    }

    /// <summary>
    /// The contents cover an empty file, cut-off JSON, a root of the wrong kind and values of the
    /// wrong kind. The last one holds a complete "a" before the cut, yet the store must still start
    /// without it: nothing is salvaged from a damaged file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"strings\": {\"a\": 5}}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("{\"ints\": {\"a\": 1}, \"strings\": {\"b\": \"x\"")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Profile);
        var file = Path.Combine(Profile, FileKeyValueStore.FileName);
        File.WriteAllText(file, content);

        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.NotNull(store.movedAside);
            // The damaged content is kept unchanged under its new name, where it can still be
            // examined.
            Assert.Equal(content, File.ReadAllText(store.movedAside!));
            store.SetInt("myColor", 2);
        }
        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("myColor"));
        // The second start reads the file written after the move, so it must move nothing: one
        // file aside and one log line in total.
        Assert.Null(reopened.movedAside);
        Assert.Single(Directory.GetFiles(Profile, FileKeyValueStore.FileName + ".corrupt-*"));
        Assert.Single(logged.lines, l => l.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Binary_garbage_is_moved_aside_too()
    {
        Directory.CreateDirectory(Profile);
        var garbage = new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81 };
        File.WriteAllBytes(Path.Combine(Profile, FileKeyValueStore.FileName), garbage);
        using var store = Open();
        // Compared as bytes, because decoding as text would replace invalid sequences and could
        // hide a change.
        Assert.Equal(garbage, File.ReadAllBytes(store.movedAside!));
    }

    [Fact]
    public void Two_corrupt_starts_keep_both_files_aside()
    {
        Directory.CreateDirectory(Profile);
        var file = Path.Combine(Profile, FileKeyValueStore.FileName);
        File.WriteAllText(file, "first");
        // Opening alone moves the bad file. The two starts can follow within moments of each
        // other, so the second name must not collide with the first.
        using (Open()) { }
        File.WriteAllText(file, "second");
        using (Open()) { }
        // Sorted by content, since the order of a directory listing is not guaranteed.
        var aside = Directory.GetFiles(Profile, FileKeyValueStore.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], aside);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_store_in_memory_and_logs_once()
    {
        // A path through a plain file can never be created, whoever runs the test (root ignores permissions).
        File.WriteAllText(temp.Sub("blocker"), "a file, not a folder");
        var folder = Path.Combine(temp.Sub("blocker"), "default");
        using (var store = Open(folder))
        {
            // Five failed flushes must still add up to one log line, and the latest value must
            // stay readable from memory.
            for (var i = 0; i < 5; i++)
            {
                store.SetInt("n", i);
                store.Flush();
            }
            Assert.Equal(4, store.GetInt("n"));
            store.SetString("playerName", "still here");
            Assert.Equal("still here", store.GetString("playerName"));
        }
        // Checked after disposal, so a failing write on close may not add a second line either.
        Assert.Single(logged.lines);
        Assert.Contains("in memory", logged.lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Delete_all_survives_a_restart()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "2");
            // Puts both keys on disk first. Without this flush the test could pass even if
            // deleting everything were not written to the file.
            store.Flush();
            store.DeleteAll();
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void The_file_is_plain_json_a_person_can_read()
    {
        using (var store = Open())
        {
            store.SetInt("myColor", 4);
            store.SetString("playerName", "Anna");
        }
        // Reads the file without the store, which pins the layout on disk: one object for "ints"
        // and one for "strings". Renaming either would leave existing files unreadable.
        var text = File.ReadAllText(Path.Combine(Profile, FileKeyValueStore.FileName), Encoding.UTF8);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(4, doc.RootElement.GetProperty("ints").GetProperty("myColor").GetInt32());
        Assert.Equal("Anna", doc.RootElement.GetProperty("strings").GetProperty("playerName").GetString());
    }

    /// <summary>
    /// Copies the top-level files only and overwrites those already there, which is enough for a
    /// profile folder without subfolders.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }
}
