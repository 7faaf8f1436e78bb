using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The withdrawal screen "ui_withdraw": the red-pocket balance with up to six cash amounts, the advert-coin balance
/// (<see cref="PlayerData.Yuanbao"/>) with up to six amounts of its own, one selection, and the withdraw button
/// that validates, plays the withdrawal advert and asks for the payout. Only a confirmed payout is booked.
/// </summary>
public sealed class WithDrawView : UIBase
{
    public const string ViewName = "ui_withdraw";
    public const int MaxTogglesPerKind = 6;

    public Button? CloseBtn;
    public Text? MoneyText, MoneyValueText;
    public Transform? CashBox, YuanbaoBox, RuleBox;
    public Text? RuleText;
    public Transform? CashContent;
    public Text? AdProgressText;
    public Slider? AdSlider;
    public Text? YuanbaoText, YuanbaoValueText;
    public Transform? YuanbaoContent;
    public Text? CostText;
    public Slider? CostSlider;
    public Button? WithDrawBtn;
    public WithDrawToggle? Template;
    public Button? RecordBtn;
    public RedRecordPanel? RecordPanel;

    private PlayerData? _player;
    private readonly List<WithDrawToggle> _toggles = new();
    private int _dailyMaxCount = 1;
    private int _pressFrame = -1;

    public IReadOnlyList<WithDrawToggle> Toggles => _toggles;
    public int DailyMaxCount => _dailyMaxCount;

    private static WithDrawTbl? Table => TableManager.GetTable<WithDrawTbl>();

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickBack);
        WithDrawBtn?.OnClick.AddListener(WithDraw);
        RecordBtn?.OnClick.AddListener(() => RecordPanel?.Open(_player));
    }

    public override void OnEnter(object[] obj)
    {
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        _dailyMaxCount = Config.Get("DailyMaxCount", 1);
        RecordPanel?.Close();
        InitView();
        // a payout whose reply was lost is asked again (same id, no new advert or check)
        WeChatUtil.Ensure().ResumePending(Refresh);
    }

    /// <summary>Shows the record again after a payout outcome, when this screen still shows that record.</summary>
    private void Refresh()
    {
        var current = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        if (current != null && ReferenceEquals(current, _player) && IsActiveAndEnabled) InitView();
    }

    public void InitView()
    {
        ClearView();
        var p = _player;
        if (p == null) { Log.Error("ui_withdraw: no player record loaded"); return; }
        SetText(MoneyText, CashUi.Int(p.Money));
        SetText(MoneyValueText, CashUi.Yuan(p.Money));
        SetText(YuanbaoText, CashUi.Int(p.Yuanbao));
        SetText(YuanbaoValueText, CashUi.Yuan(p.Yuanbao));
        // filled by the selected entry; an entry without an advert condition shows no "0/0"
        SetText(AdProgressText, "");
        if (AdSlider != null) AdSlider.Value = 0;
        SetText(CostText, "");
        if (CostSlider != null) CostSlider.Value = 0;

        var table = Table;
        if (table == null) { Log.Error("ui_withdraw: the table WithDraw is not loaded"); return; }
        int cash = 0, yuanbao = 0;
        foreach (var record in table.list)
        {
            Transform? parent = null;
            if (record.drawType == 1 && cash < MaxTogglesPerKind) { parent = CashContent; cash++; }
            else if (record.drawType == 2 && yuanbao < MaxTogglesPerKind)
            {
                parent = YuanbaoContent;
                if (yuanbao == 0) ShowCost(record);
                yuanbao++;
            }
            if (parent == null || Template == null) continue;
            var toggle = GameObject.Instantiate(Template, parent);
            toggle.GameObject.Name = "WithDrawToggle" + CashUi.Int(record.id);
            _toggles.Add(toggle);
            toggle.BindData(record, this);
            toggle.GameObject.SetActive(true);
        }
        LayoutBoxes(cash, yuanbao);
        DataManager.Instance?.SavePlayerData();
    }

    public void ClearView()
    {
        foreach (var t in _toggles) if (t != null && !t.IsDestroyed) GameObject.Destroy(t.GameObject);
        _toggles.Clear();
    }

    private void ShowCost(WithDrawConfig config)
    {
        if (_player == null) return;
        var cost = WithDrawTbl.GetCostAdCoin(config, _player.WithDrawData.UseCount(config.id));
        SetText(CostText, CashUi.Int(_player.Yuanbao) + "/" + CashUi.Int(cost));
        Ui.SetRatio(CostSlider, _player.Yuanbao, cost);
    }

    /// <summary>Id of the first selected entry, or 0.</summary>
    public int GetCurSelect()
    {
        foreach (var t in _toggles) if (t.IsOn) return t.GetId();
        return 0;
    }

    /// <summary>Selects entry <paramref name="id"/> unless an earlier repeatable cash entry is still open.</summary>
    public void Switch(int id)
    {
        var p = _player;
        var table = Table;
        var cfg = table?.GetDrawItemById(id);
        if (p == null || table == null || cfg == null) { Log.Error("ui_withdraw: no withdrawal entry " + id); return; }
        var u = p.WithDrawData.UseCount(id);
        if (cfg.drawType == 1)
        {
            foreach (var info in table.list)
            {
                if (info.id > 100 && info.id < id && p.WithDrawData.UseCount(info.id) < info.count)
                {
                    TipsView.ShowByKey("withdraw_needPrior");
                    return;
                }
            }
            var conditions = WithDrawTbl.TaskDic(cfg, u);
            if (conditions.TryGetValue(WithDrawTbl.CONDITION_ADCOUNT, out var v) && v > 0)
            {
                SetText(AdProgressText, CashUi.Int(p.videoNum) + "/" + CashUi.Int(v));
                Ui.SetRatio(AdSlider, p.videoNum, v);
            }
            else
            {
                SetText(AdProgressText, LocalizationManager.GetString("withdraw_no_condition"));
                if (AdSlider != null) AdSlider.Value = 1;
            }
        }
        else
        {
            ShowCost(cfg);
        }
        foreach (var t in _toggles) t.IsOn = t.GetId() == id;
    }

    /// <summary>The withdraw button.</summary>
    public void WithDraw()
    {
        // the mask of a pending advert or payout only blocks from the next frame on
        if (Time.frameCount == _pressFrame) return;
        _pressFrame = Time.frameCount;
        WithDrawConfig? config = null;
        foreach (var t in _toggles) if (t.IsOn) { config = t.GetConfig(); break; }
        OnWithDraw(config);
    }

    public void OnWithDraw(WithDrawConfig? config)
    {
        if (config == null) { TipsView.Show(LocalizationManager.GetString("choose_money")); return; }
        var p = _player;
        if (p == null) { Log.Error("ui_withdraw: no player record loaded"); return; }
        if (config.drawType == 2 && p.DailyDrawCount >= _dailyMaxCount)
        {
            TipsView.Show(LocalizationManager.GetString("withdraw_maxcount"));
            return;
        }
        var wx = WeChatUtil.Ensure();
        if (wx.Busy) { Log.Warning("ui_withdraw: a payout is under way"); return; }
        if (p.WithDrawData.PendingFor(p.GUID) != null)
        {
            // the earlier payout's outcome comes first; nothing new is asked (no advert) meanwhile
            TipsView.Show(LocalizationManager.GetString("withdraw_pending"));
            wx.ResumePending(Refresh);
            return;
        }
        if (!CheckWeChat()) return;
        if (!p.WithDrawData.CheckWithDrawIsValid(config, p, true)) return;
        var sdk = SDKManager.Instance;
        if (sdk == null) { Log.Error("ui_withdraw: no host bridge"); return; }
        sdk.PlayVideoAd(AdType.WithDraw, () => OnWithDrawAdvert(config, p));
    }

    private void OnWithDrawAdvert(WithDrawConfig config, PlayerData p)
    {
        if (!config.flag) return;
        var payout = Payout(config, p);
        if (payout == null) { TipsView.Show(LocalizationManager.GetString("withdraw_fail")); return; }
        WeChatUtil.Ensure().WithDraw(payout, Refresh, Refresh);
    }

    /// <summary>The payout of the entry's next use: its id, and what is taken from the player once it is paid.</summary>
    public static PendingPayout? Payout(WithDrawConfig config, PlayerData p)
    {
        var uses = p.WithDrawData.UseCount(config.id);
        var kind = config.drawType == 2 ? PayoutKind.AdCoin : PayoutKind.Cash;
        var id = PayoutId.Make(kind, config.id, uses);
        if (id == null) return null;
        return new PendingPayout
        {
            Id = id,
            Kind = (int)kind,
            Entry = config.id,
            Amount = config.amount,
            // the advert-coin cost of this use, taken before the list changes
            Deduct = kind == PayoutKind.Cash ? WithDrawData.ToMoneyUnits(config.amount) : WithDrawTbl.GetCostAdCoin(config, uses),
        };
    }

    public bool CheckWeChat() => WeChatUtil.Ensure().CheckWeChat();

    public void OnClickBack() => UIManager.Instance?.CloseUI(null);

    private static void SetText(Text? t, string s) { if (t != null) t.Value = s; }

    // ---------------------------------------------------------------- screen

    public static WithDrawView Build(Transform viewsRoot)
    {
        WeChatUtil.Ensure();
        var view = Ui.View<WithDrawView>(viewsRoot, ViewName);
        var root = view.Transform;
        var panel = Ui.Page(root, "withdraw_title", h: 1200, y: -20).Transform;
        view.CloseBtn = Ui.CloseButton(panel);
        view.RecordBtn = Ui.Button(panel, "RecordBtn", "ui_btn_blue", w: 120, h: 62, x: -262, y: 590, label: LocalizationManager.GetString("withdraw_record_btn"), fontSize: 26);

        // red-pocket money
        view.CashBox = Ui.Box(panel, "CashBox", w: 620, h: 450, x: 0, y: 305).Transform;
        var head = Edge(view.CashBox, "Head", true);
        Ui.Icon(head, "MoneyIcon", "ui_icon_hongbao", x: -262, y: -50, scale: 0.6f);
        Ui.KeyLabel(head, "MoneyLabel", "withdraw_money_label", 28, Ui.TextBrown, w: 180, h: 50, x: -130, y: -50, align: TextAnchor.MiddleLeft);
        view.MoneyText = Ui.Label(head, "MoneyText", "0", 40, Ui.TextGold, w: 200, h: 56, x: 50, y: -50, align: TextAnchor.MiddleCenter, outline: true);
        view.MoneyValueText = Ui.Label(head, "MoneyValueText", "", 30, Ui.TextRed, w: 170, h: 50, x: 215, y: -50);
        Ui.Image(head, "Line", "ui_divider", w: 560, h: 8, y: -88);
        view.CashContent = Grid(view.CashBox, "CashContent");
        var foot = Edge(view.CashBox, "Foot", false);
        Ui.KeyLabel(foot, "AdLabel", "withdraw_ad_progress", 26, Ui.TextBrown, w: 150, h: 44, x: -220, y: 45, align: TextAnchor.MiddleLeft);
        view.AdSlider = Ui.Bar(foot, "AdSlider", w: 400, h: 34, x: 70, y: 45, inset: new Vector2(0, 6));
        view.AdProgressText = Ui.Label(view.AdSlider.Transform, "AdProgressText", "0/0", 24, Ui.TextWhite, w: 380, h: 34, outline: true);

        // advert-coin money
        view.YuanbaoBox = Ui.Box(panel, "YuanbaoBox", w: 620, h: 450, x: 0, y: -165).Transform;
        head = Edge(view.YuanbaoBox, "Head", true);
        Ui.Icon(head, "YuanbaoIcon", "ui_icon_video", x: -262, y: -50, scale: 0.6f);
        Ui.KeyLabel(head, "YuanbaoLabel", "withdraw_yuanbao_label", 28, Ui.TextBrown, w: 180, h: 50, x: -130, y: -50, align: TextAnchor.MiddleLeft);
        view.YuanbaoText = Ui.Label(head, "YuanbaoText", "0", 40, Ui.TextGold, w: 200, h: 56, x: 50, y: -50, align: TextAnchor.MiddleCenter, outline: true);
        view.YuanbaoValueText = Ui.Label(head, "YuanbaoValueText", "", 30, Ui.TextRed, w: 170, h: 50, x: 215, y: -50);
        Ui.Image(head, "Line", "ui_divider", w: 560, h: 8, y: -88);
        view.YuanbaoContent = Grid(view.YuanbaoBox, "YuanbaoContent");
        foot = Edge(view.YuanbaoBox, "Foot", false);
        Ui.KeyLabel(foot, "CostLabel", "withdraw_cost_progress", 26, Ui.TextBrown, w: 150, h: 44, x: -220, y: 45, align: TextAnchor.MiddleLeft);
        view.CostSlider = Ui.Bar(foot, "CostSlider", w: 400, h: 34, x: 70, y: 45, fill: "ui_bar_gold", inset: new Vector2(0, 6));
        view.CostText = Ui.Label(view.CostSlider.Transform, "CostText", "0/0", 24, Ui.TextWhite, w: 380, h: 34, outline: true);

        view.RuleBox = Ui.Box(panel, "RuleBox", w: 620, h: 120, x: 0, y: -360).Transform;
        Ui.KeyLabel(view.RuleBox, "RuleTitle", "withdraw_rules_title", 26, Ui.TextDark, w: 580, h: 40, align: TextAnchor.MiddleLeft);
        view.RuleText = Ui.Label(view.RuleBox, "RuleText", "", 22, Ui.TextBrown, w: 580, h: 100, align: TextAnchor.UpperLeft);
        view.RuleText.Wrap = true;

        view.WithDrawBtn = Ui.Button(panel, "WithDrawBtn", "ui_btn_green", w: 360, h: 110, y: -476, label: LocalizationManager.GetString("withdraw_btn"), fontSize: 40);
        // the footer stays inside the panel's inner frame
        Ui.KeyLabel(panel, "RuleText", "withdraw_rule_tip", 22, Ui.TextBrown, w: 600, h: 32, y: -552);

        view.Template = WithDrawToggle.BuildTemplate(root);
        view.RecordPanel = RedRecordPanel.Build(root);
        return view;
    }

    private static Transform Grid(Transform box, string name)
    {
        var g = Ui.Node(box, name, w: 580, h: 118).Transform;
        g.AnchorMin = g.AnchorMax = new Vector2(0.5f, 1);
        g.Pivot = new Vector2(0.5f, 1);
        g.AnchoredPosition = new Vector2(0, -HeadHeight);
        var grid = g.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(186, 118);
        grid.Spacing = new Vector2(11, 12);
        grid.ConstraintCount = 3;
        return g;
    }

    /// <summary>A strip pinned to the top or bottom edge of a box; its children are placed from that edge.</summary>
    private static Transform Edge(Transform box, string name, bool top)
    {
        var t = Ui.Node(box, name, w: 620, h: 0).Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, top ? 1 : 0);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = Vector2.Zero;
        return t;
    }

    private const float HeadHeight = 100, FootHeight = 90, RowHeight = 130, ContentTop = 540, BoxGap = 18, ButtonTop = -411;

    /// <summary>Fits both boxes to the number of rows of amounts they hold.</summary>
    private void LayoutBoxes(int cash, int yuanbao)
    {
        static float Height(int n) => HeadHeight + Math.Max(1, (n + 2) / 3) * RowHeight + FootHeight;
        var top = ContentTop;
        if (CashBox != null)
        {
            var h = Height(cash);
            CashBox.SizeDelta = new Vector2(CashBox.SizeDelta.X, h);
            CashBox.AnchoredPosition = new Vector2(0, top - h / 2);
            top -= h + BoxGap;
        }
        if (YuanbaoBox != null)
        {
            var h = Height(yuanbao);
            YuanbaoBox.SizeDelta = new Vector2(YuanbaoBox.SizeDelta.X, h);
            YuanbaoBox.AnchoredPosition = new Vector2(0, top - h / 2);
            top -= h + BoxGap;
        }
        // the rules fill what is left above the withdraw button, when there is room for them
        if (RuleBox != null)
        {
            var h = top - ButtonTop;
            RuleBox.GameObject.SetActive(h >= 110);
            RuleBox.SizeDelta = new Vector2(RuleBox.SizeDelta.X, h);
            RuleBox.AnchoredPosition = new Vector2(0, top - h / 2);
            var title = RuleBox.Find("RuleTitle");
            if (title != null) title.AnchoredPosition = new Vector2(0, h / 2 - 30);
            if (RuleText != null)
            {
                // the lines keep clear of the box's lower edge; a box too low for them shrinks the font
                RuleText.Transform.SizeDelta = new Vector2(580, h - 74);
                RuleText.Transform.AnchoredPosition = new Vector2(0, -20);
                RuleText.MinFontSize = 16;
                RuleText.Value = LocalizationManager.GetStringFormat("withdraw_rules", _dailyMaxCount);
            }
        }
    }
}

/// <summary>One selectable amount of the withdrawal screen.</summary>
public sealed class WithDrawToggle : UIItemBase
{
    public Button? Btn;
    public GameObject? Select, UnSelect;
    public Text? Amount, LeftText;
    public GameObject? LeftBg;

    private bool _canClick;
    private int _id;
    private WithDrawView? _view;
    private bool _isOn;
    private WithDrawConfig? _config;
    private bool _hooked;

    public bool CanClick => _canClick;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            Select?.SetActive(value);
            UnSelect?.SetActive(!value);
            if (Amount != null) Amount.Color = value ? CashUi.SelectedGreen : CashUi.UnselectedRed;
        }
    }

    public void BindData(WithDrawConfig config, WithDrawView view)
    {
        if (!_hooked && Btn != null) { _hooked = true; Btn.OnClick.AddListener(OnClick); }
        _canClick = true;
        _config = config;
        _view = view;
        _id = config.id;
        IsOn = false;
        if (Amount != null) Amount.Value = LocalizationManager.GetStringFormat("money_rule", config.amount);
        var p = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        var u = p?.WithDrawData.UseCount(config.id) ?? 0;
        LeftBg?.SetActive(true);
        var label = config.count == -1 ? "withdraw_left1" : "withdraw_left";
        if (u == 0)
        {
            SetLeft(LocalizationManager.GetStringFormat(label, config.count));
            AtlasManager.SetObjectInChildGray(GameObject, false);
            if (view.GetCurSelect() == 0) OnClick();
            return;
        }
        var left = config.count - u;
        var exhausted = left < 1 && config.count != -1;
        if (exhausted) _canClick = false;
        AtlasManager.SetObjectInChildGray(GameObject, exhausted);
        SetLeft(LocalizationManager.GetStringFormat(label, Math.Max(left, 0)));
        if (view.GetCurSelect() == 0 && !exhausted) OnClick();
    }

    private void SetLeft(string s) { if (LeftText != null) LeftText.Value = s; }

    public void OnClick()
    {
        if (_canClick) _view?.Switch(_id);
    }

    public int GetId() => _id;
    public WithDrawConfig? GetConfig() => _config;

    public static WithDrawToggle BuildTemplate(Transform parent)
    {
        var bg = Ui.Image(parent, "WithDrawToggle", "ui_panel_item", w: 186, h: 118, raycast: true);
        bg.Type = ImageType.Sliced;
        var btn = bg.GameObject.AddComponent<Button>();
        btn.TargetGraphic = bg;
        var t = bg.GameObject.AddComponent<WithDrawToggle>();
        t.Btn = btn;
        var un = Ui.Image(bg.Transform, "UnSelect", "ui_slot", w: 186, h: 118);
        un.Type = ImageType.Sliced;
        var sel = Ui.Image(bg.Transform, "Select", "ui_slot_selected", w: 186, h: 118);
        sel.Type = ImageType.Sliced;
        t.UnSelect = un.GameObject;
        t.Select = sel.GameObject;
        t.Amount = Ui.Label(bg.Transform, "Amount", "", 38, CashUi.UnselectedRed, w: 170, h: 56, y: 16);
        var leftBg = Ui.Image(bg.Transform, "LeftBg", "ui_tab_off", w: 150, h: 34, y: -36);
        leftBg.Type = ImageType.Sliced;
        t.LeftBg = leftBg.GameObject;
        t.LeftText = Ui.Label(leftBg.Transform, "LeftText", "", 20, Ui.TextWhite, w: 146, h: 32, outline: true);
        sel.GameObject.SetActive(false);
        bg.GameObject.SetActive(false);
        return t;
    }
}
