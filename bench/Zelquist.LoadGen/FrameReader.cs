using System.Net.WebSockets;
using System.Text;

namespace Zelquist.LoadGen;

/// <summary>Reads whole text frames from one socket into a buffer that grows to the largest frame seen.</summary>
public sealed class FrameReader(int size = 16 * 1024)
{
    private byte[] buffer = new byte[size];

    /// <summary>The next frame's text; null once the other side closes.</summary>
    public async Task<string?> NextAsync(WebSocket socket, CancellationToken cancel)
    {
        int length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            result = await socket.ReceiveAsync(buffer.AsMemory(length), cancel);
            length += result.Count;
        }
        while (!result.EndOfMessage);
        return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, length);
    }
}
