/*
 * Turns the command-line arguments into a server address and at most one online start. The
 * switches are checked in a fixed order, --server, --online, --join, --watch, wherever they stand
 * in the arguments. A bad switch does not stop the reading: a record is returned even when error
 * is set, so callers need to check error as well.
 */
namespace Zelquist.online;

/// <summary>The command-line switches of online play: the server's address and the online quick starts.</summary>
public sealed record OnlineSwitches((string host, int port)? server, OnlineStart? start)
{
    /// <summary>The game server's port when "--server" names none: the shipped configuration's and the server's default.</summary>
    public const int DefaultPort = 8888;

    /// <summary>
    /// Parse reads only the first four switches listed. The port 8888 is written out here, so a
    /// change to DefaultPort needs one here too.
    /// </summary>
    public const string Usage =
        "online switches:\n" +
        "  --server HOST[:PORT] play on that game server (default: the configured one, 127.0.0.1:8888, started inside\n" +
        "                       the app when nothing answers there); any host but this machine is reached with wss://\n" +
        "  --online public      join a public game as soon as connected\n" +
        "  --online private     create a private room and print \"room: KEY\"\n" +
        "  --join KEY           join the private room KEY\n" +
        "  --watch KEY          watch the running room KEY without a seat\n" +
        "  --say TEXT           once the online game has started, send TEXT as a chat line and an emoji\n" +
        "  with --autoplay the local seat plays by itself; --exit-on-gameover quits once the game-over panel shows\n" +
        "  (and --gameover-screenshot PATH saves it first)\n";

    /// <summary>Reads the switches; <paramref name="error"/> says what is wrong with them.</summary>
    public static OnlineSwitches Parse(IReadOnlyList<string> args, out string? error)
    {
        // A later fault overwrites an earlier one, so only the last is reported.
        error = null;
        string? Value(string name)
        {
            // The first occurrence wins. The result is null for an absent switch, "" for one that
            // ends the arguments, and otherwise the next argument, even if that is itself a
            // switch.
            for (var i = 0; i < args.Count; i++)
                if (args[i] == name) return i + 1 < args.Count ? args[i + 1] : "";
            return null;
        }
        (string, int)? server = null;
        if (Value("--server") is { } address)
        {
            // "myhost" gives port 8888, "myhost:9000" gives 9000, and "myhost:0" gives null and so
            // an error.
            server = ServerAddress.Parse(address, DefaultPort);
            if (server == null) error = $"--server: '{address}' is not HOST or HOST:PORT";
        }
        OnlineStart? start = null;
        if (Value("--online") is { } mode)
        {
            if (mode is OnlineStart.Public or OnlineStart.Private) start = new OnlineStart(mode);
            else error = $"--online: '{mode}' is not public or private";
        }
        if (Value("--join") is { } key)
        {
            // In "--join --watch K" the value read for --join is "--watch"; the prefix test
            // reports it as a missing key.
            if (key.Length == 0 || key.StartsWith("--", StringComparison.Ordinal)) error = "--join: a room key is needed";
            else if (start != null) error = "--join and --online: choose one";
            else start = new OnlineStart(OnlineStart.Join, key);
        }
        if (Value("--watch") is { } watched)
        {
            if (watched.Length == 0 || watched.StartsWith("--", StringComparison.Ordinal)) error = "--watch: a room key is needed";
            else if (start != null) error = "--watch with --online or --join: choose one";
            else start = new OnlineStart(OnlineStart.Watch, watched);
        }
        return new OnlineSwitches(server, start);
    }
}
