using System.Net.Sockets;
using System.Text;

namespace Zelquist.Desktop.Links;

/// <summary>A second launch's end of the hand-off: gives the address it was opened with to the profile's open window.</summary>
public static class LinkHandOff
{
    public enum Outcome
    {
        /// <summary>The open window took the link.</summary>
        Delivered,

        /// <summary>No window listens (no socket file, or one a window left behind): this launch opens the app.</summary>
        NoWindow,

        /// <summary>A window listens but refused the link or did not answer in time.</summary>
        Failed,
    }

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Sends <paramref name="link"/> (one line of text) to the window listening on <paramref name="path"/>.</summary>
    public static Outcome Send(string path, string link, out string problem)
    {
        problem = "";
        var line = Encoding.UTF8.GetBytes(link + "\n");
        if (LinkListener.Accept(line) == null || line.Length > LinkListener.MaxBytes)
        {
            problem = "the link is not one line of text of at most " + LinkListener.MaxBytes + " bytes";
            return Outcome.Failed;
        }
        if (!File.Exists(path)) return Outcome.NoWindow;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var limit = new CancellationTokenSource(Patience);
        try
        {
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), limit.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable)
        {
            return Outcome.NoWindow;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            problem = "cannot reach the open window: " + e.Message;
            return Outcome.Failed;
        }
        try
        {
            socket.SendAsync(line, SocketFlags.None, limit.Token).AsTask().GetAwaiter().GetResult();
            var answer = new byte[LinkListener.Accepted.Length];
            var filled = 0;
            while (filled < answer.Length)
            {
                var n = socket.ReceiveAsync(answer.AsMemory(filled), SocketFlags.None, limit.Token).AsTask().GetAwaiter().GetResult();
                if (n == 0) break;
                filled += n;
            }
            if (answer.AsSpan(0, filled).SequenceEqual(LinkListener.Accepted)) return Outcome.Delivered;
            problem = "the open window refused the link";
            return Outcome.Failed;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            problem = "the open window did not answer: " + e.Message;
            return Outcome.Failed;
        }
    }
}
