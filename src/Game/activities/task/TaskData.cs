using System.Text.Json.Serialization;
using MergeLane.Engine;

namespace MergeLane.Game;

public enum ETaskTabType
{
    DailyTask = 1,
    Archivement = 2,
    Bonus = 3,
}

/// <summary>The player's progress on the daily tasks and achievements.</summary>
public partial class TaskData
{
    public List<TaskItemData> Tasks = new();

    /// <summary>The entry of a goal, created at count 0 the first time it is asked for.</summary>
    public TaskItemData GetTask(string taskId)
    {
        foreach (var t in Tasks) if (t.TaskId == taskId) return t;
        var item = new TaskItemData { TaskId = taskId, Count = 0, Rewarded = false };
        Tasks.Add(item);
        return item;
    }

    /// <summary>Counts an event for every goal of its kind that is not finished yet, then saves.</summary>
    public void AddTaskCount(ETaskType taskType, int count) => Count(taskType, count, add: true);

    /// <summary>Sets the count of every unfinished goal of a kind, then saves.</summary>
    public void SetTaskCount(ETaskType taskType, int count) => Count(taskType, count, add: false);

    private void Count(ETaskType taskType, int count, bool add)
    {
        var table = TableManager.GetTable<TaskTbl>();
        if (table != null)
        {
            foreach (var row in table.list)
            {
                if (row.taskType != (int)taskType) continue;
                var item = GetTask(row.taskId);
                if (item.Finished) continue;
                var value = add ? (long)item.Count + count : count;
                item.Count = (int)Math.Clamp(Math.Min(value, row.needCount), int.MinValue, int.MaxValue);
            }
        }
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>Some goal is finished and not rewarded.</summary>
    public bool ShowRedPoint()
    {
        foreach (var t in Tasks) if (t.Finished && !t.Rewarded) return true;
        return false;
    }

    /// <summary>Daily goals start over; achievements and bonus goals keep their state.</summary>
    public void ResetDailyTask()
    {
        foreach (var t in Tasks)
            if (t.Config is { tabType: (int)ETaskTabType.DailyTask }) t.Reset();
    }
}

public partial class TaskItemData
{
    public string TaskId = "";
    public int Count;
    public bool Rewarded;

    private TaskConfig? _config;

    [JsonIgnore]
    public TaskConfig? Config
    {
        get
        {
            if (_config == null)
            {
                _config = TableManager.GetTable<TaskTbl>()?.GetConfig(TaskId);
                if (_config == null) Log.Error("没有找到id为" + TaskId + "的" + nameof(TaskConfig) + "数据");
            }
            return _config;
        }
    }

    [JsonIgnore]
    public bool Finished => Config != null && Count >= Config.needCount;

    public void Reset()
    {
        Count = 0;
        Rewarded = false;
    }
}

/// <summary>A chain of comparisons: the first that tells two items apart decides.</summary>
public sealed class Sort<T> : IComparer<T>
{
    private readonly List<Comparison<T>> _comparers;

    private Sort(IEnumerable<Comparison<T>> comparers) { _comparers = new List<Comparison<T>>(comparers); }

    public static Sort<T> By(params Comparison<T>[] comparers) => new(comparers);
    public static Sort<T> By(IEnumerable<Comparison<T>> comparers) => new(comparers);

    public int Compare(T? x, T? y)
    {
        foreach (var c in _comparers)
        {
            var r = c(x!, y!);
            if (r != 0) return r;
        }
        return 0;
    }
}
