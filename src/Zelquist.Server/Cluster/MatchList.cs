namespace Zelquist.Server.Cluster;

/// <summary>
/// The gathering public rooms of one board and seat count, oldest first, with the seats each has taken and the
/// seats held for joins in flight, each hold by its ticket. A join reaches this list twice, by the room's own
/// notice of its seats (naming the ticket it seated) and by the joiner's settle, in either order: a hold is let go
/// by whichever comes first, and a seat count is kept only when its change number is newer than the one held.
/// So a joiner's seat counts once, never twice and never not at all.
/// </summary>
public sealed class MatchList
{
    private readonly List<Gathering> rooms = new();

    /// <summary>The rooms listed, oldest first.</summary>
    public IReadOnlyList<Gathering> Rooms => rooms;

    /// <summary>The oldest room with a seat free, that seat held under <paramref name="ticket"/>; null when every room is full with its holds.</summary>
    public Gathering? Hold(long ticket)
    {
        // Joins still in flight count as taken, so a crowd asking at once spreads over rooms.
        var room = rooms.FirstOrDefault(r => r.Taken + r.Pending < r.SeatsWanted);
        room?.Held.Add(ticket);
        return room;
    }

    /// <summary>Lists a new room with one seat held, under <paramref name="ticket"/>, for the caller that opens it.</summary>
    public Gathering Add(string key, int seatsWanted, string openedFrom, long ticket)
    {
        var room = new Gathering(key, seatsWanted, openedFrom);
        room.Held.Add(ticket);
        rooms.Add(room);
        return room;
    }

    public Gathering? Find(string key) => rooms.FirstOrDefault(r => r.Key == key);

    /// <summary>A held seat's join ended; when it took the seat, the room's count as the join left it comes along.</summary>
    public void Settle(string key, long ticket, bool joined, SeatCount? count)
    {
        if (Find(key) is not { } room) return;
        room.Held.Remove(ticket);
        // A join refused means the room filled or started meanwhile: it is no longer offered.
        if (!joined) rooms.Remove(room);
        else if (count is not null) room.Take(count);
    }

    /// <summary>The room's own notice of its seats taken, and the hold whose join it just seated, if any.</summary>
    public void Seats(string key, SeatCount count, long ticket = 0)
    {
        if (Find(key) is not { } room) return;
        if (ticket != 0) room.Held.Remove(ticket);
        room.Take(count);
    }

    public void Ended(string key) => rooms.RemoveAll(r => r.Key == key);

    public sealed class Gathering(string key, int seatsWanted, string openedFrom)
    {
        private long change = -1;

        public string Key { get; } = key;
        public int SeatsWanted { get; } = seatsWanted;
        public string OpenedFrom { get; } = openedFrom;
        public int Taken { get; private set; }

        /// <summary>Seats held for joins in flight.</summary>
        public int Pending => Held.Count;

        internal HashSet<long> Held { get; } = new();

        /// <summary>Keeps the count unless an equal or newer one was seen.</summary>
        internal void Take(SeatCount count)
        {
            if (count.Change <= change) return;
            (Taken, change) = (count.Taken, count.Change);
        }
    }
}
