using Xunit;
using MergeLane.Server.Storage;

namespace MergeLane.Server.Tests;

/// <summary>
/// The SQLite store answers many concurrent operations through one writer that commits them in batches: every
/// advert is counted once, a failing operation takes nothing else of its batch with it, and what was answered is
/// what a fresh store reads back from the file.
/// </summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "mergelane-store-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            try { File.Delete(_path + suffix); } catch (IOException) { }
    }

    private async Task<SqliteGameStore> Open()
    {
        var store = new SqliteGameStore(_path);
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    [Fact]
    public async Task ConcurrentAdvertsAreAllCountedAndAFailingOneSpoilsNothingElse()
    {
        const int players = 8, adverts = 60;
        await using (var store = await Open())
        {
            for (var p = 0; p < players; p++)
                await store.ConnectAsync($"p{p}", "g", $"h{p}", "k", 100, 10_000, CancellationToken.None);
            var work = new List<Task>();
            var unknown = new List<Task>();
            for (var a = 0; a < adverts; a++)
            {
                for (var p = 0; p < players; p++)
                {
                    work.Add(store.AddAdvertAsync($"p{p}", 1, "{}", "", 200, CancellationToken.None));
                    work.Add(store.GetCountersAsync($"p{p}", CancellationToken.None));
                }
                // an advert for a player that does not exist fails inside the same batches
                unknown.Add(store.AddAdvertAsync("nobody", 1, "{}", "", 200, CancellationToken.None));
            }
            await Task.WhenAll(work);
            foreach (var t in unknown) await Assert.ThrowsAsync<InvalidOperationException>(() => t);
            for (var p = 0; p < players; p++)
                Assert.Equal(new Counters(adverts, adverts), await store.GetCountersAsync($"p{p}", CancellationToken.None));
        }
        await using (var again = await Open())
        {
            for (var p = 0; p < players; p++)
                Assert.Equal(new Counters(adverts, adverts), await again.GetCountersAsync($"p{p}", CancellationToken.None));
            Assert.Equal(new Counters(0, 0), await again.GetCountersAsync("nobody", CancellationToken.None));
        }
    }

    [Fact]
    public async Task ACountersCopyNeverAnswersOlderThanTheFile()
    {
        await using var store = await Open();
        await store.ConnectAsync("p", "g", "h", "k", 100, 10_000, CancellationToken.None);
        Assert.Equal(new Counters(0, 0), await store.GetCountersAsync("p", CancellationToken.None));
        var last = await store.AddAdvertAsync("p", 2, "{}", "", 200, CancellationToken.None);
        Assert.Equal(new Counters(1, 1), last);
        Assert.Equal(last, await store.GetCountersAsync("p", CancellationToken.None));
        // a new connection keeps the counters
        await store.ConnectAsync("p", "g", "h2", "k2", 300, 10_000, CancellationToken.None);
        Assert.Equal(last, await store.GetCountersAsync("p", CancellationToken.None));
    }

    [Fact]
    public async Task AStoreThatWasDisposedRefusesWork()
    {
        var store = await Open();
        await store.DisposeAsync();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.GetCountersAsync("p", CancellationToken.None));
    }
}
