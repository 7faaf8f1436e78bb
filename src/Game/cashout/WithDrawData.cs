/*
 * Holds the saved withdrawal state of a player: ids of taken withdrawals, the last sign time kept
 * as text, and the money history, plus the progress record of a video offer. The history grows at
 * its end, and CheckDate cuts it from the front.
 */
using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The player's withdrawals and money history.</summary>
public partial class WithDrawData
{
    /// <summary>The money history keeps this many newest records.</summary>
    public const int MaxRecords = 50;

    /// <summary>
    /// One entry per withdrawal taken, so an id repeats; UseCount counts the repeats.
    /// </summary>
    public List<int> WithDrawList = new();
    public string WithDrawLastSignTime = "";
    public int WithDrawSignCount;
    public List<RedPocketRecord> RedPocketRecordList = new();

    public void Init()
    {
        WithDrawList = new List<int>();
        RedPocketRecordList = new List<RedPocketRecord>();
        setWithdrawLastSignTime(DateTime.MinValue);
    }

    /// <summary>
    /// Text that does not match the exact format, such as the initial "", reads as
    /// DateTime.MinValue instead of throwing.
    /// </summary>
    public DateTime getWithdrawLastSignTime() =>
        DateTime.TryParseExact(WithDrawLastSignTime, TimeUtils.DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : DateTime.MinValue;

    public void setWithdrawLastSignTime(DateTime now) => WithDrawLastSignTime = TimeUtils.FormatDateTime(now);

    /// <summary>Appends a money-history record stamped now.</summary>
    public void AddRedPocketRecord(float money, int type)
    {
        RedPocketRecordList.Add(new RedPocketRecord
        {
            Time = TimeUtils.FormatDateTime(Services.Clock.Now),
            Rmb = money,
            RedPocketType = type,
        });
    }

    /// <summary>Keeps only the newest records of the money history.</summary>
    public void CheckDate()
    {
        // The oldest records come first, so with 53 records the first 3 are removed. Adding a
        // record does not trim by itself.
        var extra = RedPocketRecordList.Count - MaxRecords;
        if (extra > 0) RedPocketRecordList.RemoveRange(0, extra);
    }
}

public partial class RedPocketRecord
{
    public string Time = "";
    public float Rmb;
    public int RedPocketType;
}

/// <summary>Progress of one withdraw-by-video offer.</summary>
public partial class WithDrawVideoData
{
    public int Id;
    /// <summary>
    /// 1 or more means full; it may exceed 1 while cash-outs remain.
    /// </summary>
    public float Progress;
    public bool Finished;
    public int LeaveCount;
}
