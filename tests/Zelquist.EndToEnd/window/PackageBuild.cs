/*
 * Builds the release tarball for the window tests and offers a helper that runs a command to its
 * end. The first read of the package property runs Build: it calls the packaging script, checks
 * the tarball's name, unpacks it and returns the paths with the script's output. Later reads get
 * the same result. Command.Run serves both steps here and is open to tests that run other tools.
 */
using System.Diagnostics;
using System.Reflection;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// scripts/package.sh run once for the test run (publishing is slow), its tarball unpacked into a temporary
/// folder; built on first use, so a run that skips the window tests never builds it.
/// </summary>
public sealed class PackageBuild : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelquist-e2e", "package-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<Built> built;

    /// <summary>
    /// With this mode one thread builds while others wait for it. An exception is kept too, so
    /// after a failed build later reads fail with the same error and do not run the script again.
    /// </summary>
    public PackageBuild() => built = new Lazy<Built>(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed record Built(string tarball, string unpacked, string output);

    public Built package => built.Value;

    /// <summary>The version the tarball's name carries: the app's own, without the commit.</summary>
    public static string AppVersion =>
        typeof(Zelquist.Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

    private Built Build()
    {
        Directory.CreateDirectory(folder);
        var dist = Path.Combine(folder, "dist");
        var (code, output) = Command.Run("bash", [Path.Combine(RepositoryRoot(), "scripts", "package.sh"), "--out", dist],
            new Dictionary<string, string?>(), TimeSpan.FromMinutes(5));
        Assert.True(code == 0, $"package.sh ended with {code}:\n{output}");
        // The part of the version from "+" on is cut off: 1.2.0+abc gives
        // zelquist-1.2.0-linux-x64.
        var name = $"zelquist-{AppVersion}-linux-x64";
        var tarball = Path.Combine(dist, name + ".tar.gz");
        Assert.True(File.Exists(tarball), $"no {tarball}; package.sh said:\n{output}");
        Assert.Contains(tarball, output, StringComparison.Ordinal);

        var unpackInto = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(unpackInto);
        var (untar, untarOutput) = Command.Run("tar", ["-xzf", tarball, "-C", unpackInto], new Dictionary<string, string?>(), TimeSpan.FromMinutes(2));
        Assert.True(untar == 0, untarOutput);
        // The tarball has to hold one top folder with its own base name, since the unpacked path
        // is put together from it.
        return new Built(tarball, Path.Combine(unpackInto, name), output);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds Zelquist.slnx, so the tests
        // need no particular working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelquist.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository root above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try
        {
            // When nothing was built the folder does not exist; the resulting
            // DirectoryNotFoundException is an IOException and is swallowed below.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A short command run to its end: its exit code and everything it printed.</summary>
public static class Command
{
    public static (int code, string output) Run(string program, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan patience)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // Entries are laid over the inherited environment; a null value leaves that variable unset
        // for the child.
        foreach (var (k, v) in environment) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both pipes are read at the same time, because a child that fills one while the other is
        // being read would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(patience))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not end within {patience.TotalSeconds} s");
        }
        // Error text follows all normal output, whatever order the two were printed in.
        return (p.ExitCode, output.Result + errors.Result);
    }
}
