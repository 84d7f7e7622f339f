using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zelquist.Bench.window;

/// <summary>
/// "window [seconds]": runs the bare window and the game's windows one after another on this display, each as its
/// own process with software GL, and prints their first frame and process CPU per frame against the bare
/// window's, measured in the same run. Needs $DISPLAY (an Xvfb does). "window [seconds] --app DLL" measures
/// another build of the app (an older one, to compare).
/// </summary>
public static partial class WindowCost
{
    private sealed record Case(string name, string[] args, double goal, bool firstFrame = false);

    private sealed record Figures(double firstFrameMs, double cpuPerFrameMs, int frames, int drawn, double p99Ms);

    private static readonly Case[] Cases =
    [
        new("game screen (2 seats, glow pulsing)", ["--play", "2"], 2.0),
        new("gallery (sample panel)", ["--gallery"], double.NaN),
        new("idle menu", ["--screen", "Menu"], 1.2),
        new("start (logo)", [], 2.0, firstFrame: true),
    ];

    public static int Run(double seconds, string? appDll = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: no DISPLAY (start an Xvfb, e.g. scripts/display.sh's ensure_display)");
            return 2;
        }
        var bench = Path.Combine(AppContext.BaseDirectory, "Zelquist.Bench.dll");
        var app = appDll ?? BuiltApp();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"app: {app}");
        // The art cache of this build, filled before anything is timed (a start with a cold cache draws the art).
        Measure(app, ["--no-audio", "--frame-stats", "--frames", "2"]);
        var bare = Measure(bench, ["bare-window", seconds.ToString(inv)]);
        Console.WriteLine(string.Create(inv, $"bare window: first frame {bare.firstFrameMs:0} ms, CPU {bare.cpuPerFrameMs:0.00} ms per frame over {bare.frames} frames"));
        var met = true;
        try
        {
            met = RunCases(app, seconds, bare);
        }
        finally
        {
            try
            {
                Directory.Delete(CacheHome, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return met ? 0 : 1;
    }

    private static bool RunCases(string app, double seconds, Figures bare)
    {
        var inv = CultureInfo.InvariantCulture;
        var met = true;
        foreach (var c in Cases)
        {
            var f = Measure(app, [.. c.args, "--no-audio", "--frame-stats", "--exit-after", seconds.ToString(inv)]);
            var cpu = f.cpuPerFrameMs / bare.cpuPerFrameMs;
            var first = f.firstFrameMs / bare.firstFrameMs;
            var ratio = c.firstFrame ? first : cpu;
            var verdict = double.IsNaN(c.goal) || double.IsNaN(ratio) ? "" : ratio <= c.goal ? $"  (goal <= {c.goal:0.0}x: met)" : $"  (goal <= {c.goal:0.0}x: NOT met)";
            if (!double.IsNaN(c.goal) && ratio > c.goal) met = false;
            Console.WriteLine(string.Create(inv,
                $"{c.name}: CPU {f.cpuPerFrameMs:0.00} ms per frame = {cpu:0.00}x, first frame {f.firstFrameMs:0} ms = {first:0.00}x, " +
                $"{f.drawn} of {f.frames} frames drawn, update + draw p99 {f.p99Ms:0.00} ms") +
                (c.firstFrame ? " [first frame]" : "") + verdict);
        }
        return met;
    }

    /// <summary>
    /// The app as its own project builds it (its assemblies compiled ahead), found from the repository root above
    /// this folder; else the copy beside the benchmarks.
    /// </summary>
    private static string BuiltApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zelquist.slnx"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Zelquist", "bin", "Release", "net10.0", "Zelquist.dll");
            if (File.Exists(built)) return built;
            break;
        }
        return Path.Combine(AppContext.BaseDirectory, "Zelquist.dll");
    }

    private static readonly string CacheHome = Path.Combine(Path.GetTempPath(), "zelquist-window-bench-cache-" + Environment.ProcessId);

    private static Figures Measure(string dll, string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "zelquist-window-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment["ZELQUIST_DATA_DIR"] = data;
            info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            // Its own art cache: other builds on this machine would replace a shared one between runs.
            info.Environment["XDG_CACHE_HOME"] = CacheHome;
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var first = FirstLine().Match(output);
            var cpu = CpuLine().Match(output);
            var p99 = P99Line().Match(output);
            // An older build prints only its frame statistics: its p99 still compares.
            if (!p99.Success && (!first.Success || !cpu.Success))
                throw new InvalidOperationException($"no figures from {Path.GetFileName(dll)} {string.Join(' ', args)}:\n{output}\n{errors.Result}");
            var inv = CultureInfo.InvariantCulture;
            double Number(Match m, int group) => m.Success ? double.Parse(m.Groups[group].Value, inv) : double.NaN;
            return new Figures(Number(first, 1), Number(cpu, 1),
                cpu.Success ? int.Parse(cpu.Groups[2].Value, inv) : 0, cpu.Success ? int.Parse(cpu.Groups[3].Value, inv) : 0,
                Number(p99, 1));
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [GeneratedRegex(@"first frame shown (\d+) ms")]
    private static partial Regex FirstLine();

    [GeneratedRegex(@"process CPU per frame: ([\d.]+) ms over (\d+) steady frames \((\d+) drawn\)")]
    private static partial Regex CpuLine();

    [GeneratedRegex(@"update \+ draw submission: median [\d.]+ ms, p99 ([\d.]+) ms")]
    private static partial Regex P99Line();
}
