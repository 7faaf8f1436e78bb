using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The payout paths; the value is also the first digit of the path's payout ids.</summary>
public enum PayoutKind
{
    /// <summary>Withdrawal screen, an entry paid from red-pocket money (drawType 1).</summary>
    Cash = 1,
    /// <summary>Withdrawal screen, an entry paid from advert-coin money (drawType 2).</summary>
    AdCoin = 2,
    /// <summary>One cash-out of a withdraw-by-video bar.</summary>
    Video = 3,
    /// <summary>The withdrawal item of the seven-day goals.</summary>
    Seven = 4,
}

/// <summary>
/// A payout that was sent to the game server and whose outcome is not known yet. It is written into the player
/// record before the request goes out and removed only when the outcome is known, so that a lost reply (time-out,
/// dropped connection, the game closed meanwhile) is asked again with the same id instead of being lost or paid twice.
/// </summary>
public sealed class PendingPayout
{
    /// <summary>Withdrawal id as decimal text (<see cref="PayoutId"/>).</summary>
    public string Id = "";
    /// <summary>A <see cref="PayoutKind"/>.</summary>
    public int Kind;
    /// <summary>Id of the table entry (withdrawal entry, withdraw-by-video entry or seven-day item).</summary>
    public int Entry;
    /// <summary>Yuan paid out.</summary>
    public float Amount;
    /// <summary>Taken from the player when paid: money units (<see cref="PayoutKind.Cash"/>) or advert-coin money
    /// (<see cref="PayoutKind.AdCoin"/>); 0 for the other kinds.</summary>
    public long Deduct;
    /// <summary>GUID of the player the payout belongs to; it is never sent for another player.</summary>
    public string PlayerId = "";
    /// <summary>Local time the payout was first sent, "yyyy-MM-dd HH:mm:ss".</summary>
    public string Time = "";
}

/// <summary>
/// Withdrawal ids: the kind digit, the entry id in ten digits and the use number, e.g. 1 0000000105 0 for the first
/// withdrawal of entry 105 on the withdrawal screen. The kind and entry parts have a fixed width and the use number
/// is written without leading zeros, so two different (kind, entry, use) never give the same text or the same
/// number, whatever the number of uses. Entry ids below 1 give no id (the table check refuses them).
/// </summary>
public static class PayoutId
{
    public const int EntryDigits = 10;

    public static string? Make(PayoutKind kind, int entry, int use)
    {
        if (entry < 1 || use < 0 || (int)kind is < 1 or > 9)
        {
            Log.Error($"no withdrawal id for kind {(int)kind}, entry {entry}, use {use}");
            return null;
        }
        return ((int)kind).ToString(CultureInfo.InvariantCulture)
            + entry.ToString("D" + EntryDigits, CultureInfo.InvariantCulture)
            + use.ToString(CultureInfo.InvariantCulture);
    }
}

// The player's payouts under way.
public partial class WithDrawData
{
    /// <summary>Payouts sent whose outcome is not known yet (normally at most one).</summary>
    public List<PendingPayout> PendingPayouts = new();

    /// <summary>The first pending payout of the player <paramref name="guid"/>, or none.</summary>
    public PendingPayout? PendingFor(string guid)
    {
        if (PendingPayouts == null) return null;
        foreach (var p in PendingPayouts)
            if (p != null && p.PlayerId == guid) return p;
        return null;
    }
}

/// <summary>Books a payout the server recorded: the deduction, the counters, the used-up entry and the money history.</summary>
public static class PayoutBook
{
    /// <summary>
    /// Removes <paramref name="payout"/> from the pending payouts and, when <paramref name="paid"/>, books it. A payout
    /// that is no longer pending (booked already) is not booked again. The caller saves the record.
    /// Returns whether something was booked.
    /// </summary>
    public static bool Settle(PlayerData p, PendingPayout payout, bool paid)
    {
        var list = p.WithDrawData.PendingPayouts ??= new List<PendingPayout>();
        var index = list.FindIndex(x => x != null && x.Id == payout.Id && x.PlayerId == payout.PlayerId);
        if (index < 0)
        {
            Log.Warning("withdrawal outcome for a payout that is not pending: nothing booked");
            return false;
        }
        var pending = list[index];
        list.RemoveAt(index);
        if (!paid) return false;
        Book(p, pending);
        return true;
    }

    private static void Book(PlayerData p, PendingPayout x)
    {
        var history = p.WithDrawData;
        switch ((PayoutKind)x.Kind)
        {
            case PayoutKind.Cash:
                p.UseMoney(x.Deduct);
                history.WithDrawList.Add(x.Entry);
                history.AddRedPocketRecord(x.Amount, (int)EGetMoneyType.WithDraw);
                break;
            case PayoutKind.AdCoin:
                p.Yuanbao -= x.Deduct;
                history.WithDrawList.Add(x.Entry);
                p.DailyDrawCount += 1;
                history.AddRedPocketRecord(x.Amount, (int)EGetMoneyType.WithDraw);
                break;
            case PayoutKind.Video:
            {
                p.WithDrawVideoDataList ??= new List<WithDrawVideoData>();
                var data = p.WithDrawVideoDataList.Find(d => d != null && d.Id == x.Entry);
                if (data == null)
                {
                    Log.Error("withdraw-by-video payout of entry " + x.Entry + " has no progress record");
                }
                else
                {
                    data.LeaveCount -= 1;
                    data.Progress = 0;
                    if (data.LeaveCount <= 0) data.Finished = true;
                }
                history.AddRedPocketRecord(x.Amount, (int)EGetMoneyType.DailyBenifit);
                break;
            }
            case PayoutKind.Seven:
            {
                var seven = p.SevenGoalDatas;
                var info = seven.GetWithDrawInfo(x.Entry);
                if (info == null) (seven.WithDraws ??= new List<WithDrawInfo>()).Add(new WithDrawInfo(x.Entry, 2));
                else info.Status = 2;
                history.AddRedPocketRecord(x.Amount, (int)EGetMoneyType.WithDrawNewPlayer);
                break;
            }
            default:
                Log.Error("withdrawal of unknown kind " + x.Kind + ": nothing booked");
                break;
        }
    }
}
