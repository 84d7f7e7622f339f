/*
 * Counts live WebSocket sessions in total and per client key, under one lock, so each check and
 * its increment form a single step. Every successful TryEnter needs exactly one Leave with the key
 * it handed out; a refusal changes no count, so Leave must not follow it.
 */
using System.Net;

namespace Zelquist.Server.Edge;

/// <summary>WebSocket sessions: the server's maximum and each client address's, checked before the upgrade.</summary>
public sealed class SessionGate(int maxSessions, NetworkOptions network, AddressRules rules)
{
    private readonly Dictionary<IPAddress, int> perAddress = new();
    private int total;

    public int Sessions
    {
        get { lock (perAddress) return total; }
    }

    /// <summary>Takes a session place for <paramref name="client"/>; <paramref name="counted"/> goes back to <see cref="Leave"/>.</summary>
    public Refusal TryEnter(IPAddress? client, out IPAddress? counted)
    {
        counted = null;
        // A null key skips the per-address limit, but the session still fills a place in the
        // total.
        var key = client is null || rules.IsUncounted(client) ? null : AddressRules.Key(client);
        lock (perAddress)
        {
            if (total >= maxSessions) return Refusal.ServerFull;
            if (key is not null)
            {
                perAddress.TryGetValue(key, out int held);
                // With a limit of 48, held 47 admits the 48th session and held 48 refuses the
                // next.
                if (held >= network.MaxSessionsPerAddress) return Refusal.TooManySessions;
                perAddress[key] = held + 1;
            }
            total++;
        }
        counted = key;
        return Refusal.None;
    }

    public void Leave(IPAddress? counted)
    {
        lock (perAddress)
        {
            total--;
            if (counted is null || !perAddress.TryGetValue(counted, out int held)) return;
            // Dropping the entry with its last session keeps the dictionary from growing with
            // every address ever seen.
            if (held <= 1) perAddress.Remove(counted);
            else perAddress[counted] = held - 1;
        }
    }
}
