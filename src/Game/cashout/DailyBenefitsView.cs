/*
 * Runs the screen where watched adverts fill payout bars and a button hands out daily energy.
 * Build creates the widgets and one hidden row template, Init hooks the buttons, and OnEnter picks
 * the player record and, after a short delay, has InitializePageData make or refill the rows. Rows
 * and table entries are paired by index, while saved progress is matched by id. An advert adds
 * progress to the saved records first and then redraws the rows; a row starts its own payout
 * through WeChatUtil and redraws when a callback comes. The handlers return early while no player
 * record is loaded.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The withdraw-by-video screen "ui_withDrawVideo": every watched advert fills all progress bars; a full bar can be
/// cashed out a fixed number of times. Also the daily free-energy button.
/// </summary>
public sealed class DailyBenefitsView : UIBase
{
    public const string ViewName = "ui_withDrawVideo";

    public Button? AchieveTiliBtn, WatchAdsBtn, CloseBtn;
    public Transform? Content;
    /// <summary>The offers' frame and the daily energy box (which moves up when there is no offer, as in review mode).</summary>
    public GameObject? ListBox, EnergyBox;
    public DailyBenefitsItem? Template;
    public ScrollRect? Scroll;
    public Text? EnergyLeftText;
    public Text? AchieveTiliText;

    private readonly List<DailyBenefitsItem> _items = new();
    private PlayerData? _player;
    /// <summary>
    /// Value that a claim loads into DailyFLBtnCountDown; Init replaces it with the configured one
    /// and falls back to 30.
    /// </summary>
    public int DailyFLAchieveEnergyBtnCD = 30;
    private bool _playFull;
    /// <summary>
    /// Frame of the last accepted press on the video button; -1 matches no frame, so the first
    /// press goes through.
    /// </summary>
    private int _pressFrame = -1;

    public IReadOnlyList<DailyBenefitsItem> Items => _items;
    public bool PlayFull => _playFull;

    /// <summary>
    /// Looked up again on each access and null while the table is not loaded, so callers copy it to
    /// a local and check that.
    /// </summary>
    private static WithDrawVideoTbl? Table => TableManager.GetTable<WithDrawVideoTbl>();

    public override void Init()
    {
        AchieveTiliBtn?.OnClick.AddListener(achieveTiliBtnClickAction);
        WatchAdsBtn?.OnClick.AddListener(watchAdsBtnClickAction);
        CloseBtn?.OnClick.AddListener(closeBtnClickAction);
        _playFull = true;
        DailyFLAchieveEnergyBtnCD = Config.Get("EnergyDailyFLAchieveBtnCD", 30);
    }

    public override void OnEnter(object[] obj)
    {
        // Null when no player data is loaded; the handlers test _player rather than asking
        // DataManager again.
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        SDKManager.Instance?.PlayFeedAd();
        if (Scroll != null) Scroll.Enabled = false;
        // Scrolling stays off until SetIndex runs and the rows are filled. A payout resumed below
        // may call Refresh before that, which then finds no rows on a first visit and changes
        // nothing.
        DelayRun(SetIndex, 0.1f);
        // a cash-out whose reply was lost is asked again (same id)
        WeChatUtil.Ensure().ResumePending(Refresh);
    }

    /// <summary>Shows every bar again (after a payout outcome).</summary>
    public void Refresh()
    {
        // Redraws from the record each row already holds, without looking anything up in the table
        // or the player's list.
        foreach (var item in _items)
            if (item.Data != null) item.updateItemProgress(item.Data);
    }

    public void SetIndex()
    {
        if (Scroll != null) Scroll.Enabled = true;
        InitializePageData();
    }

    public void InitializePageData()
    {
        var p = _player;
        if (p == null) { Log.Error("ui_withDrawVideo: no player record loaded"); return; }
        // Only the remaining daily count greys the button out. During the cooldown it stays
        // pressable, and a press then shows the waiting time.
        Extension.SetEnable(AchieveTiliBtn, p.TodayEnergyCount > 0);
        RefreshEnergy();
        var table = Table;
        if (table == null) { Log.Error("ui_withDrawVideo: the table WithDrawVideo is not loaded"); return; }
        // DataFor walks this list without a null check, so it has to exist before any row is
        // filled.
        p.WithDrawVideoDataList ??= new List<WithDrawVideoData>();
        // without offers (review mode's table has none) neither their empty frame nor a video that fills nothing
        var offers = table.list.Count > 0;
        ListBox?.SetActive(offers);
        WatchAdsBtn?.GameObject.SetActive(offers);
        FitPanel(offers);
        if (_items.Count > 0)
        {
            // On later visits the rows are reused and bound again, because the player record may
            // be a different one by now. The loop stops at the shorter of the two lists.
            for (var i = 0; i < _items.Count && i < table.list.Count; i++)
                _items[i].InitializeItemProgress(table.list[i], DataFor(p, table.list[i]));
        }
        else
        {
            for (var i = 0; i < table.list.Count; i++)
            {
                if (Template == null || Content == null) break;
                // Rows are added in table order, so _items[i] shows table.list[i]; OnAdvertWatched
                // relies on that pairing.
                var record = table.list[i];
                var item = GameObject.Instantiate(Template, Content);
                item.GameObject.Name = "DailyBenefitsItem" + (i + 1).ToString(CultureInfo.InvariantCulture);
                item.GameObject.SetActive(true);
                item.View = this;
                item.InitializeItemProgress(record, DataFor(p, record));
                _items.Add(item);
            }
        }
        // DataFor may have added records for new table entries, so they are stored here even if
        // the player does nothing else.
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>The progress record of a table entry; made when missing (a new entry, or the table's ids changed).</summary>
    public static WithDrawVideoData DataFor(PlayerData p, WithDrawVideoConfig record)
    {
        // Matches by id and not by position, so reordering the table keeps each entry's progress.
        // A new record starts empty with all of record.number cash-outs left, and saving it is up
        // to the caller.
        foreach (var d in p.WithDrawVideoDataList)
            if (d != null && d.Id == record.id) return d;
        var data = new WithDrawVideoData { Id = record.id, Progress = 0, Finished = false, LeaveCount = record.number };
        p.WithDrawVideoDataList.Add(data);
        return data;
    }

    protected override void Update()
    {
        var p = _player;
        if (p == null || AchieveTiliText == null) return;
        // The cast drops the fraction: 12.7 shows as 12, and anything between 0 and 1 shows as 0
        // while the button is still cooling down. This method only reads the countdown.
        AchieveTiliText.Value = p.DailyFLBtnCountDown > 0
            ? LocalizationManager.GetStringFormat("withdrawvideo_btn_cd", (int)p.DailyFLBtnCountDown)
            : LocalizationManager.GetString("withdrawvideo_claim");
    }

    private void RefreshEnergy()
    {
        if (EnergyLeftText != null && _player != null)
            EnergyLeftText.Value = LocalizationManager.GetStringFormat("withdrawvideo_energy_left", Math.Max(0, _player.TodayEnergyCount));
    }

    public void achieveTiliBtnClickAction()
    {
        var p = _player;
        if (p == null) return;
        // The cooldown is tested before the daily count, so a press while waiting gets the tip
        // even when no energy is left for today.
        if (p.DailyFLBtnCountDown > 0)
        {
            TipsView.Show(LocalizationManager.GetStringFormat("withdrawvideo_cd", (int)p.DailyFLBtnCountDown));
            return;
        }
        if (p.TodayEnergyCount < 1) return;
        float chance;
        // A missing or unreadable setting counts as a chance of 0, so the player still gets the
        // energy; other exceptions pass through.
        try { chance = Config.Get<float>("EnergyFSADPro"); }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or InvalidCastException) { chance = 0f; }
        var r = Utils.RandomResult(chance);
        // The cooldown is set before AddEnergy, so the save made there comes after both the new
        // countdown and the new count.
        p.DailyFLBtnCountDown = DailyFLAchieveEnergyBtnCD;
        AddEnergy();
        if (r)
        {
            // Flips only when the roll succeeds, so PlayFull alternates per advert shown here and
            // not per press.
            _playFull = !_playFull;
            SDKManager.Instance?.PlayInteractionAd();
        }
    }

    public void AddEnergy()
    {
        var p = _player;
        if (p == null) return;
        // Has no check of the daily count; the caller must make sure that at least 1 is left. The
        // grant and the deduction come before the one save, so they are stored together.
        p.AddEnergy(1);
        p.TodayEnergyCount -= 1;
        DataManager.Instance?.SavePlayerData();
        Extension.SetEnable(AchieveTiliBtn, p.TodayEnergyCount > 0);
        RefreshEnergy();
        TipsView.Show(LocalizationManager.GetString("withdrawvideo_rewardenergy"));
    }

    public void watchAdsBtnClickAction()
    {
        // A second click event within the same frame is dropped, so one press can't ask for two
        // adverts.
        if (Time.frameCount == _pressFrame) return;
        _pressFrame = Time.frameCount;
        var sdk = SDKManager.Instance;
        if (sdk == null) { Log.Error("ui_withDrawVideo: no host bridge"); return; }
        // The record is captured at the press, so the reward goes to the player who started the
        // advert even if _player changes while it runs.
        var p = _player;
        sdk.PlayVideoAd(AdType.ADReward, () => OnAdvertWatched(p));
    }

    private void OnAdvertWatched(PlayerData? p)
    {
        var table = Table;
        if (p == null || table == null) return;
        // One advert advances every table entry, each by its own random draw. The records are
        // updated even where no row exists, and a row is redrawn only if the screen still shows
        // the same player.
        for (var i = 0; i < table.list.Count; i++)
        {
            var data = DataFor(p, table.list[i]);
            data.AddProgress(table.list[i].RandomResult());
            if (i < _items.Count && ReferenceEquals(p, _player)) _items[i].updateItemProgress(data);
        }
        DataManager.Instance?.SavePlayerData();
        UIManager.Instance?.ShowUI("ui_tipsView", LocalizationManager.GetString("withdrawvideo_showtip"));
    }

    public void closeBtnClickAction() => UIManager.Instance?.CloseUI(null);

    // ---------------------------------------------------------------- screen

    private const float ListBoxY = 195, EnergyBoxY = -270, PanelHeight = 1200, PanelY = -20, ShortPanelHeight = 460;

    /// <summary>The full page with its offers, or a short panel around the daily energy when there is none.</summary>
    private void FitPanel(bool offers)
    {
        var panel = Transform.Find("Panel");
        if (panel == null) return;
        // Positions are measured from the panel's centre, so the top edge is at h / 2: 600 for the
        // full page, 230 for the short one.
        var h = offers ? PanelHeight : ShortPanelHeight;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, h);
        panel.LocalPosition = new Vector3(0, offers ? PanelY : 100, 0);
        // Keeps a child at a fixed distance below the top edge whatever the height, and leaves its
        // X alone. Title lands at 590 or 220; a name that isn't found is skipped.
        void Place(string name, float fromTop) { var c = panel.Find(name); if (c != null) c.LocalPosition = new Vector3(c.LocalPosition.X, h / 2 - fromTop, 0); }
        Place("Title", 10);
        Place("CloseBtn", 30);
        // Turns Build's y of 515 into a distance from the top, 600 - 515 = 85, which gives 515 on
        // the full page and 145 on the short one. Change both places together.
        Place("Desc", PanelHeight / 2 - 515);
        if (EnergyBox != null) EnergyBox.Transform.LocalPosition = new Vector3(0, offers ? EnergyBoxY : h / 2 - 220, 0);
    }

    public static DailyBenefitsView Build(Transform viewsRoot)
    {
        WeChatUtil.Ensure();
        var view = Ui.View<DailyBenefitsView>(viewsRoot, ViewName);
        var root = view.Transform;
        // Height and y repeat PanelHeight and PanelY. FitPanel sets both again when the page is
        // filled, so a change made only here doesn't last.
        var panel = Ui.Page(root, "withdrawvideo_title", h: 1200, y: -20).Transform;
        view.CloseBtn = Ui.CloseButton(panel);
        Ui.KeyLabel(panel, "Desc", "withdrawvideo_desc", 26, Ui.TextBrown, w: 600, h: 44, y: 515);

        var box = Ui.Box(panel, "ListBox", w: 620, h: 570, x: 0, y: ListBoxY).Transform;
        view.ListBox = box.GameObject;
        view.Scroll = Ui.ScrollList(box, "Scroll", w: 600, h: 550, x: 0, y: 0, content: out var content, spacing: 10, padding: 6);
        view.Content = content;

        view.WatchAdsBtn = Ui.Button(panel, "WatchAdsBtn", "ui_btn_green", w: 420, h: 104, y: -150, label: "", fontSize: 38);
        Ui.Icon(view.WatchAdsBtn.Transform, "Icon", "ui_icon_video", x: -150, y: 4, scale: 0.55f);
        Ui.KeyLabel(view.WatchAdsBtn.Transform, "Text", "withdrawvideo_watch", 38, Ui.TextWhite, w: 300, h: 90, x: 30, y: 4, outline: true);

        var energy = Ui.Box(panel, "EnergyBox", w: 620, h: 120, x: 0, y: EnergyBoxY).Transform;
        view.EnergyBox = energy.GameObject;
        Ui.Icon(energy, "EnergyIcon", "ui_icon_tlz", x: -250, scale: 0.65f);
        Ui.KeyLabel(energy, "EnergyTitle", "withdrawvideo_energy_title", 30, Ui.TextDark, w: 260, h: 44, x: -80, y: 20,
            align: TextAnchor.MiddleLeft);
        view.EnergyLeftText = Ui.Label(energy, "EnergyLeftText", "", 24, Ui.TextBrown, w: 260, h: 36, x: -80, y: -24,
            align: TextAnchor.MiddleLeft);
        view.AchieveTiliBtn = Ui.Button(energy, "AchieveTiliBtn", "ui_btn_yellow", w: 180, h: 80, x: 195, label: " ", fontSize: 32);
        // Update writes the claim text or the waiting time into this label; if the child isn't
        // found the field stays null and Update does nothing.
        view.AchieveTiliText = view.AchieveTiliBtn.Transform.Find("Text")?.GetComponent<Text>();

        view.Template = DailyBenefitsItem.BuildTemplate(root);
        return view;
    }
}

/// <summary>One withdraw-by-video offer: its progress bar and cash-out button.</summary>
public sealed class DailyBenefitsItem : UIItemBase
{
    public Button? WithDrawBtn;
    public GameObject? RewardedMark;
    public Slider? ProgressSlider;
    public Text? ProgressText, PercentText, LeftText;
    public DailyBenefitsView? View;

    private WithDrawVideoData? _data;
    private WithDrawVideoConfig? _config;
    /// <summary>
    /// Set once the click listener is attached. Rows are initialised again on each visit, and a
    /// listener added each time would run the cash-out several times per click.
    /// </summary>
    private bool _hooked;

    public WithDrawVideoData? Data => _data;
    public WithDrawVideoConfig? ConfigRow => _config;

    public void InitializeItemProgress(WithDrawVideoConfig config, WithDrawVideoData data)
    {
        if (!_hooked && WithDrawBtn != null) { _hooked = true; WithDrawBtn.OnClick.AddListener(withDrawBtnClickAction); }
        _config = config;
        _data = data;
        // Takes the record as a parameter and doesn't store it, so _data must be set above for
        // Refresh and the cash-out to work on the same record.
        updateItemProgress(data);
        if (ProgressText != null) ProgressText.Value = LocalizationManager.GetStringFormat("withdrawvideo_showProgressText", config.amount);
    }

    public void updateItemProgress(WithDrawVideoData data)
    {
        if (ProgressSlider != null) ProgressSlider.Value = data.Progress;
        // Rounds down so that 100% appears only when the bar is really full: 0.996 shows 99%, and
        // 1.3 is clamped to 100%. That agrees with the button, which needs a progress of at least
        // 1.
        if (PercentText != null)
            PercentText.Value = ((int)MathF.Floor(Math.Clamp(data.Progress, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (LeftText != null) LeftText.Value = LocalizationManager.GetStringFormat("withdraw_left", Math.Max(0, data.LeaveCount));
        // A finished offer swaps its button for the claimed mark. Both branches set both objects,
        // since a reused row may have shown the other state before.
        if (data.Finished)
        {
            RewardedMark?.SetActive(true);
            WithDrawBtn?.GameObject.SetActive(false);
        }
        else
        {
            RewardedMark?.SetActive(false);
            WithDrawBtn?.GameObject.SetActive(true);
            Extension.SetEnable(WithDrawBtn, data.Progress >= 1.0f);
        }
    }

    /// <summary>
    /// Cash-out of a full bar. The cash-out is consumed only when the server recorded the payout; a refused or
    /// failed request leaves the bar full, so that the player may try again (with the same id after a lost reply).
    /// </summary>
    public void withDrawBtnClickAction()
    {
        var data = _data;
        var config = _config;
        if (data == null || config == null || !data.CanCashOut) return;
        var wx = WeChatUtil.Ensure();
        // Only one payout runs at a time, across all rows, because they share the WeChatUtil
        // instance.
        if (wx.Busy) { Log.Warning("withdraw-by-video: a payout is under way"); return; }
        if (!wx.CheckWeChat()) return;
        // The last argument is the ordinal of this cash-out. With number 3 and LeaveCount 3 it is
        // 1 + 3 - 3 = 1, and with LeaveCount 2 it is 2. It moves on only when LeaveCount drops, so
        // a retry after a failure gets the same ordinal.
        var id = PayoutId.Make(PayoutKind.Video, config.id, 1 + config.number - data.LeaveCount);
        if (id == null) { TipsView.Show(LocalizationManager.GetString("withdraw_fail")); return; }
        // Both callbacks only redraw from the captured record; nothing in this method lowers
        // LeaveCount or Progress.
        wx.WithDraw(new PendingPayout
        {
            Id = id,
            Kind = (int)PayoutKind.Video,
            Entry = config.id,
            Amount = config.amount,
        }, () => updateItemProgress(data), () => updateItemProgress(data));
    }

    public static DailyBenefitsItem BuildTemplate(Transform parent)
    {
        var bg = Ui.Card(parent, "DailyBenefitsItem", w: 580, h: 170);
        var item = bg.GameObject.AddComponent<DailyBenefitsItem>();
        var t = bg.Transform;
        Ui.Icon(t, "Icon", "ui_icon_hongbao", x: -225, scale: 0.8f);
        item.ProgressText = Ui.Label(t, "ProgressText", "", 40, Ui.TextRed, w: 200, h: 56, x: -50, y: 42,
            align: TextAnchor.MiddleLeft, outline: false);
        item.LeftText = Ui.Label(t, "LeftText", "", 22, Ui.TextBrown, w: 140, h: 36, x: 80, y: 40, align: TextAnchor.MiddleLeft);
        // the bar ends before the cash-out button
        item.ProgressSlider = Ui.Bar(t, "ProgressSlider", w: 270, h: 36, x: -15, y: -26, fill: "ui_bar_red", inset: new Vector2(0, 6));
        item.PercentText = Ui.Label(item.ProgressSlider.Transform, "PercentText", "0%", 22, Ui.TextWhite, w: 250, h: 34, outline: true);
        item.WithDrawBtn = Ui.Button(t, "WithDrawBtn", "ui_btn_orange", w: 140, h: 76, x: 205,
            label: LocalizationManager.GetString("withdrawvideo_cash"), fontSize: 30);
        item.RewardedMark = Ui.Icon(t, "RewardedMark", "ui_mark_claimed", x: 205, scale: 0.8f).GameObject;
        item.RewardedMark.SetActive(false);
        // The template itself stays hidden; InitializePageData activates each copy and sets its
        // View, and the click listener is attached on the copy's first initialisation.
        bg.GameObject.SetActive(false);
        return item;
    }
}
