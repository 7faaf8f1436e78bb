using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The player's win-a-phone event: sign-ins, wheel plays, chips and pieces.</summary>
public partial class WinPhoneData
{
    public string LastSignTime = "";
    public int HasSignCount;
    public int PlayCount;
    public int PhoneChipCount;
    public int RMBChipCount;
    public int CurrentRound;
    public List<WinPhoneDrawCount> DrawCountList = new();
    public List<WinPhoneLZCount> LZList = new();
    /// <summary>Prize of the last play still to be paid: <see cref="WinPhoneMiscTbl.MONEY"/> or <see cref="WinPhoneMiscTbl.LZ"/>, 0 for none.</summary>
    public int PendingType;
    /// <summary>Amount of the pending prize (money units for money).</summary>
    public int PendingCount;
    /// <summary>Piece 1..7 of a pending piece prize.</summary>
    public int PendingPiece;

    /// <summary>A new record: round 1, seven pieces not yet got, signable at once.</summary>
    public void Init()
    {
        CurrentRound = 1;
        DrawCountList = new List<WinPhoneDrawCount>();
        LZList = new List<WinPhoneLZCount>();
        for (var i = 1; i <= 7; i++) LZList.Add(new WinPhoneLZCount { id = i, isget = false });
        SetLastSignTime(Services.Clock.Now.AddDays(-1));
        HasSignCount = 0;
        PlayCount = 0;
        PhoneChipCount = 0;
        RMBChipCount = 0;
    }

    /// <summary>The last sign-in time (the minimum date when unreadable, so signing is possible).</summary>
    public DateTime GetLastSignTime()
    {
        if (TimeUtils.TryParseDateTime(LastSignTime, out var t)) return t;
        if (!string.IsNullOrEmpty(LastSignTime)) Log.Error("WinPhoneData.LastSignTime does not parse: " + LastSignTime);
        return DateTime.MinValue;
    }

    public void SetLastSignTime(DateTime time) => LastSignTime = TimeUtils.FormatDateTime(time);

    /// <summary>Wheel plays left at a highest hero level.</summary>
    public int GetRemainPlayCount(int curItemLevel)
    {
        var start = TableManager.GetTable<WinPhoneMiscTbl>() is { list.Count: > 0 } t ? t.list[0].addTurnCountStartLevel : 0;
        // With start level 5, hero level 7 and one play used: 7 + 1 - 5 - 1 = 2. Levels below the
        // start give a negative number, which becomes 0.
        return Math.Max(0, curItemLevel + 1 - start - PlayCount);
    }

    /// <summary>Every sign-in day of the event has been signed.</summary>
    public bool SignInsDone
    {
        get
        {
            var chips = TableManager.GetTable<WinPhoneMiscTbl>()?.GetSignPhoneChipList();
            return chips == null || HasSignCount >= chips.Count;
        }
    }

    /// <summary>Today's sign-in is still to do: not signed today and sign-in days left.</summary>
    public bool CanSignToday => TimeUtils.IsDailyFirst(GetLastSignTime().Ticks) && !SignInsDone;

    /// <summary>Something to do on the event screen: only while the event is open.</summary>
    public bool HasRedPoint(int curItemLevel)
    {
        if (TableManager.GetTable<WinPhoneMiscTbl>()?.IsOpen() != true) return false;
        if (CanSignToday) return true;
        return GetRemainPlayCount(curItemLevel) > 0;
    }
}

public partial class WinPhoneDrawCount
{
    public int Id;
    public int Count;
}

public partial class WinPhoneLZCount
{
    public int id;
    public bool isget;
}

/// <summary>A one-shot countdown advanced by its owner every frame.</summary>
public sealed class Timer
{
    public enum State
    {
        Init = 0,
        Update = 1,
        Over = 2,
    }

    private State _state = State.Init;
    private float _time;
    private Action? _handler;

    public State CurrentState => _state;
    public float TimeLeft => _time;

    public void Start(float time, Action? handler)
    {
        _state = State.Update;
        _time = time;
        _handler = handler;
    }

    /// <summary>
    /// The handler stays stored but cannot fire, because Update works in the Update state alone.
    /// </summary>
    public void Reset()
    {
        _state = State.Init;
        _time = 0;
    }

    public void Update(float deltaTime)
    {
        if (_state != State.Update) return;
        _time -= deltaTime;
        if (_time > 0) return;
        // The state changes before the handler runs, so a handler may call Start again without its
        // new countdown being overwritten.
        _state = State.Over;
        _time = 0;
        _handler?.Invoke();
    }
}
