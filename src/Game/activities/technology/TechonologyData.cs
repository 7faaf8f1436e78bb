/*
 * Keeps the player's progress in expeditions and study skills as plain records in two lists of the
 * same shape. GetData finds an entry by id or adds and saves a new one, so callers need no setup
 * step. newDay resets daily counters according to the table limits, and the Have queries look only
 * at stored states, which the screens change.
 */
using System.Globalization;

namespace MergeLane.Game;

/// <summary>
/// The numbers are stored in player records as StudyState and index TechnologyItem.StateGos, so
/// renumbering would change the meaning of saved data.
/// </summary>
public enum TechnologyItemState
{
    WaitStudy = 0,
    UnderStudy = 1,
    CanReward = 2,
    AlreadyReward = 3,
}

/// <summary>The player's technology tree.</summary>
public partial class TechonologyData
{
    public double ResetLastTotalDays;
    public List<TechonologyItemData> Datas = new();

    /// <summary>The entry of a technology, created (and the record saved) on first use.</summary>
    public TechonologyItemData GetData(int id)
    {
        // Adding entries only after this search fails keeps one entry per id.
        foreach (var d in Datas) if (d.Id == id) return d;
        var item = new TechonologyItemData { Id = id };
        Datas.Add(item);
        DataManager.Instance?.SavePlayerData();
        return item;
    }

    /// <summary>A new day: entries with a daily limit start over; a collected one can be studied again.</summary>
    public void newDay()
    {
        var table = TableManager.GetTable<TechnologyTbl>();
        if (table == null) return;
        foreach (var d in Datas)
        {
            var row = table.GetConfig(d.Id.ToString(CultureInfo.InvariantCulture));
            // Entries without a table row or a daily limit are left as they are.
            if (row == null || row.WatchCount <= 0) continue;
            d.TodayCurrentStudyCount = 0;
            // Other states survive the day change: a study under way keeps running and a finished
            // one can still be collected. Nothing is saved here, so that is left to the caller.
            if (d.StudyState == (int)TechnologyItemState.AlreadyReward) d.StudyState = (int)TechnologyItemState.WaitStudy;
        }
    }

    /// <summary>
    /// Looks at the stored state, not the end time: a study whose time has run out counts as under
    /// way until its state is switched, as TechnologyItem.UpdateTime does.
    /// </summary>
    public bool HaveAward() => Datas.Exists(d => d.StudyState == (int)TechnologyItemState.CanReward);
    public bool HaveStudy() => Datas.Exists(d => d.StudyState == (int)TechnologyItemState.UnderStudy);
}

public partial class TechonologyItemData
{
    public int Id;
    /// <summary>
    /// A TechnologyItemState as a number; a new entry starts at 0, WaitStudy.
    /// </summary>
    public int StudyState;
    /// <summary>
    /// Studies started since the last newDay, counted only for rows with a daily limit.
    /// </summary>
    public int TodayCurrentStudyCount;
    public double LastTotalSeconds;
    /// <summary>
    /// Ticks of the moment the study ends, set by DoStudy and compared with the clock in
    /// UpdateTime.
    /// </summary>
    public long StartTime;
}

/// <summary>The player's study skills.</summary>
public partial class TheStudySkillData
{
    public double ResetLastTotalDays;
    public List<TheStudySkillItemData> Datas = new();

    public TheStudySkillItemData GetData(int id)
    {
        foreach (var d in Datas) if (d.Id == id) return d;
        var item = new TheStudySkillItemData { Id = id };
        Datas.Add(item);
        DataManager.Instance?.SavePlayerData();
        return item;
    }

    /// <summary>
    /// Follows the same rules as the expedition reset, but reads the limits from the study-skill
    /// table.
    /// </summary>
    public void newDay()
    {
        var table = TableManager.GetTable<TheStudySkillTbl>();
        if (table == null) return;
        foreach (var d in Datas)
        {
            var row = table.GetConfig(d.Id.ToString(CultureInfo.InvariantCulture));
            if (row == null || row.WatchCount <= 0) continue;
            d.TodayCurrentStudyCount = 0;
            if (d.StudyState == (int)TechnologyItemState.AlreadyReward) d.StudyState = (int)TechnologyItemState.WaitStudy;
        }
    }

    public bool HaveAward() => Datas.Exists(d => d.StudyState == (int)TechnologyItemState.CanReward);
    public bool HaveStudy() => Datas.Exists(d => d.StudyState == (int)TechnologyItemState.UnderStudy);
    public int GetDataCount() => Datas.Count;
}

public partial class TheStudySkillItemData
{
    public int Id;
    public int StudyState;
    public int TodayCurrentStudyCount;
    public double LastTotalSeconds;
}
