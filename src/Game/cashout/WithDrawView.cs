/*
 * Runs the withdrawal screen from showing the balances to asking for a payout. OnEnter takes the
 * loaded player record and InitView clones one toggle per table row; while nothing is selected,
 * BindData lets a usable toggle select itself through Switch. WithDraw finds the selected entry,
 * OnWithDraw checks it and plays the advert, and the advert's callback builds the payout and hands
 * it to WeChatUtil. Both callbacks given there lead to Refresh, which rebuilds the list. The
 * selection lives only in the toggles' IsOn flags, which Switch keeps exclusive.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The withdrawal screen "ui_withdraw": the red-pocket balance with up to six cash amounts, the advert-coin balance
/// (<see cref="PlayerData.Yuanbao"/>) with up to six amounts of its own, one selection, and the withdraw button
/// that validates, plays the withdrawal advert and asks for the payout. Only a confirmed payout is booked.
/// </summary>
public sealed partial class WithDrawView : UIBase
{
    public const string ViewName = "ui_withdraw";
    /// <summary>
    /// Six amounts make two rows of three. LayoutBoxes has no room left for the rules when both
    /// kinds reach this number.
    /// </summary>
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

    /// <summary>
    /// The record taken at OnEnter, or null when none was loaded. It is not followed when another
    /// record is loaded meanwhile; Refresh compares the two for that reason.
    /// </summary>
    private PlayerData? _player;
    private readonly List<WithDrawToggle> _toggles = new();
    private int _dailyMaxCount = 1;
    /// <summary>
    /// Frame of the last accepted press. It starts at -1 so that a press in frame 0 is not taken
    /// for a repeat.
    /// </summary>
    private int _pressFrame = -1;

    public IReadOnlyList<WithDrawToggle> Toggles => _toggles;
    public int DailyMaxCount => _dailyMaxCount;

    private static WithDrawTbl? Table => TableManager.GetTable<WithDrawTbl>();

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickBack);
        WithDrawBtn?.OnClick.AddListener(WithDraw);
        // The panel and the record are read at the click, not here, so the history opened belongs
        // to the record of the latest OnEnter.
        RecordBtn?.OnClick.AddListener(() => RecordPanel?.Open(_player));
    }

    public override void OnEnter(object[] obj)
    {
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        // A missing setting gives 1, but a value that is not an integer makes Config.Get throw a
        // FormatException, and the screen is then not filled.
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
        // A reply can arrive after the screen was closed or another record was loaded; redrawing
        // would then show a record that is no longer the current one.
        if (current != null && ReferenceEquals(current, _player) && IsActiveAndEnabled) InitView();
    }

    /// <summary>
    /// Rebuilds the whole screen from _player and the table, so it can run again after each payout.
    /// The selection is not kept: it falls to the first usable entry again. Without a record or a
    /// table it stops early, before the layout and the save.
    /// </summary>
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
            // Rows beyond the limit of their kind, and rows of another drawType, leave parent null
            // and are skipped.
            if (record.drawType == 1 && cash < MaxTogglesPerKind) { parent = CashContent; cash++; }
            else if (record.drawType == 2 && yuanbao < MaxTogglesPerKind)
            {
                parent = YuanbaoContent;
                // The first advert-coin row fills the cost bar, so it shows a price even while a
                // cash entry is selected.
                if (yuanbao == 0) ShowCost(record);
                yuanbao++;
            }
            if (parent == null || Template == null) continue;
            var toggle = GameObject.Instantiate(Template, parent);
            toggle.GameObject.Name = "WithDrawToggle" + CashUi.Int(record.id);
            // The toggle must be in the list before BindData, because that may call Switch, which
            // sets IsOn only on listed toggles. Added later, it would miss its own selection.
            _toggles.Add(toggle);
            toggle.BindData(record, this);
            toggle.GameObject.SetActive(true);
        }
        LayoutBoxes(cash, yuanbao);
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>
    /// Emptying the list also drops the selection: GetCurSelect returns 0 until a new toggle is
    /// switched on.
    /// </summary>
    public void ClearView()
    {
        foreach (var t in _toggles) if (t != null && !t.IsDestroyed) GameObject.Destroy(t.GameObject);
        _toggles.Clear();
    }

    /// <summary>
    /// Shows the balance against the price of the entry's next use; the price is looked up with the
    /// number of uses so far, so it can change after each payout.
    /// </summary>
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
        // As 0 stands for no selection, an entry needs an id other than 0 to count as selected.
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
                // A row with an id above 100 and below the chosen one blocks it until used up: if
                // 101 has count 3 and one use, 102 is refused and the old selection stays. A count
                // of -1 does not block, since a number of uses is not below it.
                if (info.id > 100 && info.id < id && p.WithDrawData.UseCount(info.id) < info.count)
                {
                    TipsView.ShowByKey("withdraw_needPrior");
                    return;
                }
            }
            var conditions = WithDrawTbl.TaskDic(cfg, u);
            // Only a positive advert target gives a progress figure, for example 3/5; otherwise
            // the bar is set to 1 beside the text for no condition.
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
        // Setting every toggle, not just the chosen one, is what keeps the selection single.
        foreach (var t in _toggles) t.IsOn = t.GetId() == id;
    }

    /// <summary>The withdraw button.</summary>
    public void WithDraw()
    {
        // the mask of a pending advert or payout only blocks from the next frame on
        if (Time.frameCount == _pressFrame) return;
        _pressFrame = Time.frameCount;
        WithDrawConfig? config = null;
        // With nothing selected config stays null, and OnWithDraw answers with the request to
        // choose an amount.
        foreach (var t in _toggles) if (t.IsOn) { config = t.GetConfig(); break; }
        OnWithDraw(config);
    }

    public void OnWithDraw(WithDrawConfig? config)
    {
        if (config == null) { TipsView.Show(LocalizationManager.GetString("choose_money")); return; }
        var p = _player;
        if (p == null) { Log.Error("ui_withdraw: no player record loaded"); return; }
        // The daily limit applies to advert-coin entries only; with the default of 1, a
        // DailyDrawCount of 1 already refuses the next one.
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
        // These checks come before the advert so that nobody watches one for a withdrawal that is
        // then refused.
        if (!CheckWeChat()) return;
        if (!p.WithDrawData.CheckWithDrawIsValid(config, p, true)) return;
        var sdk = SDKManager.Instance;
        if (sdk == null) { Log.Error("ui_withdraw: no host bridge"); return; }
        // The callback keeps the entry and record of this press, so a later change of _player does
        // not alter whose payout is built.
        sdk.PlayVideoAd(AdType.WithDraw, () => OnWithDrawAdvert(config, p));
    }

    private void OnWithDrawAdvert(WithDrawConfig config, PlayerData p)
    {
        if (!config.flag) return;
        var payout = Payout(config, p);
        if (payout == null) { TipsView.Show(LocalizationManager.GetString("withdraw_fail")); return; }
        // Refresh serves both outcomes, because the screen redraws from the record whichever way
        // it went.
        WeChatUtil.Ensure().WithDraw(payout, Refresh, Refresh);
    }

    /// <summary>The payout of the entry's next use: its id, and what is taken from the player once it is paid.</summary>
    public static PendingPayout? Payout(WithDrawConfig config, PlayerData p)
    {
        // The uses so far number the coming use: after two payouts of an entry this is 2, and it
        // goes into both the id and the advert-coin cost.
        var uses = p.WithDrawData.UseCount(config.id);
        var kind = config.drawType == 2 ? PayoutKind.AdCoin : PayoutKind.Cash;
        var id = PayoutId.Make(kind, config.id, uses);
        if (id == null) return null;
        // Nothing is taken from the player here; Deduct only records what to take. Amount stays as
        // the table has it, while a cash Deduct is converted to the units of the balance.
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
}

/// <summary>One selectable amount of the withdrawal screen.</summary>
public sealed partial class WithDrawToggle : UIItemBase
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
    /// <summary>
    /// Set once the click listener is attached, so that binding the same toggle again does not add
    /// a second one and run Switch twice per click.
    /// </summary>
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

    /// <summary>
    /// Fills the toggle from its row and selects it if it is usable and nothing else is selected.
    /// The fields come first because OnClick reads _canClick, _view and _id.
    /// </summary>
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
        // A count of -1 means no limit on uses and has its own label.
        var label = config.count == -1 ? "withdraw_left1" : "withdraw_left";
        if (u == 0)
        {
            SetLeft(LocalizationManager.GetStringFormat(label, config.count));
            AtlasManager.SetObjectInChildGray(GameObject, false);
            if (view.GetCurSelect() == 0) OnClick();
            return;
        }
        var left = config.count - u;
        // With count 3 and one use, 2 are left and the entry stays open; with count 1 and one use,
        // none are left, so it turns grey and ignores clicks. An unlimited entry gives a negative
        // left (-1 - 2 = -3), hence the separate test here and the floor of 0 in the label.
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
}
