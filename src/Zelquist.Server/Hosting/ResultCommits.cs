using Microsoft.Extensions.Logging;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Hosting;

/// <summary>
/// Where rooms hand their finished games: the durable outbox in the data folder, opened at start once the store
/// is ready, committing to the store behind the rooms' backs.
/// </summary>
public sealed class ResultCommits(GameServerOptions options, IGameStore store, ILogger<ResultOutbox> logger) : IAsyncDisposable
{
    private ResultOutbox? outbox;

    public ResultOutbox Outbox => outbox ?? throw new InvalidOperationException("The result outbox is not open yet");

    public async Task OpenAsync(CancellationToken cancel)
    {
        Directory.CreateDirectory(options.DataFolder);
        outbox = await ResultOutbox.OpenAsync(Path.Combine(options.DataFolder, ResultOutbox.FileName), store, logger, cancel);
    }

    /// <summary>On disk when this completes; stored as soon as the store takes it.</summary>
    public Task AddAsync(ResultReady result) => Outbox.AddAsync(new PendingResult(result.GameId, result.Seats, result.FinishedAt));

    public ValueTask DisposeAsync() => outbox?.DisposeAsync() ?? ValueTask.CompletedTask;
}
