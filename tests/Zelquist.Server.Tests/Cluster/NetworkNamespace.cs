using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// A network namespace of its own for one child process, joined to this one by a veth pair with a /30 of its own:
/// <see cref="Outside"/> is this side's address, <see cref="Inside"/> the namespace's. <see cref="CutAsync"/> drops
/// (nftables, no resets) every packet between the two except one TCP port of the namespace. Names carry this
/// process's id, so a run that died leaves nothing the next one cannot clear. Needs root, ip and nft.
/// </summary>
public sealed partial class NetworkNamespace : IAsyncDisposable
{
    private const string Prefix = "zqpart";
    private readonly string table;
    private readonly string hostSide;
    private bool gone;

    private NetworkNamespace(string name, string table, string hostSide, IPAddress outside, IPAddress inside)
    {
        Name = name;
        this.table = table;
        this.hostSide = hostSide;
        Outside = outside;
        Inside = inside;
    }

    public string Name { get; }
    public IPAddress Outside { get; }
    public IPAddress Inside { get; }

    /// <summary>What runs a command inside the namespace: this, then the command and its arguments.</summary>
    public IReadOnlyList<string> Launcher => ["ip", "netns", "exec", Name];

    /// <summary>Null when namespaces can be made here; otherwise why not.</summary>
    public static string? Unavailable { get; } = Probe();

    public static async Task<NetworkNamespace> CreateAsync()
    {
        await ClearLeftoversAsync();
        var id = Guid.NewGuid().ToString("N")[..6];
        int pid = Environment.ProcessId;
        var (outside, inside) = await FreeSubnetAsync();
        var space = new NetworkNamespace($"{Prefix}-{pid}-{id}", $"{Prefix}_{pid}_{id}", $"zqh{id}", outside, inside);
        string inner = $"zqn{id}";
        try
        {
            await RunAsync("ip", "netns", "add", space.Name);
            await RunAsync("ip", "link", "add", space.hostSide, "type", "veth", "peer", "name", inner);
            await RunAsync("ip", "link", "set", inner, "netns", space.Name);
            await RunAsync("ip", "addr", "add", $"{outside}/30", "dev", space.hostSide);
            await RunAsync("ip", "link", "set", space.hostSide, "up");
            await RunAsync("ip", "netns", "exec", space.Name, "ip", "addr", "add", $"{inside}/30", "dev", inner);
            await RunAsync("ip", "netns", "exec", space.Name, "ip", "link", "set", inner, "up");
            await RunAsync("ip", "netns", "exec", space.Name, "ip", "link", "set", "lo", "up");
            return space;
        }
        catch
        {
            await space.DisposeAsync();
            throw;
        }
    }

    /// <summary>From now on nothing crosses between the namespace and this side but TCP to or from its port <paramref name="keptPort"/>.</summary>
    public Task CutAsync(int keptPort) => FeedAsync(
        $$"""
        table inet {{table}} {
          chain inbound {
            type filter hook input priority -50; policy accept;
            iifname "{{hostSide}}" tcp sport {{keptPort}} accept
            iifname "{{hostSide}}" drop
          }
          chain outbound {
            type filter hook output priority -50; policy accept;
            oifname "{{hostSide}}" tcp dport {{keptPort}} accept
            oifname "{{hostSide}}" drop
          }
        }
        """, "nft", "-f", "-");

    /// <summary>Ends the cut; connections that survived it carry on.</summary>
    public async Task RestoreAsync() => await RunAsync("nft", "delete", "table", "inet", table);

    public async ValueTask DisposeAsync()
    {
        if (gone) return;
        gone = true;
        // Either may be missing (never cut, or setup stopped half-way); the namespace takes its veth pair with it.
        await TryRunAsync("nft", "delete", "table", "inet", table);
        await TryRunAsync("ip", "netns", "delete", Name);
        await TryRunAsync("ip", "link", "delete", hostSide);
    }

    /// <summary>Namespaces and tables named for a process that no longer runs: what a killed test run left.</summary>
    private static async Task ClearLeftoversAsync()
    {
        var (_, spaces) = await TryRunAsync("ip", "netns", "list");
        foreach (Match found in OwnedName().Matches(spaces))
        {
            if (!IsRunning(found.Groups[1].Value)) await TryRunAsync("ip", "netns", "delete", found.Value);
        }
        var (_, tables) = await TryRunAsync("nft", "list", "tables");
        foreach (Match found in OwnedTable().Matches(tables))
        {
            if (!IsRunning(found.Groups[1].Value)) await TryRunAsync("nft", "delete", "table", "inet", found.Value);
        }
    }

    private static bool IsRunning(string pid) => Directory.Exists($"/proc/{pid}");

    /// <summary>A /30 in 10.211.0.0/16 that no interface here holds an address of.</summary>
    private static async Task<(IPAddress Outside, IPAddress Inside)> FreeSubnetAsync()
    {
        var held = await RunAsync("ip", "-4", "-o", "addr", "show");
        for (int attempt = 0; attempt < 100; attempt++)
        {
            int third = Random.Shared.Next(256), fourth = 4 * Random.Shared.Next(64);
            var subnet = Enumerable.Range(fourth, 4).Select(last => $" 10.211.{third}.{last}/");
            if (subnet.Any(held.Contains)) continue;
            return (IPAddress.Parse($"10.211.{third}.{fourth + 1}"), IPAddress.Parse($"10.211.{third}.{fourth + 2}"));
        }
        throw new InvalidOperationException("no free /30 in 10.211.0.0/16");
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces need Linux";
        if (!Environment.IsPrivilegedProcess) return "network namespaces need root";
        var name = $"{Prefix}-{Environment.ProcessId}-probe";
        try
        {
            var (made, said) = TryRunAsync("ip", "netns", "add", name).GetAwaiter().GetResult();
            if (made != 0) return $"'ip netns add' failed: {said.Trim()}";
            TryRunAsync("ip", "netns", "delete", name).GetAwaiter().GetResult();
            var (listed, nft) = TryRunAsync("nft", "list", "tables").GetAwaiter().GetResult();
            return listed == 0 ? null : $"nft does not work here (the Debian package nftables): {nft.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"ip or nft is missing: {e.Message}";
        }
    }

    private static Task<string> RunAsync(params string[] command) => FeedAsync(null, command);

    /// <summary>Runs the command with <paramref name="input"/> on its standard input; throws unless it succeeds.</summary>
    private static async Task<string> FeedAsync(string? input, params string[] command)
    {
        var (exit, output) = await ExecAsync(input, command);
        if (exit != 0) throw new InvalidOperationException($"'{string.Join(' ', command)}' failed ({exit}): {output.Trim()}");
        return output;
    }

    private static Task<(int Exit, string Output)> TryRunAsync(params string[] command) => ExecAsync(null, command);

    private static async Task<(int Exit, string Output)> ExecAsync(string? input, string[] command)
    {
        var info = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input is not null,
            UseShellExecute = false,
        };
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{command[0]} did not start");
        if (input is not null)
        {
            await process.StandardInput.WriteAsync(input);
            process.StandardInput.Close();
        }
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }

    [GeneratedRegex($@"\b{Prefix}-(\d+)-[0-9a-f]{{6}}\b")]
    private static partial Regex OwnedName();

    [GeneratedRegex($@"\b{Prefix}_(\d+)_[0-9a-f]{{6}}\b")]
    private static partial Regex OwnedTable();
}
