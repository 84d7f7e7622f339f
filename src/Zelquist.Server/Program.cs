using Zelquist.Server.Hosting;

namespace Zelquist.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        await using var server = await GameServer.StartAsync(GameServerOptions.Load(args));
        // Printed whatever the log level, so scripts and child-process tests learn the port.
        Console.WriteLine($"Zelquist server listening on {server.Address}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
