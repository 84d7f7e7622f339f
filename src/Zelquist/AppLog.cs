using Zelquist.Platform.Runtime;

namespace Zelquist;

/// <summary>Plain log lines: written to standard error and kept (the latest few hundred) per app for tests.</summary>
public static class AppLog
{
    private const int Keep = 500;
    private static readonly AppSlot<Queue<string>> recentSlot = new(() => new Queue<string>());

    public static void Line(string text)
    {
        Console.Error.WriteLine(text);
        if (App.CurrentOrNull is not { } app) return;
        var recent = recentSlot.In(app);
        recent.Enqueue(text);
        while (recent.Count > Keep) recent.Dequeue();
    }

    /// <summary>The latest lines logged in the current app, oldest first.</summary>
    public static IReadOnlyList<string> recent => recentSlot.Value.ToList();
}
