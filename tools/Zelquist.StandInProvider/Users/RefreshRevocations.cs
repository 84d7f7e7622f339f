using System.Collections.Concurrent;

namespace Zelquist.StandInProvider.Users;

/// <summary>
/// A generation number per subject, written into each refresh token; revoking a subject's refresh tokens moves
/// the number on, so every token issued before no longer matches. No token store is needed for that.
/// </summary>
internal sealed class RefreshRevocations
{
    private readonly ConcurrentDictionary<string, int> generations = new(StringComparer.Ordinal);

    public int Current(string subject) => generations.GetValueOrDefault(subject);

    public void Revoke(string subject) => generations.AddOrUpdate(subject, 1, (_, g) => g + 1);
}
