namespace Zelquist.Server.Cluster;

/// <summary>
/// The gathering public rooms of one board and seat count, oldest first, with the seats each has taken and the
/// joins held for it. A room's seat count reaches this list twice, by the room's own notice and with the join's
/// answer, in either order: each comes with the room's change number, and only a newer one replaces the count.
/// </summary>
public sealed class MatchList
{
    private readonly List<Gathering> rooms = new();

    /// <summary>The rooms listed, oldest first.</summary>
    public IReadOnlyList<Gathering> Rooms => rooms;

    /// <summary>The oldest room with a seat free, that seat held; null when every room is full with its held joins.</summary>
    public Gathering? Hold()
    {
        // Joins still in flight count as taken, so a crowd asking at once spreads over rooms.
        var room = rooms.FirstOrDefault(r => r.Taken + r.Pending < r.SeatsWanted);
        if (room is not null) room.Pending++;
        return room;
    }

    /// <summary>Lists a new room with one seat held for the caller that opens it.</summary>
    public Gathering Add(string key, int seatsWanted, string openedFrom)
    {
        var room = new Gathering(key, seatsWanted, openedFrom) { Pending = 1 };
        rooms.Add(room);
        return room;
    }

    public Gathering? Find(string key) => rooms.FirstOrDefault(r => r.Key == key);

    /// <summary>A held seat's join ended; when it took the seat, the room's count as the join left it comes along.</summary>
    public void Settle(string key, bool joined, SeatCount? count)
    {
        if (Find(key) is not { } room) return;
        room.Pending = Math.Max(0, room.Pending - 1);
        // A join refused means the room filled or started meanwhile: it is no longer offered.
        if (!joined) rooms.Remove(room);
        else if (count is { } seats) room.Take(seats);
    }

    /// <summary>The room's own notice of its seats taken.</summary>
    public void Seats(string key, SeatCount count) => Find(key)?.Take(count);

    public void Ended(string key) => rooms.RemoveAll(r => r.Key == key);

    public sealed class Gathering(string key, int seatsWanted, string openedFrom)
    {
        public string Key { get; } = key;
        public int SeatsWanted { get; } = seatsWanted;
        public string OpenedFrom { get; } = openedFrom;
        public int Taken { get; private set; }
        public int Pending { get; set; }
        private long change = -1;

        /// <summary>Keeps the count unless an equal or newer one was seen.</summary>
        internal void Take(SeatCount count)
        {
            if (count.Change <= change) return;
            (Taken, change) = (count.Taken, count.Change);
        }
    }
}
