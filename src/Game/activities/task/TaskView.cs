/*
 * Lists the goals of the chosen tab and lets the player claim finished ones. OnEnter gathers the
 * goal entries of the player's TaskData into _allList; InitGrid picks those to show into
 * _currentList and clones one row for each, while BindTab sets the tab highlights and red points.
 * Both lists hold the record's own TaskItemData objects, so a claim in TaskGridItem changes the
 * player's record directly. A row gets BindValue as its reward action and calls it to have the
 * list rebuilt. After opening, the list is filled by SetIndex with a short delay.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The task screen "ui_task": daily goals, achievements and bonus goals in tabs. Per tab and kind of event one goal
/// of its chain is shown; a finished goal is claimed once, a goal in progress can send the player where it counts.
/// </summary>
public sealed partial class TaskView : UIBase
{
    public Button? CloseBtn;
    public Transform? Grid;
    public GameObject? TaskTemp;
    public ScrollRect? Scroll;
    public List<TaskTab> Tabs = new();

    private readonly List<TaskGridItem> _taskList = new();
    private List<TaskItemData>? _allList;
    private readonly List<TaskItemData> _currentList = new();
    private PlayerData? _player;
    /// <summary>
    /// The player that _allList was built from; OnEnter compares it with the current one to notice
    /// a reloaded record.
    /// </summary>
    private PlayerData? _listOwner;
    private ETaskTabType _tabType = ETaskTabType.DailyTask;

    public ETaskTabType TabType => _tabType;
    public IReadOnlyList<TaskItemData> CurrentList => _currentList;
    public IReadOnlyList<TaskGridItem> Rows => _taskList;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
        foreach (var tab in Tabs)
        {
            var type = tab.TabType;
            tab.Button?.OnClick.AddListener(() =>
            {
                switch (type)
                {
                    case ETaskTabType.DailyTask: ClickDaily(); break;
                    case ETaskTabType.Archivement: ClickArchivement(); break;
                    default: ClickBonus(); break;
                }
            });
        }
    }

    public override void OnEnter(object[] obj)
    {
        _tabType = ETaskTabType.DailyTask;
        _player = TaskRules.Player;
        if (_player == null)
        {
            Log.Error("ui_task opened before the player record was loaded");
            return;
        }
        // the goals are the record's own entries: a record loaded again since the last opening gets a new list
        if (_allList == null || _listOwner != _player)
        {
            _listOwner = _player;
            _allList = new List<TaskItemData>();
            var table = TableManager.GetTable<TaskTbl>();
            // GetTask adds a missing entry to the record at count 0, so goals new in the table
            // show up for existing players too.
            if (table != null)
                foreach (var row in table.list) _allList.Add(_player.TaskData.GetTask(row.taskId));
        }
        // Scrolling stays off until SetIndex has filled the list 0.1 seconds later. The tabs are
        // bound at once, so highlights and red points do not wait for it.
        if (Scroll != null) Scroll.Enabled = false;
        DelayRun(SetIndex, 0.1f);
        BindTab();
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>Fills the list once the view has been laid out.</summary>
    public void SetIndex()
    {
        if (Scroll != null) Scroll.Enabled = true;
        InitGrid();
        BindTab();
        if (Grid != null) Grid.AnchoredPosition = new Vector2(Grid.AnchoredPosition.X, 0);
    }

    /// <summary>Refresh after a claim.</summary>
    public void BindValue()
    {
        // Unlike SetIndex and Switch, this leaves Grid's position alone, so a claim does not throw
        // the player back to the top.
        InitGrid();
        BindTab();
    }

    /// <summary>
    /// Shows one goal per tab and kind of event. Going from the largest sort down, the first goal
    /// whose predecessor is claimed, or that has none, takes the place. In a chain A, B, C with
    /// sort 1, 2, 3 and A claimed, C is passed over because B is unclaimed, B is shown, and A is
    /// skipped because its kind is already there. Once the whole chain is claimed, C stays as a
    /// claimed row.
    /// </summary>
    public void InitGrid()
    {
        _currentList.Clear();
        if (_allList == null) return;
        // Has to run before the loop, which takes the first goal that fits; in ascending order the
        // start of each chain would win.
        SortAllList();
        foreach (var g in _allList)
        {
            var cfg = g.Config;
            if (cfg == null || cfg.tabType != (int)_tabType) continue;
            if (_currentList.Any(c => c.Config?.taskType == cfg.taskType)) continue;
            if (string.IsNullOrEmpty(cfg.preTaskId))
            {
                _currentList.Add(g);
                continue;
            }
            // Searched in the full list, so a predecessor is found even if it belongs to another
            // tab or is not shown.
            var pre = _allList.FirstOrDefault(a => a.TaskId == cfg.preTaskId);
            if (pre == null) Log.Error("没有找到id为" + cfg.preTaskId + "的" + nameof(TaskConfig) + "数据");
            else if (pre.Finished && pre.Rewarded) _currentList.Add(g);
        }
        SortCurrentList();

        // Rows are not reused: each call destroys the old ones and clones new ones, so a reference
        // to a row is stale after a rebuild.
        for (var i = _taskList.Count - 1; i >= 0; i--) GameObject.Destroy(_taskList[i].GameObject);
        _taskList.Clear();
        if (TaskTemp == null || Grid == null) return;
        foreach (var goal in _currentList)
        {
            var go = GameObject.Instantiate(TaskTemp, Grid);
            go.SetActive(true);
            var row = go.GetComponent<TaskGridItem>()!;
            row.Init(goal, BindValue);
            _taskList.Add(row);
        }
        Grid.GetComponent<VerticalLayoutGroup>()?.Rebuild();
    }

    /// <summary>Larger <c>sort</c> first.</summary>
    public void SortAllList() => _allList?.Sort((a, b) => (b.Config?.sort ?? 0).CompareTo(a.Config?.sort ?? 0));

    /// <summary>Claimable first, then in progress, claimed last; ties by ascending <c>sort</c>.</summary>
    public void SortCurrentList() => _currentList.Sort(CurrentOrder);

    /// <summary>
    /// False sorts before true: comparing a with b puts unclaimed goals first, and the swapped b
    /// with a puts finished ones first. A later rule is asked only when the earlier ones tie.
    /// </summary>
    public static readonly Sort<TaskItemData> CurrentOrder = Sort<TaskItemData>.By(
        (a, b) => a.Rewarded.CompareTo(b.Rewarded),
        (a, b) => b.Finished.CompareTo(a.Finished),
        (a, b) => (a.Config?.sort ?? 0).CompareTo(b.Config?.sort ?? 0));

    public void BindTab()
    {
        var audit = SDKManager.Instance?.InAudit == true;
        foreach (var tab in Tabs)
        {
            // Looks at all goals of the tab rather than at _currentList, which holds only the open
            // tab and one goal per kind.
            var canReward = _allList != null && _allList.Any(g =>
                g.Config?.tabType == (int)tab.TabType && g.Finished && !g.Rewarded);
            tab.BindValue(tab.TabType == _tabType, canReward);
            if (tab.TabType == ETaskTabType.Bonus) tab.GameObject.SetActive(!audit);
        }
    }

    public void ClickDaily() => Switch(ETaskTabType.DailyTask);
    public void ClickArchivement() => Switch(ETaskTabType.Archivement);
    public void ClickBonus() => Switch(ETaskTabType.Bonus);

    private void Switch(ETaskTabType type)
    {
        // A click on the open tab does nothing, so its scroll position is kept.
        if (_tabType == type) return;
        _tabType = type;
        InitGrid();
        BindTab();
        if (Grid != null) Grid.AnchoredPosition = new Vector2(Grid.AnchoredPosition.X, 0);
    }

    public void ClickClose() => UIManager.Instance?.CloseUI(null);
}

/// <summary>A tab of the task screen.</summary>
public sealed partial class TaskTab : UIItemBase
{
    public ETaskTabType TabType;
    public Button? Button;
    public GameObject? SelectedObj, CanRewardObj;
    public Text? showText;

    public void BindValue(bool selected, bool canReward)
    {
        SelectedObj?.SetActive(selected);
        CanRewardObj?.SetActive(canReward);
        if (showText != null) showText.Color = selected ? Ui.TextWhite : Ui.TextBrown;
        if (showText != null) showText.OutlineColor = selected ? Ui.OutlineBrown : Color.Clear;
    }
}

/// <summary>One goal row of the task screen.</summary>
public sealed partial class TaskGridItem : UIItemBase
{
    public Text? TaskDes, RewardName, ProgressNum;
    public Image? RewardIcon;
    public Slider? Progress;
    public Button? GetBtn, GotoBtn;
    public GameObject? Rewarded;

    /// <summary>
    /// The record's own entry, not a copy: setting Rewarded on it is what marks the goal claimed.
    /// </summary>
    private TaskItemData? _itemData;
    private TaskConfig? _config;
    private PlayerData? _player;
    private Action? _rewardAction;
    private bool _wired;

    public TaskItemData? ItemData => _itemData;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    /// <summary>
    /// Adds the click listeners once, though both Awake and Init call it; a second set would run
    /// each click twice. The flag is set even when the buttons are still null, so a call made
    /// before they are assigned uses up the wiring.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        GetBtn?.OnClick.AddListener(OnClickGetAward);
        GotoBtn?.OnClick.AddListener(OnClickGoto);
    }

    /// <summary>
    /// A clone has buttons of its own, so the flag is cleared and the next Wire call gives them
    /// listeners.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _wired = false;
    }

    public void Init(TaskItemData itemData, Action rewardAction)
    {
        Wire();
        _itemData = itemData;
        _config = itemData.Config;
        _player = TaskRules.Player;
        _rewardAction = rewardAction;
        BindValue();
    }

    public void BindValue()
    {
        var item = _itemData;
        var cfg = _config;
        if (item == null || cfg == null) return;
        if (RewardName != null) RewardName.Value = cfg.rewardName;
        if (TaskDes != null) TaskDes.Value = cfg.desc;
        // A goal that needs nothing shows a full bar and avoids a division by zero; otherwise 3 of
        // 10 gives 0.3.
        if (Progress != null) Progress.Value = cfg.needCount > 0 ? (float)item.Count / cfg.needCount : 1f;
        if (ProgressNum != null)
            ProgressNum.Value = LocalizationManager.GetStringFormat("task_progress", Utils.GetString(item.Count), Utils.GetString(cfg.needCount));
        if (RewardIcon != null)
        {
            // The atlas is asked first and the loose assets only when it has no such sprite.
            RewardIcon.Sprite = AtlasManager.Instance?.GetSprite(cfg.rewardIcon) ?? Assets.GetSprite(cfg.rewardIcon);
            if (RewardIcon.Sprite == null) Log.Error("sprite not found: " + cfg.rewardIcon);
            // Review mode fixes the icon at 60 by 60; otherwise the sprite's own size replaces the
            // 80 by 80 of the template.
            if (SDKManager.Instance?.InAudit == true) RewardIcon.Transform.SizeDelta = new Vector2(60, 60);
            else if (RewardIcon.Sprite != null) RewardIcon.SetNativeSize();
        }
        CheckBtnStates();
    }

    public void CheckBtnStates()
    {
        var item = _itemData;
        var cfg = _config;
        if (item == null || cfg == null) return;
        if (item.Rewarded)
        {
            Extension.SetGary(RewardIcon);
            Rewarded?.SetActive(true);
            Extension.Hide(GetBtn);
            Extension.Hide(GotoBtn);
            return;
        }
        Extension.SetNormal(RewardIcon);
        Rewarded?.SetActive(false);
        // Claimed goals returned above, so exactly one case is left for each button: claim when
        // the count is reached, go when it is not.
        var done = item.Count >= cfg.needCount;
        GetBtn?.GameObject.SetActive(done);
        GotoBtn?.GameObject.SetActive(!done);
    }

    public void OnClickGetAward()
    {
        var item = _itemData;
        var cfg = _config;
        var player = _player;
        if (item == null || cfg == null || player == null) return;
        if (item.Count < cfg.needCount)
        {
            TipsView.ShowByKey("task_cannotreward");
            return;
        }
        if (item.Rewarded)
        {
            TipsView.ShowByKey("task_rewarded");
            return;
        }
        switch (cfg.rewardType)
        {
            case 3:
                // Claim comes first and the Save last. For a daily goal Claim already saves
                // through AddTaskCount, before the energy is added, so the later Save is needed to
                // store the payout.
                Claim(player, item, cfg);
                // The sum is made in long and clamped, so energy near int.MaxValue stops there
                // instead of wrapping to a negative number.
                if (cfg.rewardCount > 0) player.Energy = (int)Math.Clamp((long)player.Energy + cfg.rewardCount, int.MinValue, int.MaxValue);
                TaskRules.Save();
                UIManager.Instance?.ShowUI("ui_reward", ERewardType.Energy, cfg.rewardCount);
                break;
            case 2:
                Claim(player, item, cfg);
                if (cfg.rewardCount > 0) player.AddGold(cfg.rewardCount);
                TaskRules.Save();
                UIManager.Instance?.ShowUI("ui_reward", ERewardType.Gold, cfg.rewardCount);
                break;
            case 1:
                // For money the goal is marked only when ui_getmoney calls back. The action is
                // passed twice, and the Rewarded test makes a second run do nothing, so experience
                // and the daily count are given once.
                Action done = () =>
                {
                    if (item.Rewarded) return;
                    Claim(player, item, cfg);
                    TaskRules.Save();
                };
                UIManager.Instance?.ShowUI("ui_getmoney", cfg.rewardCount, EGetMoneyType.Task, null!, done, done);
                break;
            default:
                // The goal stays unclaimed, since Claim is not called for an unknown reward type.
                Log.Warning($"task {cfg.taskId} has reward type {cfg.rewardType}, which gives nothing");
                break;
        }
        // Leads to TaskView.InitGrid, which destroys this very row, so nothing that uses the row
        // may follow.
        _rewardAction?.Invoke();
    }

    /// <summary>Marks a goal rewarded with its experience and, for a daily goal, the count of daily goals.</summary>
    private static void Claim(PlayerData player, TaskItemData item, TaskConfig cfg)
    {
        player.AddExp(ELevelUpExpType.Task);
        item.Rewarded = true;
        // Feeds the goals that count claimed daily goals. AddTaskCount caps them at their
        // needCount and leaves finished ones alone.
        if (cfg.tabType == (int)ETaskTabType.DailyTask) player.TaskData.AddTaskCount(ETaskType.DailyTask, 1);
    }

    public void OnClickGoto()
    {
        var cfg = _config;
        if (cfg == null) return;
        var ui = UIManager.Instance;
        if (!string.IsNullOrEmpty(cfg.window))
        {
            // The view is looked up before it is shown, so a wrong window name in the table ends
            // in a log entry and the task screen stays open.
            if (ui != null && !ui.HasView(cfg.window))
            {
                Log.Error(string.Format("ui not exist : {0}", cfg.window));
                return;
            }
            ui?.ShowUI(cfg.window);
            return;
        }
        // Goals without a window send the player to the home screen, and the feed and banner ads
        // are closed on the way.
        ui?.ReturnHome();
        SDKManager.Instance?.CloseFeedAd();
        SDKManager.Instance?.CloseBannerAd();
    }
}

internal static class TaskRules
{
    /// <summary>
    /// Null until a player record is loaded; TaskView.OnEnter and OnClickGetAward test for that
    /// before they use it.
    /// </summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static void Save() => DataManager.Instance?.SavePlayerData();
}
