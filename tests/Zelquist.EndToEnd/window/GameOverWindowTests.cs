using System.Text.RegularExpressions;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// Whole games in the real window, played by the autoplayer from a board one orb short of bursting everywhere,
/// until the game-over panel is open: the app prints the ranking the panel shows and saves a picture of it.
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

    [GeneratedRegex(@"game over: title '([^']*)'((?:; \d+ [^;]+ (?:Won|Lost|Left))+)")]
    private static partial Regex GameOverLine();

    private (string title, List<(int rank, string name, string status)> rows, string shot) Play(params string[] game)
    {
        var shot = Path.Combine(dataDir, "game-over.png");
        string[] args = [.. game, "--crowded", "--autoplay", "--no-audio", "--gameover-screenshot", shot, "--exit-after", "50"];
        using var app = AppProcess.Start(dataDir, args);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(90)) == 0, app.text);
        var match = GameOverLine().Match(app.text);
        Assert.True(match.Success, "the game-over panel never opened (the app ran out its 50 s):\n" + app.text);
        var rows = new List<(int, string, string)>();
        foreach (var part in match.Groups[2].Value.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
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
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [WindowFact]
    public void A_two_seat_pass_and_play_game_ends_on_the_game_over_panel_with_one_winner_and_one_loser()
    {
        var (title, rows, shot) = Play("--profile", "pass", "--play", "2");
        Assert.Equal("Game Over", title); // pass-and-play keeps the panel's own title
        Assert.Equal([1, 2], rows.Select(r => r.rank));
        Assert.Equal("Won", rows[0].status);
        Assert.Equal("Lost", rows[1].status);
        Assert.Equal(["Player 1", "Player 2"], rows.Select(r => r.name).Order());
        AssertPicture(shot);
    }

    [WindowFact]
    public void A_game_against_the_computer_at_easy_ends_on_the_game_over_panel_with_the_title_for_the_human()
    {
        var (title, rows, shot) = Play("--profile", "versus", "--vs", "easy");
        Assert.Equal([1, 2], rows.Select(r => r.rank));
        Assert.Equal(["Won", "Lost"], rows.Select(r => r.status));
        Assert.Equal(["Computer", "You"], rows.Select(r => r.name).Order());
        Assert.Equal(rows[0].name == "You" ? "You Win!!!" : "You Lost!!!", title);
        AssertPicture(shot);
    }
}
