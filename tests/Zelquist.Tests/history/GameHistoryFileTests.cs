/*
 * Runs GameHistoryFile against a real temporary folder, one for each test, which Dispose deletes.
 * File() makes a new instance over that folder, so a game added through one instance and loaded
 * through another must have passed through the disk. Log lines are gathered in a list, and the
 * clock is fixed so that the names of set-aside files can be predicted.
 */
using Zelquist.history;

namespace Zelquist.Tests.history;

/// <summary>The profile's recent-games file on disk: what it keeps, and what it does with a file it cannot read.</summary>
public sealed class GameHistoryFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelquist-history-").FullName;
    private readonly List<string> log = new();

    /// <summary>
    /// The clock stands at 03:04:05 on 2 January 2030, which appears in set-aside names as
    /// 20300102-030405. Because it never moves, two unreadable files always fall in the same
    /// second.
    /// </summary>
    private GameHistoryFile File() => new(folder, log.Add, () => new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));

    /// <summary>
    /// The number sets the finishing minute and the names, so games can be told apart: Game(2)
    /// finishes at 00:02 with seats "A2" and "B2". One entry is a plain move and the other carries
    /// a board, so both kinds are written.
    /// </summary>
    private static GameRecord Game(int n) => new(
        new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero).AddMinutes(n), false, n % 2 == 0, 0,
        [new SeatRecord(1, "A" + n, "FF0000FF", false, 1), new SeatRecord(2, "B" + n, "00FF00FF", false, 2)],
        [[0, 1, 0]], [new MoveRecord(1, 0, 0), new MoveRecord(2, 0, 0, [[2, 1, 1]])], [[1, 1, 1]]);

    [Fact]
    public void A_kept_game_reads_back_as_it_was_written()
    {
        var written = Game(3);
        Assert.True(File().Add(written));
        var read = Assert.Single(File().Load());
        Assert.Equal(written.finishedAt, read.finishedAt);
        Assert.Equal(written.seats, read.seats);
        Assert.Equal(written.moves[0], read.moves[0]);
        Assert.Equal(written.moves[1].board, read.moves[1].board);
        Assert.Equal(written.finalBoard, read.finalBoard);
        // Two entries were written but the count is 1, because the entry that carries a board is
        // not counted as a move.
        Assert.Equal(1, read.moveCount);
        Assert.Empty(log);
    }

    [Fact]
    public void The_51st_game_drops_the_oldest()
    {
        for (var n = 1; n <= 51; n++) Assert.True(File().Add(Game(n)));
        var kept = File().Load();
        Assert.Equal(GameHistoryFile.Keep, kept.Count);
        // The list loads oldest first: of games 1 to 51, game 1 is gone and 2 to 51 remain, which
        // is 50.
        Assert.Equal("A2", kept[0].seats[0].name);
        Assert.Equal("A51", kept[^1].seats[0].name);
    }

    /// <summary>
    /// The cases are text that is not JSON, an object where a list belongs, a game without most of
    /// its fields, and a null game. One bad entry makes the whole file unreadable.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"finishedAt\":1}")]
    [InlineData("[{\"online\":false}]")]
    [InlineData("[null]")]
    public void An_unreadable_file_is_set_aside_with_a_log_line_and_the_list_starts_again(string content)
    {
        var file = File();
        System.IO.File.WriteAllText(file.path, content);
        Assert.Empty(file.Load());
        var aside = file.path + ".unreadable-20300102-030405";
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        Assert.False(System.IO.File.Exists(file.path));
        Assert.Contains(log, l => l.Contains(aside, StringComparison.Ordinal));

        // The next game starts a new list; the set-aside file stays as it was.
        Assert.True(file.Add(Game(1)));
        Assert.Single(file.Load());
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        var file = File();
        System.IO.File.WriteAllText(file.path, "first");
        file.Load();
        System.IO.File.WriteAllText(file.path, "second");
        file.Load();
        Assert.Equal("first", System.IO.File.ReadAllText(file.path + ".unreadable-20300102-030405"));
        // The plain name is taken by the first file, so a "-2" suffix keeps the second from
        // overwriting it.
        Assert.Equal("second", System.IO.File.ReadAllText(file.path + ".unreadable-20300102-030405-2"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
