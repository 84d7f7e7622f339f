using System.Diagnostics;
using System.Globalization;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// A real window driven with real X input (xdotool): the app, started with "--report-views", prints the window
/// rectangle of every view a click would reach; this finds a view by the end of its path and clicks its centre.
/// </summary>
public sealed class DrivenWindow : IDisposable
{
    /// <summary>How long a view must keep its rectangle before it is clicked (panels animate in).</summary>
    private static readonly TimeSpan Still = TimeSpan.FromMilliseconds(600);

    private readonly int left;
    private string window = "";

    public DrivenWindow(AppProcess app, int left)
    {
        this.app = app;
        this.left = left;
    }

    public AppProcess app { get; }

    /// <summary>The X window's id, once <see cref="Place"/> found it.</summary>
    public ulong id => ulong.Parse(window, CultureInfo.InvariantCulture);

    public static bool XdotoolInstalled()
    {
        try
        {
            return Run("version").exit == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Finds the app's window and moves it to its own place on the display, so windows never overlap.</summary>
    public void Place(TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (window.Length == 0)
        {
            var (exit, output) = Run("search", "--onlyvisible", "--pid", app.pid.ToString(CultureInfo.InvariantCulture));
            if (exit == 0 && output.Length > 0) window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            else if (DateTime.UtcNow > deadline) Assert.Fail("no window for the app:\n" + app.text);
            else Thread.Sleep(200);
        }
        EnsurePlaced();
    }

    // The window may still be centred by its own start after it was first moved: moved again until it stays.
    private void EnsurePlaced()
    {
        for (var i = 0; i < 20; i++)
        {
            var (_, geometry) = Run("getwindowgeometry", window);
            if (geometry.Contains("Position: " + left.ToString(CultureInfo.InvariantCulture) + ",0 ", StringComparison.Ordinal))
            {
                Run("windowraise", window);
                return;
            }
            Run("windowmove", window, left.ToString(CultureInfo.InvariantCulture), "0");
            Thread.Sleep(300);
        }
        Assert.Fail("the window does not stay where it was moved");
    }

    /// <summary>The views a click reaches now, by path, each with its rectangle and when it was last reported.</summary>
    public Dictionary<string, (float x, float y, float w, float h, int line)> Views()
    {
        var views = new Dictionary<string, (float, float, float, float, int)>();
        var lines = app.text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.StartsWith("view gone: ", StringComparison.Ordinal)) views.Remove(line["view gone: ".Length..]);
            else if (line.StartsWith("view: ", StringComparison.Ordinal))
            {
                var parts = line["view: ".Length..].Split(' ');
                if (parts.Length < 5) continue;
                var n = parts[^4..].Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                views[string.Join(' ', parts[..^4])] = (n[0], n[1], n[2], n[3], i);
            }
        }
        return views;
    }

    /// <summary>Whether a view whose path ends with <paramref name="suffix"/> can be clicked now.</summary>
    public bool Shows(string suffix) => Views().Keys.Any(k => k.EndsWith(suffix, StringComparison.Ordinal));

    /// <summary>
    /// Waits for a view whose path ends with <paramref name="suffix"/> to hold still, then clicks its centre, again
    /// if the click did not take (the view neither went nor moved: a busy window can miss a short press). With
    /// <paramref name="expect"/>, the click took once a view whose path ends so can be clicked.
    /// </summary>
    /// <summary>Clicks the view if it shows and holds still within <paramref name="patience"/>; false when it went away.</summary>
    public bool TryClick(string suffix, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < deadline)
        {
            if (!Shows(suffix)) return false;
            var stillSince = DateTime.UtcNow;
            var before = Views().FirstOrDefault(v => v.Key.EndsWith(suffix, StringComparison.Ordinal));
            while (DateTime.UtcNow - stillSince < Still)
            {
                Thread.Sleep(100);
                var now = Views().FirstOrDefault(v => v.Key.EndsWith(suffix, StringComparison.Ordinal));
                if (now.Key == null) return false;
                if (now.Key != before.Key || (now.Value.x, now.Value.y, now.Value.w, now.Value.h) != (before.Value.x, before.Value.y, before.Value.w, before.Value.h))
                {
                    before = now;
                    stillSince = DateTime.UtcNow;
                }
                if (DateTime.UtcNow > deadline) return false;
            }
            Click(suffix, patience);
            return true;
        }
        return false;
    }

    public void Click(string suffix, TimeSpan? patience = null, string? expect = null)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (path, rect) = StillView(suffix, patience ?? TimeSpan.FromSeconds(30));
            Press(rect, TimeSpan.FromMilliseconds(250 * attempt * attempt));
            var settled = DateTime.UtcNow + TimeSpan.FromSeconds(4);
            while (DateTime.UtcNow < settled)
            {
                if (expect != null ? Shows(expect) : !Views().TryGetValue(path, out var now) || Moved(rect, (now.x, now.y, now.w, now.h))) return;
                Thread.Sleep(100);
            }
            if (attempt == 5) Assert.Fail($"clicking '{path}' changed nothing\n\noutput:\n" + Tail());
        }
    }

    /// <summary>
    /// Whether a view left its place. A button held down shrinks about its centre (to 95 %) and grows back: that is
    /// the press showing, not the click taking.
    /// </summary>
    private static bool Moved((float x, float y, float w, float h) before, (float x, float y, float w, float h) now)
    {
        if (now == before) return false;
        var sameCentre = MathF.Abs(now.x + now.w / 2 - (before.x + before.w / 2)) <= 1.5f
                         && MathF.Abs(now.y + now.h / 2 - (before.y + before.h / 2)) <= 1.5f;
        var pressedSize = now.w <= before.w + 0.5f && now.w >= before.w * 0.94f - 1
                          && now.h <= before.h + 0.5f && now.h >= before.h * 0.94f - 1;
        return !(sameCentre && pressedSize);
    }

    private (string path, (float x, float y, float w, float h) rect) StillView(string suffix, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        (string path, (float, float, float, float) rect)? still = null;
        var stillSince = DateTime.MinValue;
        while (true)
        {
            var match = Views().Where(v => v.Key.EndsWith(suffix, StringComparison.Ordinal))
                .Select(v => ((string, (float, float, float, float)))(v.Key, (v.Value.x, v.Value.y, v.Value.w, v.Value.h)))
                .Cast<(string, (float, float, float, float))?>().FirstOrDefault();
            if (match != still)
            {
                still = match;
                stillSince = DateTime.UtcNow;
            }
            if (still != null && DateTime.UtcNow - stillSince >= Still) return still.Value;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"no view ending with '{suffix}' to click; clickable now:\n" + string.Join("\n", Views().Keys) + "\n\noutput:\n" + Tail());
            Thread.Sleep(100);
        }
    }

    private void Press((float x, float y, float w, float h) view, TimeSpan hold)
    {
        EnsurePlaced();
        var cx = (int)MathF.Round(left + view.x + view.w / 2);
        var cy = (int)MathF.Round(view.y + view.h / 2);
        Run("mousemove", cx.ToString(CultureInfo.InvariantCulture), cy.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(hold);
        // Held across frames: the window reads the button once a frame, and a busy machine makes frames long.
        Run("mousedown", "1");
        Thread.Sleep(hold);
        Run("mouseup", "1");
    }

    /// <summary>Waits until the app's output holds <paramref name="text"/>.</summary>
    public void WaitFor(string text, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(30));
        while (!app.text.Contains(text, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"'{text}' never showed in the output:\n" + Tail());
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until a view whose path ends with <paramref name="suffix"/> can be clicked.</summary>
    public void WaitForView(string suffix, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(30));
        while (!Shows(suffix))
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"no view ending with '{suffix}':\n" + Tail());
            Thread.Sleep(100);
        }
    }

    private string Tail()
    {
        var lines = app.text.Split('\n');
        return string.Join("\n", lines.Where(l => !l.StartsWith("view", StringComparison.Ordinal) && !l.StartsWith("is? ", StringComparison.Ordinal)).TakeLast(40));
    }

    private static (int exit, string output) Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return (p.ExitCode, output);
    }

    public void Dispose() => app.Dispose();
}
