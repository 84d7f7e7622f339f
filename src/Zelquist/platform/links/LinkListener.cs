using System.Net.Sockets;
using System.Text;

namespace Zelquist.Desktop.Links;

/// <summary>
/// The open window's end of the link hand-off: a Unix domain socket that a second launch of the same profile
/// connects to, sends one line (the address it was opened with) and waits for "ok". Connections are taken one at
/// a time on a background thread; a peer of another user, a line over <see cref="MaxBytes"/>, no line end within
/// <see cref="ReadSeconds"/>, text that is not UTF-8 or that holds control characters is dropped with "no". Only the
/// accepted text leaves the thread, through <c>received</c>.
/// </summary>
public sealed class LinkListener : IDisposable
{
    /// <summary>The longest line taken, its line end included.</summary>
    public const int MaxBytes = 2048;

    public const double ReadSeconds = 2;

    public static readonly byte[] Accepted = "ok\n"u8.ToArray();
    public static readonly byte[] Refused = "no\n"u8.ToArray();

    private readonly Socket socket;
    private readonly Action<string> received;
    private readonly Action<string> log;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private readonly uint? user;

    private LinkListener(Socket socket, string path, Action<string> received, Action<string> log)
    {
        this.socket = socket;
        this.path = path;
        this.received = received;
        this.log = log;
        user = UnixUser.Current();
        loop = Task.Factory.StartNew(() => AcceptLoop(stop.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public string path { get; }

    /// <summary>
    /// Listens on <paramref name="path"/>. A socket file left by a window that has gone is removed first; one that
    /// a live window still answers on is left to it, and null comes back (as when the folder is unusable).
    /// </summary>
    public static LinkListener? Open(string path, Action<string> received, Action<string> log)
    {
        if (!LinkSocketPath.PrepareFolder(path, out var problem))
        {
            log("links: " + problem + "; links from other launches cannot reach this window");
            return null;
        }
        if (File.Exists(path))
        {
            if (Answers(path))
            {
                log("links: another window listens on " + path + "; this one does not");
                return null;
            }
            TryDelete(path);
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(8);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            log("links: cannot listen on " + path + ": " + e.Message);
            return null;
        }
        return new LinkListener(socket, path, received, log);
    }

    /// <summary>Whether something accepts connections on the socket at <paramref name="path"/>.</summary>
    public static bool Answers(string path)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The line a peer sent, when it is one the window takes; else null.</summary>
    public static string? Accept(ReadOnlySpan<byte> line)
    {
        if (line.Length == 0 || line[^1] != (byte)'\n') return null;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(line[..^1]);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        return text.Length == 0 || text.Any(char.IsControl) ? null : text;
    }

    private async Task AcceptLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket peer;
            try
            {
                peer = await socket.AcceptAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                log("links: accept failed: " + e.Message);
                continue;
            }
            using (peer) await Serve(peer, token).ConfigureAwait(false);
        }
    }

    private async Task Serve(Socket peer, CancellationToken token)
    {
        try
        {
            if (user is { } me && UnixUser.PeerOf(peer) is { } them && them != me)
            {
                log("links: refused a connection of user " + them);
                return;
            }
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(TimeSpan.FromSeconds(ReadSeconds));
            var text = Accept(await ReadLine(peer, limit.Token).ConfigureAwait(false));
            await peer.SendAsync(text != null ? Accepted : Refused, SocketFlags.None, limit.Token).ConfigureAwait(false);
            if (text != null) received(text);
            else log("links: dropped a hand-off that is not one line of text");
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            if (!token.IsCancellationRequested) log("links: dropped a hand-off: " + e.GetType().Name);
        }
    }

    /// <summary>Bytes up to and with the first line end; stops at <see cref="MaxBytes"/> or when the peer closes.</summary>
    private static async Task<byte[]> ReadLine(Socket peer, CancellationToken token)
    {
        var buffer = new byte[MaxBytes];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = await peer.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, token).ConfigureAwait(false);
            if (n == 0) break;
            var end = Array.IndexOf(buffer, (byte)'\n', filled, n);
            filled += n;
            if (end >= 0) return buffer[..(end + 1)];
        }
        return [];
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Bind reports it.
        }
    }

    private int disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stop.Cancel();
        socket.Dispose();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException)
        {
            // The loop ends on the closed socket either way.
        }
        TryDelete(path);
        stop.Dispose();
    }
}
