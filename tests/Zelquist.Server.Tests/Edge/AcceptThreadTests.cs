/*
 * Counts this process's threads named after the server's port under /proc, expecting one while it
 * runs and none within ten seconds of its disposal; off Linux the test returns at once.
 */
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Edge;

public class AcceptThreadTests
{
    private static int AcceptThreads(int port) => Directory.GetDirectories("/proc/self/task")
        .Count(task => ReadComm(task).Trim() == $"accept:{port}");

    private static string ReadComm(string task)
    {
        // A thread can end between the listing and this read; its empty name then matches no port.
        try { return File.ReadAllText(Path.Combine(task, "comm")); }
        catch (IOException) { return ""; }
    }

    [Fact]
    public async Task Each_listener_accepts_on_a_thread_of_its_own_that_ends_with_the_server()
    {
        if (!OperatingSystem.IsLinux()) return;
        var live = await LiveServer.StartAsync();
        int port = live.Server.Address.Port;
        await using (var client = await live.ClientAsync())
        {
            await client.ProfileAsync();
            Assert.Equal(1, AcceptThreads(port));
        }
        await live.DisposeAsync();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (AcceptThreads(port) > 0 && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.Equal(0, AcceptThreads(port));
    }
}
