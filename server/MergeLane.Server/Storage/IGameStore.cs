namespace MergeLane.Server.Storage;

public readonly record struct Counters(int AdCoin, int AdCount);

public sealed record ConnectResult(Counters Counters, bool WeChatBound);

public sealed record Session(string PlayerId, string SignKey);

public enum WithdrawOutcome
{
    Paid,
    AlreadyPaid,
    NotBound,
    UnknownPlayer,
}

/// <summary>Everything the servers keep. Implementations must be safe for concurrent callers; counter
/// changes and payouts are atomic in the database so that several server instances may share it.</summary>
public interface IGameStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Creates the player when new, replaces its earlier sessions with the given one and
    /// returns its counters.</summary>
    Task<ConnectResult> ConnectAsync(string playerId, string gameId, string tokenHash, string signKey,
        long nowUnix, long expiresUnix, CancellationToken ct);

    /// <summary>The live session of a token hash, or null when unknown or expired.</summary>
    Task<Session?> FindSessionAsync(string tokenHash, long nowUnix, CancellationToken ct);

    Task<Counters> AddAdvertAsync(string playerId, int adType, string adInfoJson, long nowUnix, CancellationToken ct);

    Task<Counters> GetCountersAsync(string playerId, CancellationToken ct);

    Task<bool> BindWeChatAsync(string playerId, string userId, string openId, long nowUnix, CancellationToken ct);

    /// <summary>Records a payout once per player and withdrawal id.</summary>
    Task<(WithdrawOutcome Outcome, Counters Counters)> WithdrawAsync(string playerId, string withdrawId,
        long nowUnix, CancellationToken ct);

    Task RecordAuditNoticeAsync(string content, long nowUnix, CancellationToken ct);

    /// <summary>Remembers which verified identity (by ID number) belongs to a player.</summary>
    Task SetRealNameAsync(string playerId, string idCard, long nowUnix, CancellationToken ct);

    Task<string?> GetRealNameAsync(string playerId, CancellationToken ct);

    Task RecordLoginReportAsync(string playerId, string pi, long nowUnix, CancellationToken ct);
}
