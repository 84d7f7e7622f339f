/*
 * A dictionary finds each identity's node in a list ordered by use, so lookup, refresh and
 * eviction need no scan. TryGet and Put move an entry to the front, and Put drops the tail once
 * the limit is passed. Both collections change together under one lock, which reads need too
 * because they reorder the list.
 */
using Zelquist.Server.Storage;

namespace Zelquist.Server.Identity;

/// <summary>
/// The proofs of the identities seen lately (a device token hash or a social identity's bindings), at most a fixed
/// number; the least recently used goes first.
/// </summary>
public sealed class TokenCache
{
    private readonly int capacity;
    private readonly Dictionary<string, LinkedListNode<StoredIdentity>> byIdentity = new(StringComparer.Ordinal);
    private readonly LinkedList<StoredIdentity> byUse = new();
    private readonly Lock gate = new();

    public TokenCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
    }

    public int Count { get { lock (gate) return byIdentity.Count; } }

    public bool TryGet(string identity, out StoredIdentity token)
    {
        lock (gate)
        {
            if (!byIdentity.TryGetValue(identity, out var node)) { token = null!; return false; }
            byUse.Remove(node);
            byUse.AddFirst(node);
            token = node.Value;
            return true;
        }
    }

    public void Put(StoredIdentity token)
    {
        lock (gate)
        {
            // Unlinks the replaced node first; left behind, its later eviction would remove the
            // identity's newer entry.
            if (byIdentity.Remove(token.Id, out var old)) byUse.Remove(old);
            byIdentity[token.Id] = byUse.AddFirst(token);
            if (byIdentity.Count <= capacity) return;
            // One Put adds at most one entry, so one removal suffices: at capacity 2, putting A,
            // B, C drops A.
            var last = byUse.Last!;
            byUse.RemoveLast();
            byIdentity.Remove(last.Value.Id);
        }
    }

    public void Remove(string identity)
    {
        lock (gate)
        {
            if (byIdentity.Remove(identity, out var node)) byUse.Remove(node);
        }
    }
}
