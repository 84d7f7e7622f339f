using Zelquist.Core.engine.rules;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Server.Rooms;

public sealed partial class Room
{
    private Room(RoomSnapshot snapshot, RoomSettings settings, TimeProvider clock, Random random, RelayFrames? frames)
    {
        this.settings = settings;
        relayFrames = frames ?? new RelayFrames();
        this.clock = clock;
        this.random = random;
        Key = snapshot.Key;
        IsPrivate = snapshot.IsPrivate;
        SeatsWanted = snapshot.SeatsWanted;
        CreatedAt = snapshot.CreatedAt;
        Phase = snapshot.Phase;
        game = GameStateJson.GetGame(snapshot.Game);
        game.IsOnline = true;
        sides.Clear();
        foreach (var s in snapshot.Sides)
        {
            sides.Add(new SeatSide
            {
                WalkedAway = s.WalkedAway, Connected = s.Connected, OutAfterMove = s.OutAfterMove, Wiped = s.Wiped,
                LastChat = s.LastChat, LastChatAt = s.LastChatAt,
            });
        }
        gatheringEndsAt = snapshot.GatheringEndsAt;
        nextLobbySecond = snapshot.NextLobbySecond;
        turnEndsAt = snapshot.TurnEndsAt;
        settleAt = snapshot.SettleAt;
        moveWon = snapshot.MoveWon;
        closeAt = snapshot.CloseAt;
        GameId = snapshot.GameId;
        AllowPreview = snapshot.AllowPreview;
        rematchEndsAt = snapshot.RematchEndsAt;
        foreach (int seat in snapshot.RematchAccepted) rematchAccepted.Add(seat);
    }

    /// <summary>The room as plain data; taken between commands, when no event waits.</summary>
    public RoomSnapshot TakeSnapshot() => new()
    {
        Key = Key,
        IsPrivate = IsPrivate,
        SeatsWanted = SeatsWanted,
        CreatedAt = CreatedAt,
        Phase = Phase,
        Game = GameStateJson.GetStateJson(game),
        Sides = sides.Select(s => new SeatSideSnapshot(s.WalkedAway, s.Connected, s.OutAfterMove, s.Wiped, s.LastChat, s.LastChatAt)).ToList(),
        GatheringEndsAt = gatheringEndsAt,
        NextLobbySecond = nextLobbySecond,
        TurnEndsAt = turnEndsAt,
        SettleAt = settleAt,
        MoveWon = moveWon,
        CloseAt = closeAt,
        GameId = GameId,
        AllowPreview = AllowPreview,
        RematchEndsAt = rematchEndsAt,
        RematchAccepted = RematchAccepted,
    };

    /// <summary>A room that carries on from a snapshot, with its own clock and random source.</summary>
    public static Room Restore(RoomSnapshot snapshot, RoomSettings settings, TimeProvider clock, Random random, RelayFrames? frames = null) =>
        new(snapshot, settings, clock, random, frames);

    /// <summary>
    /// After the room moved to another process: a cascade that was settling settles now; otherwise the seat to
    /// move gets a whole turn again, and every seat still listening hears the state and the clock.
    /// </summary>
    public void CarryOnAfterMove()
    {
        if (Phase != RoomPhase.Playing) return;
        if (settleAt is not null)
        {
            settleAt = Now;
            return;
        }
        turnEndsAt = Now + TimeSpan.FromSeconds(PlayRules.TurnSeconds);
        game.seconds = PlayRules.TurnSeconds;
        var to = Listeners();
        SendState(to);
        Send(to, new Zelquist.Core.online.protocol.ToClient.Timer(PlayRules.TurnSeconds));
    }
}
