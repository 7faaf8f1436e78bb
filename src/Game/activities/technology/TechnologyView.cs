/*
 * Runs timed studies, each row being a small state machine whose state is kept in the player's
 * data. The view creates one row per table entry on the first opening and binds the same rows
 * again on later ones. In a row, BindValue finds the id and config, SetState brings the stored
 * state to the screen, and a one-second timer calls UpdateTime. DoStudy stores the end time,
 * UpdateTime makes the row collectable once that time is reached, and GetReward pays and picks the
 * next state. State changes pass through the ItemState setter, which shows the matching object and
 * saves. BindValue has to come first, since the other steps depend on ID and Config.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The expedition screen "ui_technology": one timed study per row of the technology table. A study runs in real
/// time (its end time is stored, so it goes on while the game is closed) and then pays energy or money.
/// </summary>
public sealed class TechnologyUIBase : UIBase
{
    public GameObject? technoItemGo;
    public Transform? ContentTrans;
    public Button? CloseBtn;
    public ScrollRect? Scroll;
    public Animator? Anima;

    /// <summary>
    /// Filled through Ui.CreateRows. SetIndex and CreateItems both take a non-empty list to mean
    /// that the rows exist.
    /// </summary>
    private readonly List<TechnologyItem> _items = new();

    public IReadOnlyList<TechnologyItem> Items => _items;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
    }

    public override void OnEnter(object[] obj)
    {
        Closing = false;
        Anima?.Play("popIn");
        if (Scroll != null) Scroll.Enabled = false;
        SDKManager.Instance?.PlayBannerAd();
        // SetIndex turns scrolling back on, so the list stays still until the delay has passed.
        DelayRun(SetIndex, 0.2f);
    }

    public void SetIndex()
    {
        if (Scroll != null) Scroll.Enabled = true;
        if (_items.Count > 0)
        {
            // entries stay between openings; their per-second timers stopped when the view was hidden
            foreach (var item in _items) item.BindValue();
            return;
        }
        CreateItems();
    }

    public void CreateItems()
    {
        // The method is public, so it tests the list itself: a direct second call adds no
        // duplicate rows.
        if (_items.Count > 0 || technoItemGo == null || ContentTrans == null) return;
        var table = TableManager.GetTable<TechnologyTbl>();
        if (table == null)
        {
            Log.Error("Technology 表没有数据");
            return;
        }
        // The row names matter beyond display: BindValue reads each row's id back out of its
        // object name.
        Ui.CreateRows(technoItemGo, ContentTrans, table.list.Count, "TechnologyItem", _items, (item, _) => item.BindValue());
    }

    public void ClickClose()
    {
        if (CloseAnimated(Anima) && Scroll != null) Scroll.Enabled = false;
    }

    // ---- screen ----

    public static TechnologyUIBase Build(Transform viewsRoot)
    {
        var view = Ui.View<TechnologyUIBase>(viewsRoot, "ui_technology");
        var panelImg = Ui.Popup(view.Transform, "view_title_technology", w: 680, h: 1120, y: -10);
        var panel = panelImg.Transform;
        view.Anima = panelImg.GetComponent<Animator>();
        Ui.KeyLabel(panel, "Tips", "tech_tips", 26, Ui.TextBrown, w: 600, h: 40, y: 468);
        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 630, h: 900, y: -44);
        frame.Type = ImageType.Sliced;
        view.Scroll = Ui.ScrollList(frame.Transform, "Scroll", w: 610, h: 880, x: 0, y: 0, content: out var content, spacing: 10);
        view.ContentTrans = content;
        // Kept under the panel, outside the scrolled content, so the pattern takes up no place
        // among the rows.
        view.technoItemGo = TechnologyItem.BuildTemplate(panel);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One expedition: waiting, under way, ready to collect, or done for the day.</summary>
public sealed class TechnologyItem : UIItemBase
{
    /// <summary>
    /// Seconds between two comparisons of the row with its stored state, used by Update.
    /// </summary>
    public const float StateUpdateCd = 2f;

    /// <summary>
    /// Indexed by the numeric value of TechnologyItemState. The order set in BuildTemplate and the
    /// order of the enum have to agree, or a row shows the wrong button.
    /// </summary>
    public GameObject[] StateGos = Array.Empty<GameObject>();
    public Button? StudyBtn, StudingBtn, CanReward;
    public GameObject? ADIcon;
    public Image? Icon, awardTypeIcon;
    public Text? desc, LeaveTime, earningValue, CountText;
    public Slider? Progress;

    /// <summary>
    /// The state on screen. It is written by the ItemState setter alone, and the click handlers
    /// test it before they act.
    /// </summary>
    private TechnologyItemState _techItemState;
    public int ID;
    public TechnologyConfig? Config;
    private float stateTimer;
    private readonly float stateUpdateCd = StateUpdateCd;
    /// <summary>
    /// Handle of the one-second timer. Null means that none is running, and StartTimer refuses to
    /// start another while it is set.
    /// </summary>
    private Coroutine? _timer;
    private bool _wired;

    public bool TimerRunning => _timer != null;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        StudyBtn?.OnClick.AddListener(StartStudy);
        StudingBtn?.OnClick.AddListener(ClickStuding);
        CanReward?.OnClick.AddListener(GetReward);
    }

    /// <summary>
    /// Besides the listener flag, the timer handle is dropped: a coroutine of the source object
    /// does not belong to the clone, and a leftover handle would keep StartTimer from starting one.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _wired = false;
        _timer = null;
    }

    /// <summary>
    /// If the handle survived, StartTimer would take the ended timer for a running one at the next
    /// opening, and the countdown would stand still.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        _timer = null; // coroutines end with the object's visibility
    }

    private static PlayerData? Player => UpgradeScreens.Player;

    /// <summary>The stored entry of this expedition (created on first use).</summary>
    public TechonologyItemData? ItemData => Player?.TechData.GetData(ID);

    /// <summary>
    /// The setter updates the screen first and the stored entry second. It saves only when the
    /// stored value differs, so the regular SetState calls from Update do not write a save each
    /// time.
    /// </summary>
    public TechnologyItemState ItemState
    {
        get => _techItemState;
        set
        {
            _techItemState = value;
            // Exactly the object whose index equals the state is shown: value 2 activates
            // StateGos[2] and hides the rest.
            for (var i = 0; i < StateGos.Length; i++) StateGos[i]?.SetActive(i == (int)value);
            var data = ItemData;
            if (data == null) return;
            if (data.StudyState == (int)value) return;
            data.StudyState = (int)value;
            UpgradeScreens.Save();
        }
    }

    /// <summary>
    /// Safe to repeat, and used for that at each opening. SetState comes before UpdateSomeUI
    /// because the time label and the bar depend on the state; the timer comes last because its
    /// tick needs Config and the state.
    /// </summary>
    public void BindValue()
    {
        Wire();
        ID = Utils.GetPureNumberByString(GameObject.Name);
        Config = TableManager.GetTable<TechnologyTbl>()?.GetConfig(ID.ToString(CultureInfo.InvariantCulture));
        if (Config == null) Log.Error("没有找到id为" + ID + "的" + nameof(TechnologyConfig) + "数据");
        SetState();
        UpdateSomeUI();
        StartTimer();
    }

    private void StartTimer()
    {
        // A hidden row starts no timer; the BindValue call at the next opening tries again.
        if (_timer != null || !IsActiveAndEnabled) return;
        // Started for a row in any state: on a row that is not under way, the first tick of
        // UpdateTime stops it.
        _timer = Repeat(0f, 1f, UpdateTime);
    }

    /// <summary>
    /// Clears the field before stopping, so TimerRunning is already false when StopCoroutine is
    /// called.
    /// </summary>
    private void StopTimer()
    {
        if (_timer == null) return;
        var t = _timer;
        _timer = null;
        StopCoroutine(t);
    }

    /// <summary>
    /// Reads the stored state, corrects it where needed and applies it. The correction is written
    /// back by the setter, so a bad value is normally reported once and not at every pass.
    /// </summary>
    public void SetState()
    {
        var data = ItemData;
        if (data == null) return;
        var s = data.StudyState;
        // Valid values run from 0 to AlreadyReward. A stored -1 or 9 is logged and treated as 0,
        // which also keeps a row from ending up with no state object shown.
        if (s < 0 || s > (int)TechnologyItemState.AlreadyReward)
        {
            Log.Error("expedition " + ID + " has an unknown state " + s + "; it waits for a new study");
            s = 0;
        }
        // a row waiting for a study that today's limit no longer allows is done for today
        if (s == (int)TechnologyItemState.WaitStudy && Config is { } cfg && AfterReward(cfg, data) == TechnologyItemState.AlreadyReward)
            s = (int)TechnologyItemState.AlreadyReward;
        UpdateState(s);
    }

    /// <summary>
    /// Casts without a range test; SetState has already brought the value into range when it calls
    /// this.
    /// </summary>
    public void UpdateState(int currentState) => ItemState = (TechnologyItemState)currentState;

    /// <summary>
    /// Polls the stored entry a little more than every two seconds, so a state or count changed
    /// outside this row reaches the screen while it is open.
    /// </summary>
    protected override void Update()
    {
        stateTimer += Time.deltaTime;
        if (stateTimer <= stateUpdateCd) return;
        stateTimer = 0;
        SetState();
        UpdateCount();
    }

    public void UpdateSomeUI()
    {
        var cfg = Config;
        if (cfg == null) return;
        Ui.SetText(desc, cfg.Desc);
        // Any award type other than 0 means money; 0 means energy. GetReward makes the same split,
        // so icon and payment have to change together.
        if (cfg.AwardType != 0)
        {
            UpgradeScreens.SetSprite(awardTypeIcon, UpgradeScreens.InAudit ? "ui_icon_zs" : "ui_icon_hb_1");
            Ui.SetText(earningValue, cfg.AwardCount.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            UpgradeScreens.SetSprite(awardTypeIcon, "ui_icon_ft_1");
            Ui.SetText(earningValue, Utils.GetString(cfg.AwardCount));
        }
        ADIcon?.SetActive(cfg.LookAdvertising == 1);
        UpgradeScreens.SetSprite(Icon, cfg.IconName);
        // Writes the full duration, not the time left. For a study under way, the next tick of
        // UpdateTime replaces it and also corrects the bar, which is set to empty below.
        Ui.SetText(LeaveTime, TimeUtils.GetCountDownTime(cfg.PerNeedTime));
        LeaveTime?.GameObject.SetActive(_techItemState is not (TechnologyItemState.CanReward or TechnologyItemState.AlreadyReward));
        Ui.SetBar(Progress, _techItemState == TechnologyItemState.CanReward ? 1f : 0f);
        UpdateCount();
    }

    private void UpdateCount()
    {
        var cfg = Config;
        if (CountText == null || cfg == null) return;
        var data = ItemData;
        // A WatchCount of 0 means no daily limit, and then there is nothing to count.
        CountText.GameObject.SetActive(cfg.WatchCount > 0 && data != null);
        // Shows studies left and the limit: with a limit of 3 and one study begun, the numbers are
        // 2 and 3. Math.Max keeps the first from going below 0 when the stored count exceeds the
        // limit.
        if (cfg.WatchCount > 0 && data != null)
            CountText.Value = LocalizationManager.GetStringFormat("tech_count", Math.Max(0, cfg.WatchCount - data.TodayCurrentStudyCount), cfg.WatchCount);
    }

    /// <summary>Once a second while under way: progress, time left, and the switch to collectable.</summary>
    public void UpdateTime()
    {
        var cfg = Config;
        var data = ItemData;
        // The timer ends itself once the row leaves the under-way state, whoever changed it.
        if (_techItemState != TechnologyItemState.UnderStudy || cfg == null || data == null)
        {
            StopTimer();
            return;
        }
        // StartTime holds the moment the study ends, despite its name. The clamp is needed because
        // the DateTime constructor throws on ticks outside its range, which a damaged save could
        // contain.
        var end = new DateTime(Math.Clamp(data.StartTime, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
        var r = Utils.DateDiffSecond(end, Services.Clock.Now);
        var total = cfg.PerNeedTime;
        // Share of the time already spent: with 600 seconds in total and 150 left, (600 - 150) /
        // 600 gives 0.75. A duration of 0 counts as finished and avoids a division by zero.
        var progress = total > 0 ? (float)(total - r) / total : 1f;
        Ui.SetBar(Progress, progress);
        if (r > 0)
        {
            LeaveTime?.GameObject.SetActive(true);
            // The cap keeps a very large remainder from overflowing in the cast to int.
            Ui.SetText(LeaveTime, TimeUtils.GetCountDownTime((int)Math.Min(r, int.MaxValue)));
            return;
        }
        LeaveTime?.GameObject.SetActive(false);
        // Reached when no seconds are left, including a study that ended while the game was
        // closed: the first tick after opening makes it collectable.
        SetCanReward();
        StopTimer();
    }

    public void SetCanReward()
    {
        ItemState = TechnologyItemState.CanReward;
        Ui.SetBar(Progress, 1f);
    }

    /// <summary>
    /// Handles the click and leaves the actual start to DoStudy, which runs at once or as the
    /// callback of a video.
    /// </summary>
    public void StartStudy()
    {
        var cfg = Config;
        var data = ItemData;
        if (cfg == null || data == null) return;
        if (_techItemState != TechnologyItemState.WaitStudy) return;
        // The limit is tested before the video is requested, so no one watches one for a study
        // that cannot start.
        if (cfg.WatchCount > 0 && data.TodayCurrentStudyCount >= cfg.WatchCount)
        {
            TipsView.Show(LocalizationManager.GetString("leftcountNoEnough"));
            return;
        }
        if (cfg.LookAdvertising == 1)
        {
            SDKManager.Instance?.PlayVideoAd(AdType.Technology, DoStudy);
            return;
        }
        DoStudy();
    }

    /// <summary>
    /// Tests everything again because the video callback can come much later than the click. The
    /// stored state decides here, not the one on screen.
    /// </summary>
    public void DoStudy()
    {
        var cfg = Config;
        var data = ItemData;
        if (cfg == null || data == null) return;
        // a video answer that arrives after the study was started another way starts nothing twice
        if (data.StudyState != (int)TechnologyItemState.WaitStudy) return;
        // The day's count goes up at the start of a study, not at its collection; GetReward and
        // AfterReward rely on that. Rows without a limit leave it alone.
        if (cfg.WatchCount > 0 && data.TodayCurrentStudyCount < cfg.WatchCount) data.TodayCurrentStudyCount += 1;
        // Stores the end as ticks: a 600-second study begun at 10:00:00 stores 10:10:00. This has
        // to precede the state change, because the setter saves, and an old end time saved with
        // the new state would make the study collectable at once.
        data.StartTime = Services.Clock.Now.AddSeconds(Math.Max(0, cfg.PerNeedTime)).Ticks;
        ItemState = TechnologyItemState.UnderStudy;
        Ui.SetBar(Progress, 0f);
        UpdateCount();
        // Has to follow the state change; a tick that still saw the waiting state would stop the
        // timer again.
        StartTimer();
        UpgradeScreens.Save();
    }

    public void ClickStuding() => TipsView.ShowByKey("now_studing");

    /// <summary>After a collection: ready for the next study, or done for today when the day's studies are used up.</summary>
    public static TechnologyItemState AfterReward(TechnologyConfig cfg, TechonologyItemData data) =>
        cfg.WatchCount > 0 && data.TodayCurrentStudyCount >= cfg.WatchCount ? TechnologyItemState.AlreadyReward : TechnologyItemState.WaitStudy;

    public void GetReward()
    {
        var cfg = Config;
        var data = ItemData;
        var player = Player;
        if (cfg == null || data == null || player == null) return;
        if (_techItemState != TechnologyItemState.CanReward) return;
        LeaveTime?.GameObject.SetActive(true);
        // The comparison is strict because the running study is already counted: with a limit of
        // 3, the third study is collected at a count of 3. A count above the limit pays nothing
        // and closes the row for the day.
        if (cfg.WatchCount != 0 && data.TodayCurrentStudyCount > cfg.WatchCount)
        {
            ItemState = TechnologyItemState.AlreadyReward;
            return;
        }
        UpgradeScreens.MaybeInteractionAd(player);
        if (cfg.AwardType != 0)
        {
            // For money, the row moves on when the money screen calls back, and until then it
            // stays collectable. The same action is given for both callback arguments, so either
            // one leads to the same next state.
            Action back = () =>
            {
                ItemState = AfterReward(cfg, data);
                UpdateSomeUI();
            };
            UIManager.Instance?.ShowUI("ui_getmoney", cfg.AwardCount, EGetMoneyType.Tech, null!, back, back);
            return;
        }
        player.AddEnergy(cfg.AwardCount);
        UIManager.Instance?.ShowUI("ui_reward", ERewardType.Energy, cfg.AwardCount);
        // Energy is paid directly, so the state changes at once. UpdateSomeUI follows it because
        // the label and bar depend on the new state.
        ItemState = AfterReward(cfg, data);
        UpdateSomeUI();
        UpgradeScreens.Save();
    }

    public bool HaveAward() => _techItemState == TechnologyItemState.CanReward;

    internal static GameObject BuildTemplate(Transform parent)
    {
        const float w = 600, h = 176;
        var bg = Ui.Image(parent, "technoItemGo", "ui_panel_item", w: w, h: h);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<TechnologyItem>();

        Ui.Image(t, "IconSlot", "ui_slot", w: 118, h: 118, x: -228, y: 14);
        item.Icon = Ui.Image(t, "Icon", "ui_icon_tech_1", w: 100, h: 100, x: -228, y: 14);
        item.Icon.PreserveAspect = true;
        item.CountText = Ui.Label(t, "CountText", "", 20, Ui.TextBrown, w: 140, h: 28, x: -228, y: -64);

        item.desc = Ui.Label(t, "desc", "", 21, Ui.TextDark, w: 316, h: 40, x: -2, y: 48, align: TextAnchor.MiddleLeft);
        item.awardTypeIcon = Ui.Image(t, "awardTypeIcon", "ui_icon_ft_1", w: 40, h: 40, x: -136, y: -2);
        item.awardTypeIcon.PreserveAspect = true;
        item.earningValue = Ui.Label(t, "earningValue", "", 26, Ui.TextRed, w: 160, h: 36, x: -30, y: -2, align: TextAnchor.MiddleLeft);
        item.LeaveTime = Ui.Label(t, "LeaveTime", "", 24, Ui.TextBrown, w: 170, h: 32, x: 50, y: -2, align: TextAnchor.MiddleRight);
        item.Progress = Ui.Bar(t, "Progress", w: 290, h: 24, x: -12, y: -48, inset: new Vector2(8, 8), startFull: true);

        // one object per state, at the right of the row
        var states = new GameObject[4];
        var wait = Ui.Node(t, "WaitStudy", w: 160, h: 120, x: 222);
        item.StudyBtn = Ui.Button(wait.Transform, "StudyBtn", "ui_btn_green", w: 136, h: 80,
            label: LocalizationManager.GetString("tech_study"), fontSize: 28);
        // A child of the study button, so it disappears together with the waiting state;
        // UpdateSomeUI shows it for rows that require a video.
        item.ADIcon = Ui.Image(item.StudyBtn.Transform, "ADIcon", "ui_icon_video", w: 40, h: 40, x: -56, y: 30).GameObject;
        states[0] = wait;
        var under = Ui.Node(t, "UnderStudy", w: 160, h: 120, x: 222);
        item.StudingBtn = Ui.Button(under.Transform, "StudingBtn", "ui_btn_blue", w: 136, h: 80,
            label: LocalizationManager.GetString("tech_studing"), fontSize: 28);
        states[1] = under;
        var reward = Ui.Node(t, "CanRewardObj", w: 160, h: 120, x: 222);
        item.CanReward = Ui.Button(reward.Transform, "CanReward", "ui_btn_orange", w: 136, h: 80,
            label: LocalizationManager.GetString("lbl_get"), fontSize: 30);
        Ui.Image(item.CanReward.Transform, "RedPoint", "ui_red_point", w: 30, h: 30, x: 60, y: 32);
        states[2] = reward;
        var done = Ui.Node(t, "AlreadyReward", w: 160, h: 120, x: 222);
        var mark = Ui.Image(done.Transform, "Done", "ui_mark_done", w: 130, h: 96);
        mark.PreserveAspect = true;
        states[3] = done;
        item.StateGos = states;
        // A fresh clone shows no state at all until the ItemState setter picks one.
        foreach (var s in states) s.SetActive(false);
        go.SetActive(false);
        return go;
    }
}
