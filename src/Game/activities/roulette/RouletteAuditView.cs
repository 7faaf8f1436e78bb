/*
 * Sells draws from the roulette table for the player's money and hands out what they yield. Build
 * creates the widgets and stores them in the view's fields, Init hooks the buttons up, and OnEnter
 * fetches the player record that both draw handlers depend on. A draw checks the balance and the
 * table first, then charges and saves, then gives the reward and saves again. The single draw
 * reports through separate pop-up screens, while the ten-fold draw adds its results up and shows
 * the totals in a panel of this view.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The review-mode replacement of the wheel: single and ten-fold draws bought with red-pocket money, results shown
/// without animation.
/// </summary>
public sealed class RouletteAuditView : UIBase
{
    public const string ViewName = "RouletteAuditView";

    public Button? CloseBtn, GoBtn, TenGoBtn, ShowBtn, QBtn, SBtn;
    public Text? Message, Price;
    public GameObject? TipsPanel, TenPanel;
    /// <summary>
    /// Slot 0 is the centre place for a lone reward; slots 1 and 2 are the left and right places
    /// used together. PairNums follows the same indexes.
    /// </summary>
    public readonly Image?[] PairIcons = new Image?[3];
    public readonly Text?[] PairNums = new Text?[3];

    /// <summary>Price of one draw in money units (a design value of the screen).</summary>
    public long Count = 10000;

    private PlayerData? _player;
    private RouletteConfig? _randReward;

    /// <summary>
    /// Null until a draw has been charged. OnEnter does not clear it, and after a ten-fold draw it
    /// holds the tenth row.
    /// </summary>
    public RouletteConfig? LastReward => _randReward;

    /// <summary>
    /// The button fields must be assigned before this runs: a null button is skipped silently and
    /// stays without a handler.
    /// </summary>
    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
        GoBtn?.OnClick.AddListener(ClickGo);
        TenGoBtn?.OnClick.AddListener(ClickTenGo);
        ShowBtn?.OnClick.AddListener(ClickShow);
        QBtn?.OnClick.AddListener(ClickQ);
        SBtn?.OnClick.AddListener(ClickS);
    }

    public override void OnEnter(object[] obj)
    {
        // Without a loaded record this stays null, and both draw handlers then return without
        // doing anything.
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        if (_player == null) Log.Error(ViewName + " opened before the player record was loaded");
        // Both overlays are closed on entry, so one left open on an earlier visit does not come
        // back with the screen.
        TipsPanel?.SetActive(false);
        TenPanel?.SetActive(false);
        if (Price != null) Price.Value = Count.ToString(CultureInfo.InvariantCulture);
        if (Message != null) Message.Value = LocalizationManager.GetString("roulette_message");
    }

    /// <summary>
    /// Returns null, after logging, when the table is missing or empty. Callers test for that
    /// before they take any money.
    /// </summary>
    private static RouletteConfig? Draw()
    {
        var table = TableManager.GetTable<RouletteTbl>();
        if (table == null || table.list.Count == 0)
        {
            Log.Error("Roulette 表没有数据");
            return null;
        }
        return table.Random();
    }

    public void ClickGo()
    {
        var player = _player;
        if (player == null) return;
        // A balance equal to the price is enough: with Count at 10000, 10000 passes and 9999 is
        // refused.
        if (player.Money < Count)
        {
            TipsView.ShowByKey("TheStudySkillNeedMonryNotEnough");
            return;
        }
        // Drawn before the charge, so an unusable table costs the player nothing.
        var reward = Draw();
        if (reward == null) return;
        // The charge is saved before any reward pop-up opens; the save at the end covers the
        // energy, experience and task progress.
        player.UseMoney(Count);
        DataManager.Instance?.SavePlayerData();
        _randReward = reward;
        var ui = UIManager.Instance;
        // A money amount is passed to the pop-up and not added here. Of the energy rows, only
        // those without the Ad flag are credited directly.
        if (reward.rewardType == 2) ui?.ShowUI("ui_getmoney", reward.count, EGetMoneyType.Roulette);
        else if (reward.rewardType == 1)
        {
            if (reward.Ad) ui?.ShowUI("ui_adreward", ERewardType.Energy, reward.count, true);
            else
            {
                player.AddEnergy(reward.count);
                ui?.ShowUI("ui_reward", ERewardType.Energy, reward.count);
            }
        }
        player.AddExp(ELevelUpExpType.Roulette);
        player.TaskData?.AddTaskCount(ETaskType.Roulette, 1);
        DataManager.Instance?.SavePlayerData();
    }

    public void ClickTenGo()
    {
        var player = _player;
        if (player == null) return;
        if (player.Money < 10 * Count)
        {
            TipsView.ShowByKey("TheStudySkillNeedMonryNotEnough");
            return;
        }
        // This draw only proves that the table has rows and its result is dropped. The ten paid
        // draws follow in the loop, which relies on this check for its non-null results.
        if (Draw() == null) return;
        TipsPanel?.SetActive(false);
        player.UseMoney(10 * Count);
        DataManager.Instance?.SavePlayerData();
        long money = 0;
        var energy = 0;
        for (var i = 0; i < 10; i++)
        {
            var reward = Draw()!;
            _randReward = reward;
            // Amounts are only summed here and credited once after the loop. The Ad flag is not
            // consulted, so such energy rows count with their plain amount and no pop-up.
            if (reward.rewardType == 2) money += reward.count;
            else if (reward.rewardType == 1) energy += reward.count;
            // Inside the loop on purpose: a ten-fold draw counts as ten draws for experience and
            // tasks.
            player.AddExp(ELevelUpExpType.Roulette);
            player.TaskData?.AddTaskCount(ETaskType.Roulette, 1);
        }
        if (energy > 0) player.AddEnergy(energy);
        player.AddMoney(money, EGetMoneyType.Roulette);
        ShowTenResult(money, energy);
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>
    /// Money 1500 with energy 20 fills slots 1 and 2 with "x1500" and "x20". A single kind goes to
    /// the centre slot, and when both totals are zero the centre shows money as "x0".
    /// </summary>
    private void ShowTenResult(long money, int energy)
    {
        // Clears the slots of the previous result, since the two layouts use different ones.
        for (var i = 0; i < 3; i++) SetPair(i, null, 0);
        if (money > 0 && energy > 0)
        {
            SetPair(1, "ui_icon8", money);
            SetPair(2, "ui_icon_tlz", energy);
        }
        else if (energy > 0) SetPair(0, "ui_icon_tlz", energy);
        else SetPair(0, "ui_icon8", money);
        TenPanel?.SetActive(true);
        TenPanel?.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// A null sprite hides the slot's icon and number together.
    /// </summary>
    private void SetPair(int i, string? sprite, long amount)
    {
        var icon = PairIcons[i];
        var num = PairNums[i];
        var show = sprite != null;
        icon?.GameObject.SetActive(show);
        num?.GameObject.SetActive(show);
        if (!show) return;
        if (icon != null)
        {
            icon.SpriteName = sprite!;
            // Resized only when the sprite was found. The native size is restored first, so the
            // fit to 110 does not start from the previous icon's size.
            if (icon.Sprite != null) { icon.SetNativeSize(); RewardView.FitIcon(icon, 110f); }
        }
        if (num != null) num.Value = "x" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public bool PairShown(int i) => PairIcons[i]?.GameObject.ActiveSelf == true;
    public string PairSprite(int i) => PairIcons[i]?.SpriteName ?? "";
    public string PairText(int i) => PairNums[i]?.Value ?? "";

    public void ClickShow() { TipsPanel?.SetActive(true); TipsPanel?.Transform.SetAsLastSibling(); }
    public void ClickQ() => TipsPanel?.SetActive(false);
    public void ClickS() => TenPanel?.SetActive(false);
    public void ClickClose() => UIManager.Instance?.CloseUI(null);

    // ---- screen ----

    public static RouletteAuditView Build(Transform viewsRoot)
    {
        var view = Ui.View<RouletteAuditView>(viewsRoot, ViewName);
        var root = view.Transform;
        Ui.Backdrop(root);
        var panelImg = Ui.KeyPanel(root, "Panel", w: 640, h: 860, x: 0, y: 40, titleKey: "lbl_roulette");
        var panel = panelImg.Transform;
        view.CloseBtn = Ui.CloseButton(panel);
        view.ShowBtn = Ui.Button(panel, "ShowBtn", "ui_btn_blue", w: 64, h: 64, x: -260, y: 350, label: "?", fontSize: 36);

        var inner = Ui.Image(panel, "Inner", "ui_panel_inner", w: 560, h: 380, y: 130);
        inner.Type = ImageType.Sliced;
        Ui.Icon(inner.Transform, "Gift", "ui_icon_tlz", x: -120, y: 40, scale: 1.2f);
        Ui.Icon(inner.Transform, "Gift2", "ui_icon8", x: 120, y: 40, scale: 1.2f);
        view.Message = Ui.Label(inner.Transform, "Message", "", 28, Ui.TextDark, w: 520, h: 90, y: -120);
        view.Message.Wrap = true;

        var priceRow = Ui.Node(panel, "PriceRow", w: 400, h: 60, y: -110);
        Ui.KeyLabel(priceRow.Transform, "PriceLabel", "roulette_price", 30, Ui.TextBrown, w: 200, h: 50, x: -60,
            align: TextAnchor.MiddleRight);
        Ui.Icon(priceRow.Transform, "PriceIcon", "ui_icon_zs", x: 70, scale: 0.5f);
        view.Price = Ui.Label(priceRow.Transform, "Price", "", 30, Ui.TextRed, w: 160, h: 50, x: 170, align: TextAnchor.MiddleLeft);

        view.GoBtn = Ui.KeyButton(panel, "GoBtn", "ui_btn_yellow", w: 240, h: 100, x: -140, y: -240, key: "roulette_go_one", fontSize: 34);
        view.TenGoBtn = Ui.KeyButton(panel, "TenGoBtn", "ui_btn_orange", w: 240, h: 100, x: 140, y: -240, key: "roulette_go_ten",
            fontSize: 34);

        // the rules
        var tipsRoot = Ui.Stretch(root, "TipsPanel");
        // The overlay hangs on the root, not on the main panel, so its backdrop can cover the
        // whole screen behind the rules.
        Ui.Backdrop(tipsRoot.Transform);
        var tips = Ui.KeyPanel(tipsRoot.Transform, "Panel", w: 560, h: 480, x: 0, y: 40, titleKey: "roulette_rule_title");
        var tipText = Ui.KeyLabel(tips.Transform, "TipsText", "roulette_rule", 28, Ui.TextDark, w: 480, h: 260, y: 20);
        tipText.Wrap = true;
        view.QBtn = Ui.KeyButton(tips.Transform, "QBtn", "ui_btn_green", w: 220, h: 90, x: 0, y: -170, key: "lbl_sure", fontSize: 32);
        view.TipsPanel = tipsRoot;
        tipsRoot.SetActive(false);

        // the ten-fold result
        var tenRoot = Ui.Stretch(root, "TenPanel");
        Ui.Backdrop(tenRoot.Transform);
        var ten = Ui.KeyPanel(tenRoot.Transform, "Panel", w: 560, h: 480, x: 0, y: 40, titleKey: "roulette_ten_title");
        // Horizontal places by slot index: centre, left, right. ShowTenResult relies on this
        // order.
        var xs = new[] { 0f, -120f, 120f };
        for (var i = 0; i < 3; i++)
        {
            view.PairIcons[i] = Ui.Image(ten.Transform, "Icon" + (i + 1), "", w: 110, h: 110, x: xs[i], y: 50);
            view.PairNums[i] = Ui.Label(ten.Transform, "Num" + (i + 1), "", 34, Ui.TextRed, w: 220, h: 50, x: xs[i], y: -40,
                outline: false);
        }
        view.SBtn = Ui.KeyButton(ten.Transform, "SBtn", "ui_btn_green", w: 220, h: 90, x: 0, y: -170, key: "lbl_sure", fontSize: 32);
        view.TenPanel = tenRoot;
        tenRoot.SetActive(false);
        return view;
    }
}
