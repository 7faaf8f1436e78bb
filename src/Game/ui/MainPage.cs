/*
 * Runs the main scene's permanent screen and its moving parts. Awake wires the buttons, the first
 * OnEnable fetches the player record through Init, and Update then polls that record to refresh
 * counters and red points, open the sign-in view and launch the floating pocket. Most clicks only
 * open a view by name. The page pools its FlyRed objects and hands each a callback for its
 * arrival; JumpMoney can pay the player itself when its label ends, whereas a tapped flyReward
 * only passes an amount to another view. FxMainView works independently of the page.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The permanent screen of the main scene: head-up display, entry buttons, red points, the automatic sign-in, the
/// floating red pocket, the red pockets that fly to the money counter, the "+N" label and the cloud.
/// </summary>
public sealed partial class MainPage : SingletonBehaviour<MainPage>
{
    public Text? Money, RMB, Gold, Stage, LeaveCount;
    public Button? BonusBtn, WithdrawBtn, AddGoldBtn, WithdrawvideoBtn, SevenGoalBtn, SignBtn, ExpeditionBtn, ResearchBtn,
        WinPhoneBtn, RoleUpgradeBtn, TaskBtn, HeadBtn, TreeBtn, ZhanBuBtn, ReserachBtn, FlyButton;
    /// <summary>Scene entries of the level rewards, the handbook and the roulette (views without a table name).</summary>
    public Button? LevelUpBtn, HandBookBtn, RouletteBtn;
    public GameObject? LevelUpRed;
    public flyReward? FlyReward;
    public GameObject? FlyRedObj;
    public Transform? FlyRedContent;
    public GameObject? FlyRed2;
    public JumpMoney? JumpMoney;
    public Transform? FlyEndPoint;
    public GameObject? SevenRed, SignRed, WinPhoneRed, TaskRed, ExpeditionRed, ResearchRed, StrengtheningRed, TreeRed;

    /// <summary>
    /// Set by Init and null until a record is loaded; Update and the red points do nothing while it
    /// is null.
    /// </summary>
    private PlayerData? _player;
    private int _maxEnergy;
    private float _energyTime;
    /// <summary>
    /// True until the sign-in view has been opened automatically, which happens at most once in the
    /// life of this page.
    /// </summary>
    private bool _showSign = true;
    private float _redPointTime;
    /// <summary>
    /// The shown values start at numbers the record is not expected to hold, so the first Update
    /// writes each label even when the real value is 0.
    /// </summary>
    private long _shownMoney = long.MinValue;
    private int _shownGold = int.MinValue;
    private float _shownIncome = float.NaN;
    private List<FlyRed> _flyReds = new();
    private bool _firstShown;

    public IReadOnlyList<FlyRed> FlyRedPool => _flyReds;
    public bool SignOpenedAutomatically => !_showSign;

    private static bool InAudit => SDKManager.Instance?.InAudit == true;

    protected override void Awake()
    {
        base.Awake();
        UIManager.AddEventButton(GameObject, GameObject.Name);
        _flyReds = new List<FlyRed>();
        WithdrawBtn?.OnClick.AddListener(ClickWithDraw);
        BonusBtn?.OnClick.AddListener(ClickBonus);
        WithdrawvideoBtn?.OnClick.AddListener(ClickWithDrawVideo);
        SevenGoalBtn?.OnClick.AddListener(ClickSevenGoal);
        SignBtn?.OnClick.AddListener(ClickSign);
        ExpeditionBtn?.OnClick.AddListener(ClickExpedition);
        ResearchBtn?.OnClick.AddListener(ClickResearch);
        ReserachBtn?.OnClick.AddListener(ClickResearch);
        WinPhoneBtn?.OnClick.AddListener(ClickWinPhone);
        RoleUpgradeBtn?.OnClick.AddListener(ClickRoleUpgrade);
        TaskBtn?.OnClick.AddListener(ClickTask);
        HeadBtn?.OnClick.AddListener(ClickHead);
        TreeBtn?.OnClick.AddListener(ClickTree);
        ZhanBuBtn?.OnClick.AddListener(ClickZhanBu);
        HandBookBtn?.OnClick.AddListener(() => Open(HandBookView.ViewName));
        // The mode is read at each click, so a switch made after Awake still selects the right
        // view.
        RouletteBtn?.OnClick.AddListener(() => Open(InAudit ? RouletteAuditView.ViewName : RouletteView.ViewName));
        LevelUpBtn?.OnClick.AddListener(() => Open(LevelUpRewardView.ViewName));
        AddGoldBtn?.OnClick.AddListener(ClickAddGold);
        FlyButton?.OnClick.AddListener(ClickFly);
        // Starts hidden, in the end state; Update shows it once the daily count and the cooldown
        // allow.
        FlyReward?.Hide();
    }

    protected override void OnEnable()
    {
        // Later enables skip everything below, so hiding and showing the page does not repeat the
        // entrance report or the login.
        if (_firstShown) return;
        _firstShown = true;
        SDKManager.Instance?.GameEntrance();
        Init();
        ArrangeEntries();
        if (InAudit && !LocalizationManager.AuditTexts)
        {
            // normally switched before the screens were built; labels that carry their key follow the switch
            ReviewMode.Apply(true);
            // The stage text is formatted from numbers, so it has to be written again with the new
            // text set.
            SetStageText();
        }
    }

    /// <summary>
    /// Takes the record from DataManager, so that must be loaded first. Without it the error is
    /// logged, the login is skipped and the page stays idle until Init is called again with a
    /// record present.
    /// </summary>
    public void Init()
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        if (_player == null) Log.Error("MainPage.Init: the player record is not loaded");
        try
        {
            _maxEnergy = Config.Get<int>("MaxEnergy");
        }
        catch (KeyNotFoundException)
        {
            // The page still opens; the energy label then shows 0 as its maximum.
            _maxEnergy = 0; // logged by the lookup
        }
        SetStageText();
        ShowHead();
        if (_player != null) SDKManager.Instance?.SDKLogin(_player.GUID);
    }

    private string? _shownHead;

    /// <summary>The head button shows the player's own head picture, as the user centre does.</summary>
    private void ShowHead()
    {
        // Runs every frame, so it compares references, not characters. An equal name in a new
        // string object costs one extra lookup and nothing else.
        if (_player == null || HeadBtn == null || ReferenceEquals(_shownHead, _player.HeadName)) return;
        // Remembered before the lookup, so a name without a sprite is not searched for again in
        // every frame.
        _shownHead = _player.HeadName;
        var img = HeadBtn.GetComponent<Image>();
        var head = string.IsNullOrEmpty(_player.HeadName) ? null : AtlasManager.Instance?.GetSprite(_player.HeadName);
        if (img != null && head != null) img.Sprite = head;
    }

    public void SetStageText()
    {
        if (_player == null || Stage == null) return;
        var pair = _player.GetGameLevelStage(_player.GameLevel);
        // Turns a level and stage pair into one running number with five stages to a level: the
        // pair 1 and 1 gives 5 + 1 - 5 = 1, and 3 and 2 gives 15 + 2 - 5 = 12.
        Stage.Value = LocalizationManager.GetStringFormat("game_level", pair[0] * 5 + pair[1] - 5);
    }

    protected override void Update()
    {
        if (_player == null) return;
        var ui = UIManager.Instance;
        // Waits until the view manager is ready and no view is open, so the sign-in does not cover
        // another screen. New players are left out.
        if (!_player.IsNewPlayer && ui != null && ui.Inited && !ui.ShowingUI && _player.SignData.CanSignToday && _showSign)
        {
            _showSign = false;
            ui.ShowUI("ui_sign");
        }

        ShowHead();
        _energyTime += Time.deltaTime;
        // Energy is written on a timer, not on change, so the label can lag behind the record by
        // about 0.6 s.
        if (_energyTime >= 0.6f)
        {
            if (LeaveCount != null) LeaveCount.Value = LocalizationManager.GetStringFormat("buy_energy", _player.Energy, _maxEnergy);
            _energyTime = 0;
        }

        // the counters are rewritten only when their value changed (no new strings every frame)
        if (Money != null && _player.Money != _shownMoney)
        {
            _shownMoney = _player.Money;
            Money.Value = _shownMoney.ToString(CultureInfo.InvariantCulture);
        }
        if (Gold != null && _player.Gold != _shownGold)
        {
            _shownGold = _player.Gold;
            Gold.Value = _shownGold.ToString(CultureInfo.InvariantCulture);
        }
        if (RMB != null)
        {
            var dm = DataManager.Instance;
            var bonus = dm != null && dm.HasPublicData ? dm.PublicData.BonusData : null;
            // Missing shared data or bonus counts as 0, so the label shows a number before the
            // shared record arrives.
            var income = bonus?.OneBuildingYesterdayIncome ?? 0f;
            // Equals treats NaN as equal to NaN, unlike the != operator. The NaN start value
            // therefore forces the first write, yet a NaN income would not rewrite the label every
            // frame.
            if (!income.Equals(_shownIncome))
            {
                _shownIncome = income;
                RMB.Value = LocalizationManager.GetStringFormat("money_rule", income.ToString(CultureInfo.InvariantCulture));
            }
        }

        // With the default settings the pocket appears when fewer than 10 were collected today and
        // the timer has reached 30. The active check keeps ShowFly from sending a pocket already
        // in flight back to its first point.
        if (!InAudit && FlyReward != null
            && _player.FlyRedPocketDailyCount < Config.Get("FlyRedPocketDailyCount", 10)
            && _player.FlyRedPocketTime >= Config.Get("FlyRedPocketCD", 30)
            && !FlyReward.GameObject.ActiveSelf)
        {
            FlyReward.ShowFly();
        }

        _redPointTime += Time.deltaTime;
        // Limits the scan of goals, tasks and rewards to about ten times a second.
        if (_redPointTime >= 0.1f)
        {
            _redPointTime = 0;
            RefreshRedPoints();
        }
    }

    private void RefreshRedPoints()
    {
        if (_player == null) return;
        // In audit mode these two dots are left as they are, not switched off.
        if (!InAudit)
        {
            SevenRed?.SetActive(_player.SevenGoalDatas.Goals.Any(g => g.Status == 1));
            WinPhoneRed?.SetActive(_player.WinPhoneData.HasRedPoint(_player.Level));
        }
        TaskRed?.SetActive(_player.TaskData.ShowRedPoint());
        LevelUpRed?.SetActive(_player.LevelUpRewardData.HasRedPoint(_player.PlayerLevel));
        var sign = _player.SignData;
        // Either an online reward or a possible sign-in lights the dot.
        SignRed?.SetActive(sign.IsCanOnline() || sign.IsCanSign(false, Services.Clock.Now, _player));
    }

    private static void Open(string view) => UIManager.Instance?.ShowUI(view, Array.Empty<object>());

    private void ClickWithDraw() { if (!InAudit) Open("ui_withdraw"); }
    private void ClickBonus() => Open("ui_pig");
    private void ClickWithDrawVideo() => Open("ui_withDrawVideo");

    private void ClickSevenGoal()
    {
        // A NowDay of -1 means no view is opened: the record is saved and a toast appears instead.
        // Without a loaded record the view opens as usual.
        if (_player != null && _player.SevenGoalDatas.NowDay() == -1)
        {
            DataManager.Instance?.SavePlayerData();
            TipsView.ShowByKey("seven_end");
            return;
        }
        Open("ui_sevengoal");
    }

    private void ClickSign() => Open("ui_sign");
    private void ClickExpedition() => Open("ui_technology");
    private void ClickResearch() => Open("ui_research");
    private void ClickWinPhone() => Open("ui_winPhone");
    private void ClickRoleUpgrade() => Open("ui_heroupgrade");
    private void ClickTask() => Open("ui_task");
    private void ClickHead() { if (!InAudit) Open("ui_usercenter"); }
    private void ClickTree() { if (!InAudit) Open("ui_pig"); }
    private void ClickZhanBu() => Open("ui_zhanbu");
    private void ClickAddGold() => Open("ui_getFreeGold");

    private void ClickFly()
    {
        // one collection per appearance, however often it is clicked before it hides
        if (_player == null || FlyReward == null || FlyReward.CurrentState == flyReward.state.end) return;
        // Hide also sets the end state, which is what makes the check above reject a second click.
        FlyReward?.Hide();
        // The amount is only drawn here and handed to the view below; this method does not add it
        // to the player's money.
        var amount = Utils.RandomRange(Config.Get("FlyRedPocketMoneyMin", 100), Config.Get("FlyRedPocketMoneyMax", 200));
        _player.FlyRedPocketDailyCount += 1;
        // Restarts the cooldown; together with the raised count this holds back the next pocket in
        // Update.
        _player.FlyRedPocketTime = 0;
        _player.SevenGoalDatas.AddTaskProgress(SevenGoalType.DropRedPocket, 1);
        DataManager.Instance?.SavePlayerData();
        UIManager.Instance?.ShowUI("ui_getmoney", amount, EGetMoneyType.FlyRed);
    }

    /// <summary>Shows the "+N" label; pays the amount when it ends if <paramref name="addMoney"/>.</summary>
    public void ShowJumpMoney(long add, EGetMoneyType type, bool addMoney)
    {
        // In audit mode, or without a label, nothing is shown and nothing is paid, even when
        // addMoney is true.
        if (InAudit || JumpMoney == null) return;
        JumpMoney.Init(add, type, addMoney);
    }

    /// <summary>Replays the one-shot red-pocket effect.</summary>
    public void ShowFlyRed()
    {
        if (InAudit || FlyRed2 == null) return;
        // Activating an object that is already active changes nothing, so it is switched off first
        // to restart the effect.
        FlyRed2.SetActive(false);
        FlyRed2.SetActive(true);
    }

    /// <summary>Sends a red pocket from <paramref name="start"/> (design plane) to the money counter, then runs <paramref name="onFinished"/>.</summary>
    public void GenerateFlyRed(Vector3 start, Action? onFinished)
    {
        // The callback still runs, at once, so a caller that continues its work there is not left
        // waiting when no pocket can fly.
        if (InAudit || FlyRedObj == null || FlyRedContent == null || FlyEndPoint == null)
        {
            onFinished?.Invoke();
            return;
        }
        FlyRed? fly = null;
        // Takes the first pocket not in use and clones the template only when all are busy, so the
        // pool grows to the largest number of simultaneous flights.
        foreach (var f in _flyReds)
            if (!f.Playing) { fly = f; break; }
        if (fly == null)
        {
            var go = GameObject.Instantiate(FlyRedObj, FlyRedContent);
            // The template may come without the component; the clone then gets one.
            fly = go.GetComponent<FlyRed>() ?? go.AddComponent<FlyRed>();
            _flyReds.Add(fly);
        }
        fly.Init(start, FlyEndPoint.Position, onFinished);
    }

    /// <summary>Removes the first pending boss red pocket.</summary>
    public void BossDoReward()
    {
        // With no pending pocket the record is neither changed nor saved.
        if (_player == null || _player.BossRedPocketList.Count == 0) return;
        _player.BossRedPocketList.RemoveAt(0);
        DataManager.Instance?.SavePlayerData();
    }
}

/// <summary>One red pocket flying to the money counter; every flight lasts 0.5 s.</summary>
public sealed class FlyRed : Behaviour
{
    private Vector3 _target;
    private float _speed;
    private Action? _onFinished;
    /// <summary>
    /// Marks the object as taken for the pool in GenerateFlyRed; _flying covers only the movement.
    /// </summary>
    private bool _playing;
    private bool _flying;
    private float _playingTime;

    public bool Playing => _playing;

    public void Init(Vector3 start, Vector3 target, Action? onFinished)
    {
        Transform.Position = start;
        _target = target;
        _onFinished = onFinished;
        // Twice the distance per second makes the time independent of the length: 600 units are
        // flown at 1200 units a second, so in 0.5 s. Equal start and target give speed 0 and end
        // in the first Update, as the distance 0 is not above the step 0.
        _speed = 2 * Vector3.Distance(start, target);
        _playingTime = 0;
        GameObject.SetActive(false);
        GameObject.SetActive(true);
        _playing = true;
        _flying = true;
    }

    protected override void Update()
    {
        if (_flying)
        {
            var step = _speed * Time.deltaTime;
            var pos = Transform.Position;
            if (Vector3.Distance(pos, _target) <= step)
            {
                Transform.Position = _target;
                // The callback is taken out and the pocket fully released before it is called,
                // because it may start a new flight that reuses this very object; resetting the
                // state afterwards would cancel that flight.
                var done = _onFinished;
                _onFinished = null;
                _playing = false;
                _flying = false;
                GameObject.SetActive(false);
                done?.Invoke();
                return;
            }
            Transform.Position = Mathf.MoveTowards(pos, _target, step);
        }
        if (_playing)
        {
            _playingTime += Time.deltaTime;
            if (_playingTime >= 1.5f)
            {
                _playingTime = 0;
                _playing = false;
                _flying = false;
                GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>The rising "+N" money label; pays when it ends if asked to.</summary>
public sealed class JumpMoney : Behaviour
{
    public Animator? JumpAnimator;
    public Text? AddValue;
    private bool _playing;
    private long _add;
    private EGetMoneyType _type;
    private bool _addMoney;

    public bool Playing => _playing;

    public void Init(long add, EGetMoneyType type, bool addMoney)
    {
        if (_playing)
        {
            // A label still running is paid before its fields are overwritten, otherwise its
            // amount would be lost: if 50 is showing and 30 arrives, 50 is paid now and 30 when
            // the new label ends.
            if (_addMoney) Pay();
            _playing = false;
            GameObject.SetActive(false);
        }
        _add = add; _type = type; _addMoney = addMoney;
        if (AddValue != null) AddValue.Value = LocalizationManager.GetStringFormat("addValue", add);
        GameObject.SetActive(true);
        JumpAnimator?.Play("fx_ui_ty_9p");
        _playing = true;
    }

    protected override void Update()
    {
        if (!_playing) return;
        // a label without a playable state (no animator or no clip) ends at once rather than never
        if (JumpAnimator != null)
        {
            var state = JumpAnimator.CurrentState;
            // A normalized time of 1 is one full run of the clip, so the label stays until that is
            // passed.
            if (state.Name.Length > 0 && state.NormalizedTime <= 1f) return;
        }
        if (_addMoney) Pay();
        _playing = false;
        GameObject.SetActive(false);
    }

    private void Pay()
    {
        var player = DataManager.Instance?.PlayerData;
        if (player == null) return;
        // Cleared before the money is added, so one label cannot pay twice.
        _addMoney = false;
        player.AddMoney(_add, _type);
        DataManager.Instance?.SavePlayerData();
    }
}

/// <summary>The floating red pocket that cycles through its points until tapped or hidden.</summary>
public sealed class flyReward : Behaviour
{
#pragma warning disable CS8981 // the state names are part of the page's vocabulary
    public enum state { start = 0, loop = 1, end = 2 }
#pragma warning restore CS8981

    public Vector3[] Points = Array.Empty<Vector3>();
    /// <summary>
    /// Design units per second: a frame of 1/60 s moves the pocket 2 units.
    /// </summary>
    public float Speed = 120f;
    public int index;
    private Vector3 _nextPos;
    /// <summary>
    /// Starting in the end state keeps Update idle until ShowFly is called.
    /// </summary>
    private state _currentType = state.end;

    public state CurrentState => _currentType;

    public void ShowFly()
    {
        GameObject.SetActive(true);
        index = 0;
        if (Points.Length > 0) Transform.Position = Points[0];
        _currentType = state.start;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        _currentType = state.end;
    }

    protected override void Update()
    {
        // With fewer than two points the pocket stays where it is but remains visible until
        // hidden.
        if (_currentType == state.end || Points.Length < 2) return;
        var next = Math.Min(index + 1, Points.Length - 1);
        _nextPos = Points[next];
        var step = Speed * Time.deltaTime;
        var pos = Transform.Position;
        if (Vector3.Distance(pos, _nextPos) < step)
        {
            // After the last point the index returns to 0, which makes Points[1] the next target.
            // With four points the route is 0, 1, 2, 3, then 1, 2, 3 again, so the first point
            // serves only as the starting place.
            index = next == Points.Length - 1 ? 0 : index + 1;
            _currentType = state.loop;
            return;
        }
        Transform.Position = Mathf.MoveTowards(pos, _nextPos, step);
    }
}

/// <summary>The drifting cloud over the main page (hidden in review mode).</summary>
public sealed class FxMainView : Behaviour
{
    /// <summary>
    /// Moved by Update from Left to Right; without it Update does nothing.
    /// </summary>
    public Transform? FX_Cloud;
    public Vector3 Left, Right;
    private float _cloudSpeed = 100f;
    private float _waitingTime;
    private float _needWait;
    private bool _wait;
    private bool _checked;

    protected override void OnEnable()
    {
        // The audit flag and the starting place are applied on the first enable only, so a later
        // enable lets the cloud go on from where it was.
        if (_checked) return;
        _checked = true;
        if (SDKManager.Instance?.InAudit == true) GameObject.SetActive(false);
        else if (FX_Cloud != null) FX_Cloud.Position = Left;
    }

    protected override void Update()
    {
        if (FX_Cloud == null) return;
        if (_wait)
        {
            _waitingTime += Time.deltaTime;
            if (_waitingTime < _needWait) return;
            _wait = false;
        }
        var step = _cloudSpeed * Time.deltaTime;
        // The cloud moves along x only while the distance counts all axes, so Left and Right need
        // the same y and z, with Right at the larger x, for the arrival to be noticed.
        if (Vector3.Distance(FX_Cloud.Position, Right) < step)
        {
            FX_Cloud.Position = Left;
            _wait = true;
            _waitingTime = 0;
            // Seconds to rest at Left before the next crossing, drawn anew each time with the
            // bounds 2 and 4.
            _needWait = Utils.RandomRange(2, 4);
            return;
        }
        FX_Cloud.Position += new Vector3(step, 0, 0);
    }
}
