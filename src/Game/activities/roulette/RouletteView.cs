using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The prize wheel: eight sectors, a few spins per period of the day (some after a rewarded video); a spin speeds
/// the wheel up for at least three turns, slows it down and stops it after five turns on the drawn sector.
/// </summary>
public sealed class RouletteView : UIBase
{
    public const string ViewName = "RouletteView";
    public const float ROUND = 360f;
    /// <summary>
    /// Eight sectors fill the circle, 8 × 45 = 360; the loop in Build and the 0 to 7 clamp in
    /// StartRoulette depend on this.
    /// </summary>
    public const float SectorAngle = 45f;
    /// <summary>
    /// The pointer image is turned upside down at rest; TickPointer swings it away from this angle
    /// and back.
    /// </summary>
    private const float PointerRest = 180f;
    private const float WheelY = 60f;

    public enum State { Stop = 0, Start = 1, End = 2 }

    public Button? BackBtn, GoBtn;
    public Transform? Wheel, Pointer;
    public GameObject? AdMark;
    public Text? GoLabel, LeaveText;
    public Image? BlockMask;
    /// <summary>
    /// Filled by Build in sector order, so the position in the list is the sector number.
    /// </summary>
    public List<RouletteItem> Items = new();

    // design values of the wheel (degrees per second, per second squared)
    public float Acceleration = 600f;
    /// <summary>
    /// Braking from 900 to 60 covers (900² - 60²) / (2 × 560) = 720 degrees, just the two turns
    /// between the end of UpdateStart and the stop. A stronger value makes the wheel crawl the rest
    /// at MinSpeed; a weaker one stops it while still fast.
    /// </summary>
    public float Deceleration = 560f;
    public float MaxSpeed = 900f;
    /// <summary>
    /// Also the floor while braking: without it the speed could reach zero before the target angle,
    /// and the spin would not end.
    /// </summary>
    public float MinSpeed = 60f;

    private PlayerData? _player;
    private RouletteData? _data;
    private State _state = State.Stop;
    private float _speed;
    private float _acceleration;
    private float _deceleration;
    private float _rotationZ;
    private int _index;
    private RouletteConfig? _randReward;
    private int _lastSector;
    private bool _offering;

    public State CurrentState => _state;
    public RouletteConfig? DrawnReward => _randReward;
    public int TargetIndex => _index;
    public float WheelAngle => Wheel?.Rotation ?? 0f;

    public override void Init()
    {
        // The two rates are copied here, so changing the public fields after Init has no effect,
        // while MinSpeed and MaxSpeed are read on each step.
        _acceleration = Acceleration;
        _deceleration = Deceleration;
        Extension.Hide(BlockMask);
        BackBtn?.OnClick.AddListener(OnClickBack);
        GoBtn?.OnClick.AddListener(OnGo);
    }

    public override void OnEnter(object[] obj)
    {
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        if (_player == null)
        {
            Log.Error(ViewName + " opened before the player record was loaded");
            return;
        }
        _data = _player.RouletteData ??= new RouletteData();
        _state = State.Stop;
        // the wheel keeps the angle it stopped at: coming back from the prize pop-up shows the sector that was paid
        var rows = TableManager.GetTable<RouletteTbl>()?.list;
        for (var i = 0; i < Items.Count; i++)
        {
            if (rows == null || i >= rows.Count)
            {
                Log.Error("没有找到index为" + i + "的" + nameof(RouletteConfig) + "数据");
                continue;
            }
            Items[i].BindValue(rows[i]);
        }
        BindValue();
        SDKManager.Instance?.PlayBannerAd();
        // a spin of an earlier visit that was never paid (not when coming back from its own pop-up)
        if (_offering) _offering = false;
        else if (_data.PendingRow() is { } pending)
        {
            _randReward = pending;
            _index = Math.Clamp(pending.index, 0, 7);
            if (Wheel != null) Wheel.Rotation = _index * SectorAngle;
            GetEndReward();
        }
        else if (_data.HasPending)
        {
            _data.PendingIndex = -1;
            DataManager.Instance?.SavePlayerData();
        }
    }

    /// <summary>Remaining spins, the go button and its advert mark.</summary>
    public void BindValue()
    {
        var data = _data;
        if (data == null) return;
        // Read before IsAdRoulette, because LeaveCount starts a new period when one is due and
        // IsAdRoulette only looks at the count. With 3 spins used and a video list of 4,7,10, the
        // next spin is number 4 and needs a video.
        var left = data.LeaveCount;
        // The remainder goes negative if the configured limit drops below the spins already used,
        // so the label stops at 0.
        if (LeaveText != null) LeaveText.Value = LocalizationManager.GetStringFormat("roulette_leftcount", Math.Max(0, left));
        Extension.SetEnable(GoBtn, left > 0);
        var ad = data.IsAdRoulette;
        AdMark?.SetActive(ad);
        if (GoLabel != null)
        {
            var p = GoLabel.Transform.LocalPosition;
            // Moves the label right to make room for the video mark on the button's left side.
            GoLabel.Transform.LocalPosition = new Vector3(ad ? 18 : 3, p.Y, 0);
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (_state == State.Start) UpdateStart(dt);
        else if (_state == State.End) UpdateEnd(dt);
    }

    /// <summary>
    /// Speeds up until the target angle plus three turns is passed. For index 3 that is 3 × 45 +
    /// 1080 = 1215 degrees; the spin began below 360, so more than two full turns have gone by.
    /// </summary>
    public void UpdateStart(float deltaTime)
    {
        _speed = Math.Clamp(_speed + _acceleration * deltaTime, MinSpeed, MaxSpeed);
        _rotationZ += _speed * deltaTime;
        if (Wheel != null) Wheel.Rotation = _rotationZ;
        TickPointer();
        if (_rotationZ >= _index * SectorAngle + 3 * ROUND) _state = State.End;
    }

    public void UpdateEnd(float deltaTime)
    {
        _speed = Math.Clamp(_speed - _deceleration * deltaTime, MinSpeed, MaxSpeed);
        _rotationZ += _speed * deltaTime;
        if (Wheel != null) Wheel.Rotation = _rotationZ;
        TickPointer();
        // For index 3 the stop is at 135 + 1800 = 1935 degrees. A step usually overshoots it, so
        // the wheel is set back to the exact angle, which is 135 on the dial.
        if (_rotationZ < _index * SectorAngle + 5 * ROUND) return;
        if (Wheel != null) Wheel.Rotation = _index * SectorAngle + 5 * ROUND;
        _rotationZ = 0;
        // Set before paying, so the next Update cannot pay the same spin again.
        _state = State.Stop;
        GetEndReward();
    }

    /// <summary>The pointer flicks each time a sector border passes under it.</summary>
    private void TickPointer()
    {
        // Half a sector is added because borders lie midway between sector centres: 22 degrees
        // gives 0 and 23 gives 1.
        var sector = (int)MathF.Floor((_rotationZ + SectorAngle / 2) / SectorAngle);
        if (sector == _lastSector || Pointer == null) return;
        _lastSector = sector;
        // At full speed a border passes every 0.05 seconds, less than the 0.12 second swing, so
        // the running tween is ended before a new one starts.
        Tweens.Kill(Pointer);
        Pointer.Rotation = PointerRest + 14f;
        Tweens.Rotate(Pointer, PointerRest, 0.12f).SetEase(Ease.OutQuad);
    }

    /// <summary>The go button: a spin, after a video when this spin needs one.</summary>
    public void OnGo()
    {
        var data = _data;
        if (data == null || _state != State.Stop) return;
        // Reading LeaveCount also starts a new period when one is due, so a screen left open
        // across the change can spin again.
        if (data.LeaveCount <= 0)
        {
            TipsView.ShowByKey("roulette_nocount");
            return;
        }
        if (data.IsAdRoulette)
        {
            // Nothing is spent until the callback reaches StartRoulette, so a video that does not
            // call back costs no spin.
            SDKManager.Instance?.PlayVideoAd(AdType.Roulette, () =>
            {
                // the video may finish after the view was left or the period ran out
                if (!IsActiveAndEnabled || _state != State.Stop || data.LeaveCount <= 0) return;
                StartRoulette();
            });
            return;
        }
        StartRoulette();
    }

    public void StartRoulette()
    {
        var player = _player;
        var data = _data;
        if (player == null || data == null) return;
        var table = TableManager.GetTable<RouletteTbl>();
        if (table == null || table.list.Count == 0)
        {
            Log.Error("Roulette 表没有数据");
            return;
        }
        Extension.Show(BlockMask);
        BlockMask?.Transform.SetAsLastSibling();
        DelayRun(HideMask, 3f);
        _randReward = table.Random();
        data.TodayCount += 1;
        // the drawn sector is saved with the spin: a spin cut short is paid at the next opening or start
        data.PendingIndex = table.list.IndexOf(_randReward);
        player.SevenGoalDatas?.AddTaskProgress(SevenGoalType.Roulette, 1);
        DataManager.Instance?.SavePlayerData();
        BindValue();
        _index = Math.Clamp(_randReward.index, 0, 7);
        _state = State.Start;
        // the angle kept from the last stop may be several turns; only its place on the dial matters
        var angle = Wheel?.Rotation ?? 0f;
        _rotationZ = ((angle % ROUND) + ROUND) % ROUND;
        if (Wheel != null) Wheel.Rotation = _rotationZ;
        _lastSector = (int)MathF.Floor((_rotationZ + SectorAngle / 2) / SectorAngle);
        AudioManager.Instance?.Roulette();
    }

    /// <summary>Pays the sector the wheel stopped on (or a sector left pending by an earlier visit).</summary>
    public void GetEndReward()
    {
        HideMask();
        var player = _player;
        var data = _data;
        var reward = _randReward;
        if (player == null || data == null || reward == null) return;
        var ui = UIManager.Instance;
        void Paid()
        {
            data.PendingIndex = -1;
            DataManager.Instance?.SavePlayerData();
        }
        switch (reward.rewardType)
        {
            case 1:
                data.PendingIndex = -1;
                if (reward.Ad) ui?.ShowUI("ui_adreward", ERewardType.Energy, reward.count, true);
                else
                {
                    if (reward.count > 0) player.AddEnergy(reward.count);
                    ui?.ShowUI("ui_reward", ERewardType.Energy, reward.count);
                }
                break;
            case 2:
                // taking pays (plain or doubled); closing the pop-up pays the plain amount
                void Closed()
                {
                    if (data.PayPending(player)) DataManager.Instance?.SavePlayerData();
                }
                if (ui == null) break;
                // closing the pop-up shows this screen again before its action runs: that entry must not offer it twice
                _offering = true;
                ui.ShowUI("ui_getmoney", reward.count, EGetMoneyType.Roulette, (Action)Closed, (Action)Paid, (Action)Paid);
                break;
            case 3:
                data.PendingIndex = -1;
                if (reward.Ad) ui?.ShowUI("ui_adreward", ERewardType.Gold, reward.count, true);
                else
                {
                    if (reward.count > 0) player.AddGold(reward.count);
                    ui?.ShowUI("ui_reward", ERewardType.Gold, reward.count);
                }
                break;
            default:
                data.PendingIndex = -1;
                Log.Error("Roulette rewardType 未知: " + reward.rewardType + " (index " + reward.index + ")");
                break;
        }
        player.AddExp(ELevelUpExpType.Roulette);
        player.TaskData?.AddTaskCount(ETaskType.Roulette, 1);
        DataManager.Instance?.SavePlayerData();
        BindValue();
    }

    public void HideMask() => Extension.Hide(BlockMask);

    public void OnClickBack()
    {
        // A prize is paid only at the end of the spin and OnEnter sets the state back to Stop, so
        // leaving midway would lose a spin already counted.
        if (_state != State.Stop) return;
        UIManager.Instance?.CloseUI(null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The mask must not stay up when the view is turned off in mid-spin, or it would block the
        // next visit.
        HideMask();
    }

    // ---- screen ----

    public static RouletteView Build(Transform viewsRoot)
    {
        var view = Ui.View<RouletteView>(viewsRoot, ViewName);
        var root = view.Transform;
        Ui.Backdrop(root);
        var panelImg = Ui.KeyPanel(root, "Panel", w: 680, h: 1060, x: 0, y: 20, titleKey: "lbl_roulette");
        var panel = panelImg.Transform;
        view.BackBtn = Ui.CloseButton(panel, "BackBtn");

        Ui.KeyLabel(panel, "Tips", "roulette_tips", 26, Ui.TextBrown, w: 600, h: 44, y: 455);

        // the wheel: sector i sits i × 45° clockwise from the pointer, so turning the wheel by i × 45° brings it up
        var glow = Ui.Image(panel, "WheelGlow", "fx_glow", w: 700, h: 700, y: WheelY);
        glow.Color = new Color(1f, 0.85f, 0.35f, 0.8f);
        var wheelImg = Ui.Image(panel, "Wheel", "ui_wheel", w: 560, h: 560, y: WheelY);
        view.Wheel = wheelImg.Transform;
        for (var i = 0; i < 8; i++)
        {
            var a = i * SectorAngle * MathF.PI / 180f;
            var item = RouletteItem.Build(wheelImg.Transform, i, MathF.Sin(a) * 185f, MathF.Cos(a) * 185f, -i * SectorAngle);
            view.Items.Add(item);
        }
        // above the wheel, its tip turned down onto the top sector
        var pointer = Ui.Image(panel, "Pointer", "ui_wheel_pointer", w: 90, h: 120, y: WheelY + 300);
        pointer.Transform.Rotation = PointerRest;
        view.Pointer = pointer.Transform;

        view.GoBtn = Ui.Button(panel, "GoBtn", "ui_btn_yellow", w: 300, h: 110, y: -300);
        var mark = Ui.Image(view.GoBtn.Transform, "AdMark", "ui_icon_video", w: 52, h: 52, x: -92, y: 4);
        view.AdMark = mark.GameObject;
        view.GoLabel = Ui.KeyLabel(view.GoBtn.Transform, "GoLabel", "roulette_go", 42, Ui.TextWhite, w: 220, h: 90, x: 3, y: 4,
            outline: true);

        view.LeaveText = Ui.Label(panel, "LeaveText", "", 30, Ui.TextDark, w: 600, h: 50, y: -400);

        // blocks every press while the wheel turns
        var mask = Ui.Image(root, "Mask", "ui_white", w: 0, h: 0, raycast: true);
        Ui.Fill(mask.Transform);
        mask.Color = new Color(0, 0, 0, 0);
        view.BlockMask = mask;
        mask.GameObject.SetActive(false);
        return view;
    }
}

/// <summary>One sector of the wheel: icon and name.</summary>
public sealed class RouletteItem : UIItemBase
{
    public Image? Icon;
    public Text? NameText;

    public void BindValue(RouletteConfig config)
    {
        if (Icon != null)
        {
            Icon.SpriteName = config.icon;
            // The native size is restored before shrinking, since the item is bound again on each
            // entry and still has the size of its last icon.
            if (Icon.Sprite != null)
            {
                Icon.SetNativeSize();
                RewardViewFit(Icon, 84f);
            }
            else Log.Error("Roulette icon 不存在: " + config.icon);
        }
        if (NameText != null) NameText.Value = config.rewardName;
    }

    /// <summary>
    /// Shrinks an icon to fit a square and keeps its proportions; smaller icons are left alone.
    /// With max 84, 168 × 120 is scaled by 0.5 to 84 × 60. A zero side gives scale 1, which avoids
    /// dividing by zero.
    /// </summary>
    private static void RewardViewFit(Image icon, float max)
    {
        var size = icon.Transform.SizeDelta;
        if (size.X <= max && size.Y <= max) return;
        var scale = size.X > 0 && size.Y > 0 ? MathF.Min(max / size.X, max / size.Y) : 1f;
        icon.Transform.SizeDelta = size * scale;
    }

    public static RouletteItem Build(Transform wheel, int index, float x, float y, float rotation)
    {
        var node = Ui.Node(wheel, "Item" + index.ToString(CultureInfo.InvariantCulture), w: 130, h: 170, x: x, y: y);
        node.Transform.Rotation = rotation;
        var item = node.AddComponent<RouletteItem>();
        item.Icon = Ui.Image(node.Transform, "Icon", "", w: 84, h: 84, y: 10);
        item.NameText = Ui.Label(node.Transform, "Name", "", 22, Ui.TextDark, w: 130, h: 34, y: -52, outline: false);
        return item;
    }
}
