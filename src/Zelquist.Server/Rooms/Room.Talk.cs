using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Rooms;

public sealed partial class Room
{
    /// <summary>A chat line, relayed to every seat (the sender's included) as coming from the sender's own seat.</summary>
    public void Chat(string identity, string message)
    {
        int seat = SeatOf(identity);
        if (seat == 0 || Phase is RoomPhase.Gathering or RoomPhase.Closed) { Refuse(identity, "chat", "no game"); return; }
        var line = Identity.IdentityRules.CleanText(message, settings.ChatMaxLength);
        if (line.Length == 0) { Refuse(identity, "chat", "empty"); return; }
        var side = sides[seat];
        var now = Now;
        if (line == side.LastChat && now - side.LastChatAt < settings.ChatRepeat) { Refuse(identity, "chat", "repeated"); return; }
        side.LastChat = line;
        side.LastChatAt = now;
        Broadcast(Listeners(), new ToClient.Chat(line, seat));
    }

    /// <summary>An emoji from the sender's own seat to a seat of this room.</summary>
    public void Emoji(string identity, int to, int num)
    {
        int seat = SeatOf(identity);
        string? reason =
            seat == 0 || Phase is RoomPhase.Gathering or RoomPhase.Closed ? "no game"
            : to < 1 || to > game.totalPlayer ? "no such seat"
            : num < 1 || num > Protocol.EmojiCount ? "no such emoji"
            : null;
        if (reason is not null) { Refuse(identity, "emoji", reason); return; }
        Broadcast(Listeners(), new ToClient.Emoji(seat, to, num));
    }
}
