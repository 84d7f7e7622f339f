/*
 * Each case starts the app with its own arguments, lets it play unattended and checks what it left
 * behind. Play does the shared work: it adds the switches for a crowded, self-playing, silent
 * game, waits for the process to end, and turns the printed ranking line into a title and rows.
 * The tests then check title, ranks, names and statuses, and AssertPicture checks the saved
 * screenshot. The picture lies in a folder made by the constructor and deleted by Dispose, so it
 * has to be read before the test returns.
 */
using System.Text.RegularExpressions;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// Whole games in the real window, played by the autoplayer (and the computer) from a board one orb short of
/// bursting everywhere, until the game-over panel is open: the app prints the ranking the panel shows and saves a
/// picture of it. The first move's cascade decides these games, so each takes a few seconds.
/// </summary>
public sealed partial class GameOverWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public GameOverWindowTests()
    {
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Group 1 is the title and group 2 the whole run of rows, because the repeated part is wrapped
    /// in one capturing group. "game over: title 'Game Over'; 1 Player 2 Won; 2 Player 1 Lost"
    /// gives "; 1 Player 2 Won; 2 Player 1 Lost" as group 2.
    /// </summary>
    [GeneratedRegex(@"game over: title '([^']*)'((?:; \d+ [^;]+ (?:Won|Lost|Left))+)")]
    private static partial Regex GameOverLine();

    private (string title, List<(int rank, string name, string status)> rows, string shot) Play(params string[] game)
    {
        var shot = Path.Combine(dataDir, "game-over.png");
        string[] args = [.. game, "--crowded", "--autoplay", "--no-audio", "--gameover-screenshot", shot, "--exit-after", "50"];
        using var app = AppProcess.Start(dataDir, args);
        // The app is told to stop after 50 s, so the 90 s wait leaves room for a slow start and
        // still ends if the app hangs.
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(90)) == 0, app.text);
        var match = GameOverLine().Match(app.text);
        Assert.True(match.Success, "the game-over panel never opened (the app ran out its 50 s):\n" + app.text);
        var rows = new List<(int, string, string)>();
        foreach (var part in match.Groups[2].Value.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            // The first word is the rank and the last the status; what lies between is the name,
            // which may hold spaces: "1 Player 2 Won" becomes 1, "Player 2", "Won".
            var words = part.Split(' ');
            rows.Add((int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture), string.Join(' ', words[1..^1]), words[^1]));
        }
        return (match.Groups[1].Value, rows, shot);
    }

    private static void AssertPicture(string shot)
    {
        Assert.True(File.Exists(shot), "no picture of the game-over panel");
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 10_000, $"the picture is only {bytes.Length} bytes");
        // The first four bytes of the PNG signature, so a file of another format fails even when
        // it is large enough.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [WindowTheory]
    [InlineData("2", "6x9")]
    [InlineData("5", "6x9")]
    [InlineData("8", "10x16")]
    public void A_pass_and_play_game_ends_on_the_game_over_panel_with_every_seat_ranked_once(string seats, string board)
    {
        var n = int.Parse(seats, System.Globalization.CultureInfo.InvariantCulture);
        var (title, rows, shot) = Play("--profile", "pass" + seats, "--play", seats, "--board", board);
        Assert.Equal("Game Over", title); // pass-and-play keeps the panel's own title
        Assert.Equal(Enumerable.Range(1, n), rows.Select(r => r.rank));
        Assert.Equal("Won", rows[0].status);
        Assert.All(rows.Skip(1), r => Assert.Equal("Lost", r.status));
        // Who wins is not fixed, so both sides are sorted and only the set of names is compared; a
        // seat listed twice or left out fails.
        Assert.Equal(Enumerable.Range(1, n).Select(k => "Player " + k).Order(), rows.Select(r => r.name).Order());
        AssertPicture(shot);
    }

    [WindowTheory]
    [InlineData("easy", false, "You")]
    [InlineData("medium", false, "You")]
    [InlineData("hard", false, "You")]
    [InlineData("easy", true, "Computer")]
    [InlineData("hard", true, "Computer")]
    public void A_game_against_the_computer_ends_on_the_game_over_panel_with_the_title_for_the_human(string level, bool computerFirst, string winner)
    {
        string[] args = ["--profile", "versus-" + level, "--vs", level];
        if (computerFirst) args = [.. args, "--computer-first"];
        var (title, rows, shot) = Play(args);
        Assert.Equal([1, 2], rows.Select(r => r.rank));
        Assert.Equal(["Won", "Lost"], rows.Select(r => r.status));
        Assert.Equal(winner, rows[0].name);
        Assert.Equal(winner == "You" ? "You Win!!!" : "You Lost!!!", title);
        AssertPicture(shot);
    }
}
