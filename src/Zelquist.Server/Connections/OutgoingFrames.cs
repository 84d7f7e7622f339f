namespace Zelquist.Server.Connections;

/// <summary>One frame, or a few that go out together, already in UTF-8 and shared by every seat they are for.</summary>
public readonly struct OutgoingFrames
{
    private readonly byte[]? one;
    private readonly byte[][]? many;

    public OutgoingFrames(byte[] frame) => one = frame;

    public OutgoingFrames(byte[][] frames)
    {
        if (frames.Length == 1) one = frames[0];
        else many = frames;
    }

    public int Count => many?.Length ?? (one is null ? 0 : 1);

    public byte[] this[int index] => many is not null ? many[index] : one!;
}
