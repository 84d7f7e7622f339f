/*
 * Tests the local socket through which a second start hands a link to the window already open.
 * Path tests call the path builder with made-up folders, so they touch no disk. The others open a
 * real listener in a temporary folder and reach it through the normal sender or a raw socket.
 * Accepted links and log lines land in two queues, which the tests compare with what was sent.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Zelquist.Desktop.Links;

namespace Zelquist.Tests.platform;

/// <summary>The open window's link socket: its path, who may reach it, and what it takes.</summary>
public sealed class LinkSocketTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zq-links-").FullName;
    /// <summary>
    /// Concurrent queues, because the listener may call back from another thread than the test's.
    /// </summary>
    private readonly ConcurrentQueue<string> received = new();
    private readonly ConcurrentQueue<string> logged = new();

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string SocketPath => Path.Combine(folder, "w.sock");

    /// <summary>
    /// Open reports failure by returning null. Turning that into an exception with the log lines
    /// shows the cause at once.
    /// </summary>
    private LinkListener Listen() =>
        LinkListener.Open(SocketPath, received.Enqueue, logged.Enqueue) ?? throw new InvalidOperationException(string.Join("\n", logged));

    /// <summary>
    /// The caller owns the connected socket and must dispose it.
    /// </summary>
    private static Socket Connect(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Connect(new UnixDomainSocketEndPoint(path));
        return s;
    }

    /// <summary>
    /// Reads until the other side closes, which Receive reports as 0. A reset or ten seconds of
    /// silence ends the reading too, and whatever arrived before is returned.
    /// </summary>
    private static string Answer(Socket s)
    {
        s.ReceiveTimeout = 10_000;
        var buffer = new byte[16];
        var got = new StringBuilder();
        try
        {
            int n;
            while ((n = s.Receive(buffer)) > 0) got.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }
        catch (SocketException)
        {
            // reset by the window after it dropped us
        }
        return got.ToString();
    }

    /// <summary>
    /// A missing, empty or relative runtime folder falls back to a folder in /tmp that carries the
    /// user id, here 1000. The socket's name takes the last part of the profile path.
    /// </summary>
    [Theory]
    [InlineData("/run/user/1000", "/home/ann/.local/share/zelquist/default", "/run/user/1000/zelquist-default-")]
    [InlineData(null, "/home/ann/.local/share/zelquist/ben", "/tmp/zelquist-1000/zelquist-ben-")]
    [InlineData("", "/home/ann/.local/share/zelquist/ben", "/tmp/zelquist-1000/zelquist-ben-")]
    [InlineData("relative/dir", "/d/zelquist/ben", "/tmp/zelquist-1000/zelquist-ben-")]
    public void The_socket_sits_in_the_runtime_folder_else_in_a_private_temp_folder(string? runtime, string profile, string starts)
    {
        var path = LinkSocketPath.For(profile, runtime, "/tmp", 1000)!;
        Assert.StartsWith(starts, path);
        Assert.EndsWith(".sock", path);
        // A trailing slash names the same profile, so both starts must arrive at the same socket.
        Assert.Equal(path, LinkSocketPath.For(profile + "/", runtime, "/tmp", 1000));
    }

    [Fact]
    public void Profiles_get_sockets_of_their_own_and_long_paths_stay_under_the_system_limit()
    {
        // Both profiles end in "default", so the name must also depend on the rest of the path.
        var a = LinkSocketPath.For("/data/one/zelquist/default", "/run/user/1", "/tmp", 1)!;
        var b = LinkSocketPath.For("/data/two/zelquist/default", "/run/user/1", "/tmp", 1)!;
        Assert.NotEqual(a, b);
        // The readable name no longer fits here, so a shorter one with 24 hex digits is used: 55
        // bytes of folder and 39 of name make 94. With a folder of 125 bytes even that is too
        // long, and the result is null.
        var longProfile = "/data/" + new string('p', 64);
        var longRuntime = "/run/" + new string('r', 50);
        var hashed = LinkSocketPath.For(longProfile, longRuntime, "/tmp", 1)!;
        Assert.True(Encoding.UTF8.GetByteCount(hashed) < LinkSocketPath.MaxBytes, hashed);
        Assert.Matches("/zelquist-[0-9a-f]{24}\\.sock$", hashed);
        Assert.Null(LinkSocketPath.For(longProfile, "/run/" + new string('r', 120), "/tmp", 1));
    }

    [Fact]
    public void A_line_of_text_goes_through_and_the_sender_hears_ok()
    {
        using var listener = Listen();
        var outcome = LinkHandOff.Send(SocketPath, "zelquist://open?link=http%3A%2F%2FPrivateRoomLink%2FR1", out var problem);
        Assert.Equal(LinkHandOff.Outcome.Delivered, outcome);
        Assert.Equal("", problem);
        // Read straight after Send without waiting, so the listener must pass the line on before
        // it confirms delivery.
        Assert.Equal(["zelquist://open?link=http%3A%2F%2FPrivateRoomLink%2FR1"], received.ToArray());
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        }
    }

    /// <summary>
    /// Each entry breaks one rule for a line: an end within the cap, valid UTF-8, no control
    /// characters, not empty. The second entry is MaxBytes letters and a line end, MaxBytes + 1
    /// bytes in all.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "a megabyte without a line end", Enumerable.Repeat((byte)'a', 1 << 20).ToArray() },
        { "a line over the cap", [.. Enumerable.Repeat((byte)'a', LinkListener.MaxBytes), (byte)'\n'] },
        { "no line end, then silence (the socket stays open)", "http://PrivateRoomLink/R1"u8.ToArray() },
        { "bytes that are not UTF-8", [0xff, 0xfe, 0x80, (byte)'\n'] },
        { "control characters", "http://PrivateRoomLink/R1\u0007\n"u8.ToArray() },
        { "a carriage return", "http://PrivateRoomLink/R1\r\n"u8.ToArray() },
        { "an empty line", "\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_peer_that_sends_no_line_of_text_is_dropped_and_the_next_one_is_heard(string what, byte[] sent)
    {
        using var listener = Listen();
        using (var peer = Connect(SocketPath))
        {
            try
            {
                peer.Send(sent);
            }
            catch (SocketException)
            {
                // the window stops reading at its cap and closes
            }
            var answer = Answer(peer);
            // The refusal may be lost when the connection is reset first, so an empty answer is
            // accepted as well.
            Assert.True(answer is "no\n" or "", what + ": " + answer);
        }
        Assert.Empty(received);
        // The same listener must still serve the next sender, so one bad peer may not end its
        // accept loop.
        Assert.Equal(LinkHandOff.Outcome.Delivered, LinkHandOff.Send(SocketPath, "http://PrivateRoomLink/NEXT", out _));
        Assert.Equal(["http://PrivateRoomLink/NEXT"], received.ToArray());
    }

    [Fact]
    public void A_stale_socket_file_is_taken_over_and_a_live_window_is_left_alone()
    {
        // A window that died leaves its socket file behind: nothing answers there. (A socket closed in this
        // process takes its file along, so the file is moved out of its way first.)
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            dead.Bind(new UnixDomainSocketEndPoint(SocketPath + ".old"));
            File.Move(SocketPath + ".old", SocketPath);
        }
        Assert.True(File.Exists(SocketPath));
        Assert.Equal(LinkHandOff.Outcome.NoWindow, LinkHandOff.Send(SocketPath, "http://PrivateRoomLink/R1", out _));

        // The dead socket's file is still in place, so opening succeeds only if the listener
        // replaces it.
        using var listener = Listen();
        // The second attempt must return null without disturbing the first listener, which the
        // delivery of R2 then proves.
        Assert.Null(LinkListener.Open(SocketPath, _ => Assert.Fail("a second listener"), logged.Enqueue));
        Assert.Contains(logged, l => l.Contains("another window listens", StringComparison.Ordinal));
        Assert.Equal(LinkHandOff.Outcome.Delivered, LinkHandOff.Send(SocketPath, "http://PrivateRoomLink/R2", out _));
        Assert.Equal(["http://PrivateRoomLink/R2"], received.ToArray());
        // Closed by hand so that the removal of the file can be checked. The using statement
        // disposes it again at the end, so a second Dispose must do no harm.
        listener.Dispose();
        Assert.False(File.Exists(SocketPath));
        Assert.Equal(LinkHandOff.Outcome.NoWindow, LinkHandOff.Send(SocketPath, "http://PrivateRoomLink/R3", out _));
    }

    [Fact]
    public void The_temp_folder_is_made_private_and_one_open_to_others_is_refused()
    {
        if (OperatingSystem.IsWindows()) return;
        var mine = Path.Combine(folder, "zelquist-1000", "x.sock");
        Assert.True(LinkSocketPath.PrepareFolder(mine, out _));
        Assert.Equal(LinkSocketPath.PrivateFolder, File.GetUnixFileMode(Path.GetDirectoryName(mine)!));

        var open = Path.Combine(folder, "zelquist-1001");
        Directory.CreateDirectory(open);
        // Set after creation, because the process's umask could remove these bits from a newly
        // made folder.
        File.SetUnixFileMode(open, LinkSocketPath.PrivateFolder | UnixFileMode.OtherExecute | UnixFileMode.OtherWrite);
        Assert.False(LinkSocketPath.PrepareFolder(Path.Combine(open, "x.sock"), out var problem));
        Assert.Contains("open to other users", problem);
        // The listener must apply the same check itself and not rely on its caller.
        Assert.Null(LinkListener.Open(Path.Combine(open, "x.sock"), received.Enqueue, logged.Enqueue));
    }

    [Fact]
    public void The_peer_is_known_by_its_user_id()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var listening = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listening.Bind(new UnixDomainSocketEndPoint(SocketPath));
        // With a backlog of one the connection completes before Accept is called, so a single
        // thread can play both sides.
        listening.Listen(1);
        using var peer = Connect(SocketPath);
        using var accepted = listening.Accept();
        // Checked first, because two nulls would compare as equal below. Both ends belong to this
        // process, so the peer's id must be our own.
        Assert.NotNull(UnixUser.Current());
        Assert.Equal(UnixUser.Current(), UnixUser.PeerOf(accepted));
    }
}
