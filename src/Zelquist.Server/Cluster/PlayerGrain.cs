/*
 * Records which room an identity sits in, which connection speaks for it, and its last game's end.
 * Changes go to the in-memory record and are then written to storage before the call completes;
 * Place only reads. Unbind and Unseated first compare their arguments with the record, so a late
 * call about an earlier connection or room changes nothing.
 */
using Orleans;
using Orleans.Runtime;

namespace Zelquist.Server.Cluster;

[GenerateSerializer]
public sealed class PlayerRecord
{
    [Id(0)] public string? Room { get; set; }
    [Id(1)] public string? FrontEnd { get; set; }
    [Id(2)] public long Connection { get; set; }
    [Id(3)] public byte[]? Kept { get; set; }
    [Id(4)] public DateTimeOffset KeptUntil { get; set; }
}

/// <summary>One identity's place in the cluster, written through so it outlives the process it ran on.</summary>
public sealed class PlayerGrain(
    [PersistentState("player", ClusterHosting.Storage)] IPersistentState<PlayerRecord> state,
    ClusterServices services) : Grain, IPlayerGrain
{
    private PlayerRecord Record => state.State;

    public async Task<PlayerBinding> Bind(string frontEnd, long connection)
    {
        // Built before the fields are overwritten. With ("A", 7) recorded, Bind("A", 8) answers
        // ("A", 7); repeating Bind("A", 7) answers (null, 0).
        var replaced = Record.FrontEnd is { } old && (old != frontEnd || Record.Connection != connection)
            ? new PlayerBinding(old, Record.Connection, Record.Room)
            : new PlayerBinding(null, 0, Record.Room);
        Record.FrontEnd = frontEnd;
        Record.Connection = connection;
        await state.WriteStateAsync();
        return replaced;
    }

    public async Task<string?> Unbind(string frontEnd, long connection)
    {
        // Null here means the binding is another's; after a match, null means no room.
        if (Record.FrontEnd != frontEnd || Record.Connection != connection) return null;
        Record.FrontEnd = null;
        Record.Connection = 0;
        await state.WriteStateAsync();
        return Record.Room;
    }

    public Task<PlayerPlace> Place()
    {
        // Expiry is judged on reading: at KeptUntil exactly, the end is already withheld, though
        // its bytes stay stored.
        var kept = Record.Kept is not null && Record.KeptUntil > services.Clock.GetUtcNow() ? Record.Kept : null;
        return Task.FromResult(new PlayerPlace(Record.Room, kept));
    }

    public async Task Seated(string key)
    {
        // A new seat makes the old game's end history.
        Record.Room = key;
        Record.Kept = null;
        await state.WriteStateAsync();
    }

    public async Task Unseated(string key)
    {
        // After Seated("B"), a delayed Unseated("A") must not clear B.
        if (Record.Room != key) return;
        Record.Room = null;
        await state.WriteStateAsync();
    }

    public async Task Keep(byte[] gameover, DateTimeOffset until)
    {
        Record.Kept = gameover;
        Record.KeptUntil = until;
        await state.WriteStateAsync();
    }

    public async Task Forget()
    {
        Record.Kept = null;
        await state.WriteStateAsync();
    }
}
