using Zelquist.Server.Hosting;

namespace Zelquist.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        await using var server = await GameServer.StartAsync(GameServerOptions.Load(args));
        await server.WaitForShutdownAsync();
        return 0;
    }
}
