namespace MergeLane.Server.Storage;

public readonly record struct Counters(int AdCoin, int AdCount);

public sealed record ConnectResult(Counters Counters, bool WeChatBound);

/// <summary>A live session; <paramref name="ExpiresUnix"/> is the expiry stored for it (0 when unknown).</summary>
public sealed record Session(string PlayerId, string SignKey, long ExpiresUnix = 0);

public enum BindOutcome
{
    Bound,
    /// <summary>The account is bound to another WeChat id already; it is never rebound silently.</summary>
    BoundToAnother,
    /// <summary>The WeChat id is bound to as many game accounts as allowed.</summary>
    TooManyAccounts,
    UnknownPlayer,
}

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

    /// <summary>Moves the expiry of a live session to <paramref name="expiresUnix"/> (never earlier).</summary>
    Task ExtendSessionAsync(string tokenHash, long expiresUnix, CancellationToken ct);

    /// <summary>Counts an advert. An impression id (<paramref name="showId"/>, empty = none) already counted for
    /// the player is not counted again; the counters are returned either way.</summary>
    Task<Counters> AddAdvertAsync(string playerId, int adType, string adInfoJson, string showId, long nowUnix,
        CancellationToken ct);

    Task<Counters> GetCountersAsync(string playerId, CancellationToken ct);

    /// <summary>Binds the player to a WeChat id: the same id again is bound, another id than the bound one is
    /// refused, and one WeChat id binds at most <paramref name="maxAccountsPerWeChat"/> players (0 = no limit).</summary>
    Task<BindOutcome> BindWeChatAsync(string playerId, string userId, string openId, int maxAccountsPerWeChat,
        long nowUnix, CancellationToken ct);

    /// <summary>Records a payout once per player and withdrawal id (given in its canonical decimal form); a
    /// repeat of a recorded id answers <see cref="WithdrawOutcome.AlreadyPaid"/>.</summary>
    Task<(WithdrawOutcome Outcome, Counters Counters)> WithdrawAsync(string playerId, string withdrawId,
        long nowUnix, CancellationToken ct);

    Task RecordAuditNoticeAsync(string content, long nowUnix, CancellationToken ct);

    /// <summary>Remembers which verified identity (by ID number) belongs to a player.</summary>
    Task SetRealNameAsync(string playerId, string idCard, long nowUnix, CancellationToken ct);

    Task<string?> GetRealNameAsync(string playerId, CancellationToken ct);

    Task RecordLoginReportAsync(string playerId, string pi, long nowUnix, CancellationToken ct);
}
