using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// Two real windows on one machine: the first finds no server on its port and hosts one inside itself, creates a
/// private room and prints its key; the second joins by that key; both play by themselves to the game-over panel.
/// </summary>
public sealed partial class OnlineWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public OnlineWindowTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }


    [GeneratedRegex(@"game over: title '[^']*'(; \d+ [^;]+ (Won|Lost|Left))+")]
    private static partial Regex GameOverLine();


    [WindowFact]
    public void Two_windows_play_a_private_game_on_the_server_the_first_one_hosts()
    {
        var server = AppProcess.FreeServerAddress();
        string[] common = ["--server", server, "--autoplay", "--exit-on-gameover", "--no-audio", "--exit-after", "150"];
        // The hosted server's cascades run fast (its own settings, read from the environment), so the unattended
        // game takes seconds rather than minutes.
        var fast = new Dictionary<string, string?> { ["Zelquist__WaveSeconds"] = "0.01", ["Zelquist__SettleSeconds"] = "0.02" };
        using var creator = AppProcess.Start(dataDir, fast, ["--profile", "host", "--online", "private", .. common]);
        var room = creator.WaitForRoomKey();
        using var joiner = AppProcess.Start(dataDir, ["--profile", "guest", "--join", room, .. common]);
        Assert.True(joiner.WaitForExit(TimeSpan.FromSeconds(170)) == 0, joiner.text);
        Assert.True(creator.WaitForExit(TimeSpan.FromSeconds(30)) == 0, creator.text);
        Assert.Contains("local server: started", creator.text);
        Assert.DoesNotContain("local server: started", joiner.text);
        Assert.Matches(GameOverLine(), creator.text);
        Assert.Matches(GameOverLine(), joiner.text);
        Assert.True(Directory.EnumerateFiles(Path.Combine(dataDir, "server")).Any(), "the server's store sits in the shared folder");
    }
}
