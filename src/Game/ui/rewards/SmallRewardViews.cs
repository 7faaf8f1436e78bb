/*
 * Runs four reward pop-ups: a boss red pocket, free energy, free gold and a list of items. Build
 * assembles a view, Init hooks its buttons, and OnEnter arms the view's own PayGuard and fills in
 * the texts. A press on the pay button goes on only if RewardRules.IsCurrent and NewPress accept
 * it. It keeps the guard's ticket, and the payout, whether at once or from a video callback,
 * credits the player only if TryTake accepts that ticket. Closing by button or disabling the view
 * revokes the guard.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The boss red pocket "ui_getbossmoney": a rewarded video opens the first pending boss red pocket.</summary>
public sealed class BossGetMoneyView : UIBase
{
    public Button? CloseButton, GetMoneyButton;
    public Text? Num;
    /// <summary>
    /// Set on entering and used by the text, the press check and the video callback alike, so all
    /// three refer to the same record. Null when no player was available.
    /// </summary>
    private PlayerData? _player;
    private readonly PayGuard _guard = new();

    public override void Init()
    {
        CloseButton?.OnClick.AddListener(OnClickBack);
        GetMoneyButton?.OnClick.AddListener(OnClickGet);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        Ui.PopIn(this);
        _player = RewardRules.Player;
        SDKManager.Instance?.PlayFeedAd();
        // Hidden at each opening because OnAfterShow brings it back only after a delay.
        Extension.Hide(CloseButton);
        // Shows the first pending amount, the same entry OnClickGet pays: with 300 and 500 pending
        // the text is 300. It is blank without a player or with an empty list.
        if (Num != null)
            Num.Value = _player != null && _player.BossRedPocketList.Count > 0
                ? _player.BossRedPocketList[0].ToString(CultureInfo.InvariantCulture) : "";
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _guard.Revoke();
    }

    public override void OnAfterShow()
    {
        if (RewardRules.InAudit) return;
        // bound to the view (hiding it cancels the wait), in real time like the other pop-up delays
        DelayCallRealtime(2f, () => Extension.Show(CloseButton));
    }

    private void OnClickGet()
    {
        var player = _player;
        // NewPress is asked last, so a press refused by one of the earlier tests never reaches the
        // guard.
        if (player == null || player.BossRedPocketList.Count == 0 || !RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        // Read now and captured, so the callback presents the ticket of this press and not
        // whatever the guard holds when the video ends.
        var ticket = _guard.Ticket;
        SDKManager.Instance?.PlayVideoAd(AdType.Boss, () =>
        {
            // the first pending entry is the one paid, and it is removed in the same step
            if (player.BossRedPocketList.Count == 0 || !_guard.TryTake(ticket)) return;
            // Read before the entry is removed, as both the credit and the reward view need it.
            // The ticket is claimed before Close, so a Revoke from OnDisable during closing comes
            // after the claim.
            var amount = player.BossRedPocketList[0];
            RewardRules.Close();
            player.AddMoney(amount, EGetMoneyType.MapUp);
            RewardRules.Show("ui_reward", ERewardType.Money, amount);
            player.BossRedPocketList.RemoveAt(0);
            // Saved after both changes, so the record holds the added money and the shortened list
            // together. A save before RemoveAt would store the paid entry as still pending.
            RewardRules.Save();
        });
    }

    /// <summary>Closes without paying; the boss red pocket stays pending.</summary>
    private void OnClickBack()
    {
        if (!RewardRules.IsCurrent(this)) return;
        _guard.Revoke();
        RewardRules.Close();
    }

    public static BossGetMoneyView Build(Transform viewsRoot)
    {
        var view = Ui.View<BossGetMoneyView>(viewsRoot, "ui_getbossmoney");
        var panel = Ui.Popup(view.Transform, "bossmoney_title", w: 620, h: 660).Transform;
        Ui.Glow(panel, y: 130);
        var icon = Ui.RewardIcon(panel, "Icon", "ui_icon_hongbao", y: 130, size: 180);
        icon.GameObject.AddComponent<AuditImage>();
        view.Num = Ui.Label(panel, "Num", "", 66, Ui.TextRed, w: 500, h: 84, y: -20);
        Ui.KeyLabel(panel, "Des", "bossmoney_des", 28, Ui.TextBrown, w: 540, h: 44, y: -80);
        view.GetMoneyButton = Ui.VideoButton(panel, "GetMoneyButton", w: 380, x: 0, y: -210, labelKey: "bossmoney_get");
        view.CloseButton = Ui.CloseButton(panel, "CloseButton");
        return view;
    }
}

/// <summary>Free energy "ui_getFreeEnergy": energy for a rewarded video (or at once, when told so).</summary>
public sealed class GetFreeEnergyView : UIBase
{
    public Button? SureBtn, CloseBtn;
    public Text? Des, Count;
    private Action? _onGet;
    public int energyCount;
    /// <summary>
    /// When set, Payout calls _onGet. Only an opening with four arguments can set it.
    /// </summary>
    private bool _isTech;
    /// <summary>
    /// Decides both whether OnClickSure plays a video first and whether Payout counts an EnergyByAd
    /// task.
    /// </summary>
    private bool _iswatchAd;
    private readonly PayGuard _guard = new();

    public override void Init()
    {
        SureBtn?.OnClick.AddListener(OnClickSure);
        CloseBtn?.OnClick.AddListener(OnClickClose);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        Ui.PopIn(this);
        // Exactly four arguments give the caller's own terms: callback flag, amount, video needed,
        // callback. For example { true, 50, false, action } pays 50 at once, counts no task and
        // then calls action. Any other number of arguments uses the configured amount, with a
        // video and no callback.
        if (obj.Length == 4)
        {
            if (Des != null) Des.Value = "恭喜获得能量";
            _isTech = Param(obj, 0, false);
            energyCount = Param(obj, 1, 0);
            _iswatchAd = Param(obj, 2, true);
            _onGet = obj[3] as Action;
        }
        else
        {
            if (Des != null) Des.Value = LocalizationManager.GetString("getfree_energy");
            energyCount = ReadFreeEnergyCount();
            _isTech = false;
            _iswatchAd = true;
            // Reset with the other fields because they keep their values between openings, and an
            // earlier caller's callback must not survive into this one.
            _onGet = null;
        }
        if (Count != null) Count.Value = energyCount.ToString(CultureInfo.InvariantCulture);
        RewardRules.FeedAdWithLock(SureBtn, CloseBtn);
    }

    /// <summary>"FreeEnergyCount" has no default: a missing key is logged by the lookup and gives nothing.</summary>
    private static int ReadFreeEnergyCount()
    {
        try { return Config.Get<int>("FreeEnergyCount"); }
        catch (KeyNotFoundException) { return 0; }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _guard.Revoke();
    }

    private void OnClickSure()
    {
        if (!RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        var ticket = _guard.Ticket;
        // With a video required, Payout runs only from the ad callback, so without an SDKManager
        // nothing is paid. Otherwise it runs within this click.
        if (_iswatchAd) SDKManager.Instance?.PlayVideoAd(AdType.FreeEnergy, () => Payout(ticket));
        else Payout(ticket);
    }

    /// <summary>
    /// Pays for one press. The player is tested before TryTake, so a missing player does not use
    /// the ticket. The task count and the energy both change before Save and so are stored
    /// together; the callback runs after the save and before this method closes the view.
    /// </summary>
    private void Payout(int ticket)
    {
        var player = RewardRules.Player;
        if (player == null || !_guard.TryTake(ticket)) return;
        var onGet = _onGet;
        if (_iswatchAd) player.TaskData.AddTaskCount(ETaskType.EnergyByAd, 1);
        player.AddEnergy(energyCount);
        RewardRules.Save();
        if (_isTech) onGet?.Invoke();
        RewardRules.Close();
    }

    private void OnClickClose()
    {
        if (!RewardRules.IsCurrent(this)) return;
        _guard.Revoke();
        RewardRules.Close();
    }

    public static GetFreeEnergyView Build(Transform viewsRoot)
    {
        var view = Ui.View<GetFreeEnergyView>(viewsRoot, "ui_getFreeEnergy");
        var panel = Ui.Popup(view.Transform, "freeenergy_title", w: 600, h: 620).Transform;
        Ui.Glow(panel, y: 115, size: 380);
        Ui.RewardIcon(panel, "Icon", "ui_icon_ft", y: 115);
        view.Count = Ui.Label(panel, "Count", "", 66, Ui.TextRed, w: 500, h: 84, y: -20);
        view.Des = Ui.Label(panel, "Des", "", 28, Ui.TextBrown, w: 540, h: 44, y: -78);
        view.SureBtn = Ui.VideoButton(panel, "SureBtn", w: 380, x: 0, y: -205, labelKey: "freeenergy_get");
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>Free gold "ui_getFreeGold": gold for a rewarded video.</summary>
public sealed class GetFreeGold : UIBase
{
    public Button? SureBtn, CloseBtn;
    public Text? Count;
    private readonly PayGuard _guard = new();

    public override void Init()
    {
        SureBtn?.OnClick.AddListener(OnClickSure);
        CloseBtn?.OnClick.AddListener(OnClickClose);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        Ui.PopIn(this);
        // Falls back to 0, so a missing key shows the same 0 that OnClickSure then pays.
        if (Count != null) Count.Value = Config.Get("FreeGold", 0).ToString(CultureInfo.InvariantCulture);
        RewardRules.FeedAdWithLock(SureBtn, CloseBtn);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _guard.Revoke();
    }

    private void OnClickSure()
    {
        if (!RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        var ticket = _guard.Ticket;
        // The player and the amount are looked up when the callback runs, not at the press, and
        // the amount does not come from the label. A refused ticket returns before the config is
        // read.
        SDKManager.Instance?.PlayVideoAd(AdType.FreeGold, () =>
        {
            var player = RewardRules.Player;
            if (player == null || !_guard.TryTake(ticket)) return;
            int gold;
            // "FreeGold" has no default: a missing key is logged by the lookup and pays nothing
            try { gold = Config.Get<int>("FreeGold"); }
            catch (KeyNotFoundException) { gold = 0; }
            player.AddGold(gold);
            RewardRules.Save();
            RewardRules.Close();
        });
    }

    private void OnClickClose()
    {
        if (!RewardRules.IsCurrent(this)) return;
        _guard.Revoke();
        RewardRules.Close();
    }

    public static GetFreeGold Build(Transform viewsRoot)
    {
        var view = Ui.View<GetFreeGold>(viewsRoot, "ui_getFreeGold");
        var panel = Ui.Popup(view.Transform, "freegold_title", w: 600, h: 620).Transform;
        Ui.Glow(panel, y: 115, size: 380);
        Ui.RewardIcon(panel, "Icon", "ui_icon_jb", y: 115);
        view.Count = Ui.Label(panel, "Count", "", 66, Ui.TextRed, w: 500, h: 84, y: -20);
        Ui.KeyLabel(panel, "Des", "getfree_gold", 28, Ui.TextBrown, w: 540, h: 44, y: -78);
        view.SureBtn = Ui.VideoButton(panel, "SureBtn", w: 380, x: 0, y: -205, labelKey: "freegold_get");
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One row of the item-list pop-up.</summary>
public sealed class Item
{
    /// <summary>1 gold, 2 energy, 3 red-pocket money, 4 other.</summary>
    public int id;
    /// <summary>
    /// Credited for ids 1 to 3, and shown in the row after an "x".
    /// </summary>
    public int num;
    /// <summary>
    /// Sprite name for the row; replaced by another for id 3 while RewardRules.InAudit holds.
    /// </summary>
    public string icon = "";
}

/// <summary>The item-list pop-up: rows of items paid at once, after an interstitial, or after a rewarded video.</summary>
public sealed class GetItemList : UIBase
{
    public const string ViewName = "GetItemList";
    public Button? CloseBtn, SureButton;
    public Image? Title;
    /// <summary>
    /// Inactive row template; OnEnter clones it under RowParent for each entry.
    /// </summary>
    public GameObject? Item;
    public Transform? RowParent;
    public Text? Desc, Desc1;
    /// <summary>
    /// Row clones of the latest opening, kept so that the next OnEnter can destroy them before
    /// adding its own.
    /// </summary>
    private readonly List<GameObject> objlist = new();
    private List<Item> list = new();
    /// <summary>
    /// 1 pays from a rewarded video's callback, 2 asks for an interstitial and pays at once, and
    /// other values pay straight away.
    /// </summary>
    private int ad;
    /// <summary>
    /// Called after a payout and also after a close without one, so it signals that the pop-up is
    /// finished, not that something was paid.
    /// </summary>
    private Action? back;
    private readonly PayGuard _guard = new();

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickClose);
        SureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    /// <summary>
    /// Arguments by position: title sprite, items, ad mode, Desc text, Desc1 text, callback,
    /// close-button flag. Fewer than seven are logged but not refused; the direct reads of obj
    /// check its length first.
    /// </summary>
    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        Ui.PopIn(this);
        foreach (var row in objlist) GameObject.Destroy(row);
        objlist.Clear();
        if (obj.Length < 7) Log.Error($"GetItemList needs 7 parameters, got {obj.Length}");
        var titleSprite = Param(obj, 0, "");
        // ToList makes a separate list, so entries the caller adds or removes later change neither
        // the rows nor the payout. Null entries are dropped because the loops here and in Pay read
        // members without a check.
        list = obj.Length > 1 && obj[1] is IEnumerable<Item> items ? items.Where(i => i != null).ToList() : new List<Item>();
        ad = Param(obj, 2, 0);
        back = obj.Length > 5 ? obj[5] as Action : null;
        var showClose = Param(obj, 6, true);
        RewardRules.FeedAdWithLock(SureButton, CloseBtn, () => showClose);
        if (Title != null) { Title.Sprite = Sprite(titleSprite); Title.SetNativeSize(); }
        if (titleSprite is "ui_text_dj" or "ui_text_dx")
        {
            // Only these two titles can bring an extra interstitial. NextDouble lies from 0 up to
            // but not including 1, so 0.25 plays it about one time in four, 1 plays it each time,
            // and 0 or a missing key skips the draw.
            var pro = Config.Get("ComInteractionAdPro", 0f);
            if (pro > 0 && Services.Random.NextDouble() < pro) SDKManager.Instance?.PlayInteractionAd();
        }
        if (Item != null && RowParent != null)
        {
            foreach (var it in list)
            {
                var row = GameObject.Instantiate(Item, RowParent);
                row.SetActive(true);
                var icon = row.Transform.Find("icon")?.GameObject.GetComponent<Image>();
                if (icon != null)
                {
                    var sprite = RewardRules.InAudit && it.id == 3 ? "ui_icon_zs" : it.icon;
                    icon.Sprite = Sprite(sprite);
                    icon.SetNativeSize();
                }
                var num = row.Transform.Find("num")?.GameObject.GetComponent<Text>();
                if (num != null) num.Value = "x" + it.num;
                objlist.Add(row);
            }
        }
        if (SureButton != null)
        {
            var img = SureButton.GetComponent<Image>();
            if (img != null) img.Sprite = Sprite(ad == 1 ? "ui_btn_qr_2" : "ui_btn_qr_1");
        }
        if (Desc != null) Desc.Value = Param(obj, 3, "");
        if (Desc1 != null) Desc1.Value = Param(obj, 4, "");
    }

    public int RowCount => objlist.Count;

    /// <summary>
    /// Asks the atlas first and falls back to Assets when there is no AtlasManager or it returns
    /// null.
    /// </summary>
    private static Sprite? Sprite(string name) => AtlasManager.Instance?.GetSprite(name) ?? Assets.GetSprite(name);

    protected override void OnDisable()
    {
        base.OnDisable();
        _guard.Revoke();
    }

    private void OnClickSureBtn()
    {
        if (!RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        var ticket = _guard.Ticket;
        switch (ad)
        {
            case 1: SDKManager.Instance?.PlayVideoAd(AdType.ADReward, () => Pay(ticket)); break;
            // The end of the interstitial is not awaited: Pay follows in the same click, even
            // without an SDKManager.
            case 2: SDKManager.Instance?.PlayInteractionAd(); Pay(ticket); break;
            default: Pay(ticket); break;
        }
    }

    private void Pay(int ticket)
    {
        var player = RewardRules.Player;
        if (player == null || !_guard.TryTake(ticket)) return;
        // Copied first, so the callback run after Close is the one from this opening even if the
        // field changes in between.
        var onBack = back;
        foreach (var it in list)
        {
            // Entries are credited one by one, so two gold entries of 10 and 5 add 15. Ids outside
            // 1 to 3 appear as rows but credit nothing here.
            switch (it.id)
            {
                case 1: player.AddGold(it.num); break; // gold, as the divination draw credits it
                case 2: player.AddEnergy(it.num); break;
                case 3: player.Money += it.num; break;
            }
        }
        RewardRules.Save();
        RewardRules.Close();
        // Runs after Close, so a view opened by the callback is not the one closed by this method.
        onBack?.Invoke();
    }

    private void OnClickClose()
    {
        if (!RewardRules.IsCurrent(this)) return;
        _guard.Revoke();
        var onBack = back;
        RewardRules.Close();
        onBack?.Invoke();
    }

    public static GetItemList Build(Transform viewsRoot)
    {
        var view = Ui.View<GetItemList>(viewsRoot, ViewName);
        var panel = Ui.Popup(view.Transform, "", w: 620, h: 660).Transform;
        view.Title = Ui.Image(panel, "Title", "ui_text_gxhd", w: 360, h: 96, y: 315);
        view.Desc = Ui.Label(panel, "Desc", "", 30, Ui.TextBrown, w: 540, h: 44, y: 215);
        var rows = Ui.Node(panel, "RowParent", w: 560, h: 170, y: 70);
        var grid = rows.AddComponent<HorizontalLayoutGroup>();
        grid.Spacing = 16;
        view.RowParent = rows.Transform;
        // The template sits beside RowParent, not inside it, so the layout group holds only
        // clones. The child names "icon" and "num" must match the Find calls in OnEnter, which
        // skip a child they do not find.
        var item = Ui.Image(panel, "Item", "ui_panel_item", w: 130, h: 160);
        item.Type = ImageType.Sliced;
        var light = Ui.Image(item.Transform, "light", "fx_glow", w: 130, h: 130, y: 16);
        light.Color = new Color(1, 0.9f, 0.5f, 0.6f);
        Ui.Image(item.Transform, "icon", "ui_icon_jb", w: 90, h: 90, y: 16);
        Ui.Label(item.Transform, "num", "", 30, Ui.TextDark, w: 124, h: 40, y: -56);
        item.GameObject.SetActive(false);
        view.Item = item.GameObject;
        view.Desc1 = Ui.Label(panel, "Desc1", "", 26, Ui.TextBrown, w: 540, h: 44, y: -65);
        view.SureButton = Ui.Button(panel, "SureButton", "ui_btn_qr_1", w: 260, h: 100, y: -190);
        Ui.Breath(view.SureButton);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}
