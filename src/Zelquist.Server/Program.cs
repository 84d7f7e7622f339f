namespace Zelquist.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        await using var server = await GameServer.StartAsync(GameServerOptions.FromArgs(args));
        Console.WriteLine($"Zelquist server listening on {server.Address}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
