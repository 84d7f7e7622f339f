using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Rooms;

public sealed partial class Room
{
    private DateTimeOffset gatheringEndsAt;
    private DateTimeOffset nextLobbySecond;

    /// <summary>Seats the player in the next free seat; a full public room starts at once.</summary>
    public JoinResult Join(SeatProfile profile)
    {
        if (Phase != RoomPhase.Gathering || IsFull || SeatOf(profile.Identity) != 0) return JoinResult.TooLate;
        TakeSeat(profile);
        // A seat whose connection went away does not hold up a full room: it is dropped and the room gathers on.
        if (!IsPrivate && IsFull && !DropGhosts())
        {
            StartGame();
        }
        else
        {
            BroadcastLobby(Now);
        }
        Send(new[] { profile.Identity }, Info());
        return JoinResult.Joined;
    }

    /// <summary>
    /// A rematch: the players take the seats in this order and the game starts at once, without a lobby; each
    /// seat then hears what the room says of itself.
    /// </summary>
    public void StartAsRematch(IReadOnlyList<SeatProfile> players)
    {
        if (Phase != RoomPhase.Gathering || game.totalPlayer != 0 || players.Count < 2 || players.Count > SeatsWanted)
        {
            Refuse(players.Count > 0 ? players[0].Identity : "", "rematch", "not a fresh room");
            return;
        }
        foreach (var player in players) TakeSeat(player);
        StartGame();
        Send(Listeners(), Info());
    }

    private void TakeSeat(SeatProfile profile)
    {
        int seat = game.totalPlayer + 1;
        game.players.Add(new PlayerData
        {
            name = profile.Name,
            isMultiplayer = true,
            muTurn = seat,
            uid = profile.Identity,
            live = PlayRules.Lives,
            IsFB = profile.IsFB,
            ProfileLink = profile.ProfileLink,
            country = profile.Country,
            Wins = profile.Wins,
            Losses = profile.Losses,
        });
        sides.Add(new SeatSide());
        game.totalPlayer = seat;
        events.Add(new SeatTaken(profile.Identity));
    }

    /// <summary>"startGame": only seat 1 of a private room starts it, and only with two or more players.</summary>
    public void StartByCreator(string identity)
    {
        if (Phase != RoomPhase.Gathering) { Refuse(identity, "startGame", "not gathering"); return; }
        if (!IsPrivate) { Refuse(identity, "startGame", "public room"); return; }
        if (SeatOf(identity) != 1) { Refuse(identity, "startGame", "not the creator"); return; }
        bool dropped = DropGhosts();
        if (Phase != RoomPhase.Gathering) return;
        if (game.totalPlayer < 2)
        {
            Refuse(identity, "startGame", "alone");
            if (dropped) BroadcastLobby(Now);
            return;
        }
        StartGame();
    }

    /// <summary>
    /// Removes the seats whose connection is gone, without a lobby state for each; true when any went.
    /// The room closes when nobody is left.
    /// </summary>
    private bool DropGhosts()
    {
        bool any = false;
        for (int seat = game.totalPlayer; seat >= 1; seat--)
        {
            if (sides[seat].Connected) continue;
            RemoveGatheringSeat(seat);
            any = true;
        }
        if (any && game.totalPlayer == 0)
        {
            events.Add(new GatheringEnded());
            Close();
        }
        return any;
    }

    private void LeaveGathering(int seat)
    {
        RemoveGatheringSeat(seat);
        if (game.totalPlayer == 0)
        {
            events.Add(new GatheringEnded());
            Close();
            return;
        }
        BroadcastLobby(Now);
    }

    private void RemoveGatheringSeat(int seat)
    {
        var identity = game.players[seat].uid;
        game.players.RemoveAt(seat);
        sides.RemoveAt(seat);
        game.totalPlayer--;
        // Seats stay numbered 1 to n in join order, without gaps.
        for (int s = 1; s <= game.totalPlayer; s++)
        {
            var player = game.players[s];
            player.muTurn = s;
            game.players[s] = player;
        }
        events.Add(new SeatGone(identity));
    }

    private void TickGathering(DateTimeOffset now)
    {
        if (now >= gatheringEndsAt)
        {
            DropGhosts();
            if (Phase != RoomPhase.Gathering) return;
            if (!IsPrivate && game.totalPlayer >= 2)
            {
                StartGame();
                return;
            }
            events.Add(new GatheringEnded());
            Send(Listeners(), new ToClient.Timeout());
            Close();
            return;
        }
        if (now >= nextLobbySecond) BroadcastLobby(now);
    }

    private void BroadcastLobby(DateTimeOffset now)
    {
        game.SecondsForWaiting = WholeSeconds(gatheringEndsAt - now);
        while (nextLobbySecond <= now) nextLobbySecond += TimeSpan.FromSeconds(1);
        // Nobody connected listens: no state is built (a room of absent players costs nothing per second).
        SendState(Listeners(connectedOnly: true));
    }

    private void StartGame()
    {
        if (Phase == RoomPhase.Gathering) events.Add(new GatheringEnded());
        Phase = RoomPhase.Playing;
        GameId = $"{Key}-{Now.ToUnixTimeMilliseconds()}-{random.Next():x8}";
        game.SecondsForWaiting = 0;
        game.currentTurn = 1;
        BeginTurn(Now);
    }

    /// <summary>The id under which the finished game's result is stored.</summary>
    public string GameId { get; private set; } = "";
}
