using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Ranking;

/// <summary>
/// The embedded store: one SQLite file in WAL mode with full sync, so a save that has been answered is on
/// disk. Rank queries never touch the file: they read a <see cref="RankingIndex"/> rebuilt from the rows at
/// start and updated after each commit. Saves go through one writer that commits whatever is waiting in
/// one transaction (group commit), so a burst of saves costs one sync, not one each.
/// </summary>
public sealed class SqliteRankingStore : IRankingStore
{
    private const int MaxBatch = 512;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS best_times (
            stage    INTEGER NOT NULL,
            device   TEXT    NOT NULL,
            utime    INTEGER NOT NULL,
            city     TEXT    NOT NULL,
            province TEXT    NOT NULL,
            PRIMARY KEY (stage, device)
        ) WITHOUT ROWID;
        """;

    // The smaller time stays; the region follows the latest save. The same rule as RankingIndex.Apply.
    private const string Upsert = """
        INSERT INTO best_times (stage, device, utime, city, province)
        VALUES ($stage, $device, $utime, $city, $province)
        ON CONFLICT (stage, device) DO UPDATE SET
            utime = min(utime, excluded.utime), city = excluded.city, province = excluded.province;
        """;

    private readonly SqliteConnection _writer;
    private readonly RankingIndex _index;
    private readonly ILogger _log;
    private readonly Channel<PendingSave> _queue = Channel.CreateBounded<PendingSave>(
        new BoundedChannelOptions(16_384) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task _writerLoop;

    private SqliteRankingStore(string path, SqliteConnection writer, RankingIndex index, ILogger log)
    {
        Path = path;
        _writer = writer;
        _index = index;
        _log = log;
        _writerLoop = Task.Run(WriteLoopAsync);
    }

    public string Path { get; }

    public string Description => "sqlite:" + Path;

    /// <summary>Opens (or creates) the file and rebuilds the rank index from every stored row.</summary>
    public static SqliteRankingStore Open(string path, ILogger log)
    {
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = FULL;");
            Execute(connection, "PRAGMA busy_timeout = 5000;");
            Execute(connection, Schema);

            var index = new RankingIndex();
            using (var read = connection.CreateCommand())
            {
                read.CommandText = "SELECT stage, device, utime, city, province FROM best_times;";
                using var rows = read.ExecuteReader();
                while (rows.Read())
                {
                    index.Apply(rows.GetInt32(0), rows.GetString(1), rows.GetInt32(2), rows.GetString(3), rows.GetString(4));
                }
            }
            return new SqliteRankingStore(full, connection, index, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public async Task<int> SaveAsync(BestTimeSave save, CancellationToken cancellationToken = default)
    {
        var pending = new PendingSave(save);
        await _queue.Writer.WriteAsync(pending, cancellationToken).ConfigureAwait(false);
        return await pending.Done.Task.ConfigureAwait(false);
    }

    public Task<long> RankAsync(RankScope scope, string region, int stage, int time, string device, CancellationToken cancellationToken = default) =>
        Task.FromResult(_index.Rank(scope, region, stage, time, device));

    public Task<long> CountAsync(CancellationToken cancellationToken = default) => Task.FromResult(_index.Count);

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writerLoop.ConfigureAwait(false);
        await _writer.DisposeAsync().ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        using var command = _writer.CreateCommand();
        command.CommandText = Upsert;
        var stage = command.Parameters.Add("$stage", SqliteType.Integer);
        var device = command.Parameters.Add("$device", SqliteType.Text);
        var utime = command.Parameters.Add("$utime", SqliteType.Integer);
        var city = command.Parameters.Add("$city", SqliteType.Text);
        var province = command.Parameters.Add("$province", SqliteType.Text);
        var batch = new List<PendingSave>(MaxBatch);
        var reader = _queue.Reader;

        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }
            try
            {
                using (var transaction = _writer.BeginTransaction())
                {
                    command.Transaction = transaction;
                    foreach (var p in batch)
                    {
                        stage.Value = p.Save.Stage;
                        device.Value = p.Save.Device;
                        utime.Value = p.Save.Time;
                        city.Value = p.Save.City;
                        province.Value = p.Save.Province;
                        command.ExecuteNonQuery();
                    }
                    transaction.Commit();
                }
                // Only what is on disk becomes visible to rank queries, in commit order.
                foreach (var p in batch)
                {
                    var kept = _index.Apply(p.Save.Stage, p.Save.Device, p.Save.Time, p.Save.City, p.Save.Province);
                    p.Done.TrySetResult(kept);
                }
            }
            catch (Exception ex)
            {
                // Whatever went wrong, no request may wait for ever on a save that will not come.
                _log.LogError(ex, "sqlite store: a batch of {Count} saves failed", batch.Count);
                foreach (var p in batch)
                {
                    p.Done.TrySetException(ex);
                }
            }
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
