using System.Diagnostics;

namespace Zelquist.Desktop.Device;

/// <summary>Starts a program with arguments, without a shell; tests pass a recorder.</summary>
public interface IProcessLauncher
{
    bool Start(string program, IReadOnlyList<string> arguments);

    /// <summary>Runs the program to its end (at most <paramref name="patience"/>); its exit code, or null when it could not run or took too long.</summary>
    int? Run(string program, IReadOnlyList<string> arguments, TimeSpan patience);
}

/// <summary>The real launcher: <see cref="Process.Start(ProcessStartInfo)"/> with an argument list and no shell.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public int? Run(string program, IReadOnlyList<string> arguments, TimeSpan patience)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return null;
            if (process.WaitForExit(patience)) return process.ExitCode;
            process.Kill(entireProcessTree: true);
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>
/// Opens links with the desktop's handler ("xdg-open"), only for http, https and the game's own "zelquist"
/// scheme: anything else (file:, javascript:, a bare word, a relative path) is refused, and the link goes to the
/// handler as one argument in its normalised form, never through a shell.
/// </summary>
public sealed class UrlOpener
{
    public static readonly IReadOnlySet<string> AllowedSchemes =
        new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "http", "https", "zelquist" };

    private readonly IProcessLauncher launcher;
    private readonly string program;

    public UrlOpener(IProcessLauncher? launcher = null, string program = "xdg-open")
    {
        this.launcher = launcher ?? new ProcessLauncher();
        this.program = program;
    }

    /// <summary>The link as handed to the handler, or null when it is refused.</summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var trimmed = url.Trim();
        if (trimmed.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        if (!AllowedSchemes.Contains(uri.Scheme)) return null;
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    public bool Open(string? url)
    {
        var accepted = Accept(url);
        return accepted != null && launcher.Start(program, [accepted]);
    }
}
