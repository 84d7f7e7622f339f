using System.Collections.Concurrent;

namespace Zelquist.StandInProvider;

/// <summary>Requests per endpoint, counted by a middleware so tests can see what a client called.</summary>
internal sealed class RequestCounter
{
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);

    public void Count(string endpoint) => counts.AddOrUpdate(endpoint, 1, (_, n) => n + 1);

    public int Of(string endpoint) => counts.GetValueOrDefault(endpoint);

    /// <summary>The endpoint a path belongs to: the path itself, with a graph user id replaced by "{id}".</summary>
    public static string EndpointOf(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 3 && parts[0] == "graph" && parts[2] == "picture") return "/graph/{id}/picture";
        if (parts.Length == 2 && parts[0] == "pictures") return "/pictures/{id}";
        return path;
    }
}
