/*
 * Runs the seven-day event screen on top of the player's SevenGoalData. OnEnter works out the day,
 * takes a snapshot of the withdrawal item and, after a short delay, has ShowTaskByDay join table
 * rows with recorded goals into SevenGoalItem rows. DayItem buttons switch the day through
 * ClickDay, while goal rows play ads, open or close screens and collect rewards, changing the
 * record and saving it. GotoDraw checks the total and hands the withdrawal to the payout flow,
 * whose outcome ShowDrawState reads back from the record. SevenRules supplies the loaded player,
 * saving and button labels.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>One goal as the event screen shows it.</summary>
public sealed class SevenGoalItemContent
{
    public int day;
    public int status;
    /// <summary>
    /// The row's score: the points that collecting this goal adds to the event total.
    /// </summary>
    public int goal;
    public int type;
    public float money;
    public string desc = "";
    public string icon = "";
    public int currentProgress;
    public int maxProgress;
    /// <summary>
    /// Sort key, ascending: 1 can be collected, 2 is in progress, 3 is already collected.
    /// </summary>
    public int sort;
}

/// <summary>The event's withdrawal item as the screen shows it (taken when the screen opens).</summary>
public sealed class SevenDraw
{
    public int id;
    public float Rmb;
    public float actualRmb;
    /// <summary>
    /// The event total at the moment the screen opened; collecting a goal changes the record, not
    /// this copy.
    /// </summary>
    public int currentProgress;
    public int maxProgress;
    public int status;
}

/// <summary>
/// The seven-day event screen "ui_sevengoal": the event total towards its withdrawal item, a strip of the seven days
/// and the goals of the day shown.
/// </summary>
public sealed partial class SevenGoalView : UIBase
{
    /// <summary>How far the day strip moves left when the event is past its fourth day.</summary>
    public const float DayStripShift = 270f;

    /// <summary>
    /// These public controls are assigned by Build. They are nullable, and the code using them
    /// skips what is absent.
    /// </summary>
    public Slider? ProgressSlider;
    public Text? ProgressText, CountDownText, DrawAmountText;
    public Transform? DayContent, GoalContent;
    public GameObject? DayTemp, GoalTemp;
    public ScrollRect? DayScroll, GoalScroll;
    public Button? CloseBtn, WithdrawBtn;
    public Animator? Anim;

    private PlayerData? _player;
    private SevenGoalWithDrawItemConfig? _drawRow;
    private SevenDraw? _draw;
    /// <summary>
    /// Goal rows are destroyed and recreated for each day shown, while the seven day buttons below
    /// are made once and reused when the screen opens again.
    /// </summary>
    private readonly List<SevenGoalItem> _goalItems = new();
    private readonly List<DayItem> _dayItems = new();
    /// <summary>
    /// The day whose goals are listed, not necessarily today: OnEnter sets it to the current day
    /// and ShowTaskByDay changes it.
    /// </summary>
    private int _nowDay;
    /// <summary>
    /// Seconds left, read from the record in OnEnter; may be negative, so ShowCountDown floors it
    /// at 0.
    /// </summary>
    private int _countDownTime;
    private float _dayContentStartX;

    public int NowDayShown => _nowDay;
    public int CountDown => _countDownTime;
    public SevenDraw? Draw => _draw;
    public IReadOnlyList<SevenGoalItem> GoalItems => _goalItems;
    public IReadOnlyList<DayItem> DayItems => _dayItems;
    public PlayerData? Player => _player;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
        WithdrawBtn?.OnClick.AddListener(GotoDraw);
        // Read before OnEnter can shift the strip. Taking the position later would make an already
        // shifted strip the starting point, and the shift would add up with each opening.
        if (DayContent != null) _dayContentStartX = DayContent.AnchoredPosition.X;
    }

    public override void OnEnter(object[] obj)
    {
        Closing = false;
        // Scrolling stays off for 0.2 s. The goal list is filled at 0.1 s, so a drag cannot move
        // the content before its rows exist.
        if (DayScroll != null) DayScroll.Enabled = false;
        if (GoalScroll != null) GoalScroll.Enabled = false;
        DelayRun(() =>
        {
            if (DayScroll != null) DayScroll.Enabled = true;
            if (GoalScroll != null) GoalScroll.Enabled = true;
        }, 0.2f);

        _player = SevenRules.Player;
        // Done before the player check, so a reopened screen does not keep rows of its last visit
        // even when there is no player.
        ClearGoals();
        if (_player == null)
        {
            Log.Error("ui_sevengoal opened before the player record was loaded");
            return;
        }
        // Only the first opening builds the strip; without the count check each reopening would
        // append seven more days.
        if (_dayItems.Count == 0 && DayTemp != null && DayContent != null)
        {
            for (var d = 1; d <= 7; d++)
            {
                var go = GameObject.Instantiate(DayTemp, DayContent);
                go.Name = "Day" + d;
                go.SetActive(true);
                var item = go.GetComponent<DayItem>()!;
                item.Bind(this, d);
                _dayItems.Add(item);
            }
            DayContent.GetComponent<HorizontalLayoutGroup>()?.Rebuild();
        }

        var data = _player.SevenGoalDatas;
        var d0 = data.NowDay();
        // a clock set before the event's first day shows that first day (nothing of it can be done yet)
        if (d0 != -1 && d0 < 1) d0 = 1;
        // When the event is over, the total, countdown and goal list are skipped, but red points,
        // saving, the opening animation and the resumed payout below still run.
        if (d0 != -1)
        {
            _countDownTime = data.CountDownTime();
            _nowDay = d0;
            // Worked out from the remembered start x: with a start of 0, day 4 leaves the strip at
            // 0 and day 5 puts it at -270, bringing the last days into the window.
            if (DayContent != null)
                DayContent.AnchoredPosition = new Vector2(_dayContentStartX - (d0 > 4 ? DayStripShift : 0), DayContent.AnchoredPosition.Y);
            // The screen offers one withdrawal item, the first row of the table, even though the
            // record keeps an entry for each row.
            _drawRow = TableManager.GetTable<SevenGoalWithDrawItemTbl>()?.list.FirstOrDefault();
            if (_drawRow == null)
            {
                Log.Error("没有找到id为0的" + nameof(SevenGoalWithDrawItemConfig) + "数据");
                _draw = null;
            }
            else
            {
                var info = data.GetWithDrawInfo(_drawRow.id);
                _draw = new SevenDraw
                {
                    currentProgress = data.CurrentProgress,
                    status = info?.Status ?? 0,
                    id = _drawRow.id,
                    maxProgress = _drawRow.maxProgress,
                    Rmb = _drawRow.amount,
                    actualRmb = _drawRow.actualAmount,
                };
                // The cast comes before the division: 30 of 100 gives 0.3, where whole numbers
                // would give 0. A maximum of 0 shows an empty bar instead of dividing by zero.
                if (ProgressSlider != null) ProgressSlider.Value = _draw.maxProgress > 0 ? (float)_draw.currentProgress / _draw.maxProgress : 0f;
                if (ProgressText != null) ProgressText.Value = LocalizationManager.GetStringFormat("qrmb_1", _draw.currentProgress, _draw.maxProgress);
                if (DrawAmountText != null)
                    DrawAmountText.Value = LocalizationManager.GetStringFormat("sevengoal_amount", _draw.Rmb.ToString("0.##", CultureInfo.InvariantCulture));
                SevenRules.SetLabel(WithdrawBtn, _draw.status == 2 ? "sevengoal_withdrawn" : "lbl_withdraw");
                Extension.SetChildrensGary(WithdrawBtn?.GameObject, _draw.status == 2);
            }
            ShowCountDown();
            // SetIndex reads _nowDay when it runs, so a day pressed within this tenth of a second
            // is the one that stays listed.
            DelayRun(SetIndex, 0.1f);
        }
        RefreshRedPoints();
        // NowDay may have updated LastDay or set IsEnd above, so even merely opening the screen
        // has something to save.
        SevenRules.Save();
        Anim?.Play("popIn");
        // a payout whose reply was lost is asked again (same id, no new checks)
        WeChatUtil.Ensure().ResumePending(ShowDrawState);
    }

    /// <summary>Fills the goal list of the day shown once the view has been laid out.</summary>
    public void SetIndex() => ShowTaskByDay(_nowDay);

    /// <summary>Time left of the event, in days and hours.</summary>
    private void ShowCountDown()
    {
        if (CountDownText == null) return;
        var s = Math.Max(0, _countDownTime);
        // Whole days, then the hours of the rest: 200000 s is 2 days with 27200 s over, which
        // gives 7 hours. Minutes are dropped.
        CountDownText.Value = LocalizationManager.GetStringFormat("sevengoal_countdown",
            LocalizationManager.GetStringFormat("qrmb_5", s / 86400, s % 86400 / 3600));
    }

    private void ClearGoals()
    {
        for (var i = _goalItems.Count - 1; i >= 0; i--) GameObject.Destroy(_goalItems[i].GameObject);
        _goalItems.Clear();
    }

    /// <summary>Lists the goals of one event day.</summary>
    public void ShowTaskByDay(int day)
    {
        var player = _player;
        if (player == null) return;
        _nowDay = day;
        ClearGoals();
        // A missing table yields an empty list, so the day is still selected but shows no goals.
        var rows = TableManager.GetTable<SevenGoalTbl>()?.GetSevenGoalItemByDay(day) ?? new List<SevenGoalConfig>();
        var contents = new List<SevenGoalItemContent>();
        foreach (var row in rows)
        {
            // The record's lookup takes type before day. A goal not in the record yet is shown
            // with progress 0 and status 0.
            var goal = player.SevenGoalDatas.GetByDayType(row.type, day);
            var status = goal?.Status ?? 0;
            // Recorded progress is not capped, so it is cut here: 7 of 5 is shown as 5 of 5. Each
            // "x" in the description becomes the maximum, so "Watch x ads" with 3 reads "Watch 3
            // ads"; an "x" inside a word would be replaced too.
            contents.Add(new SevenGoalItemContent
            {
                day = day,
                type = row.type,
                currentProgress = Math.Min(goal?.CurrentProgress ?? 0, row.maxProgress),
                maxProgress = row.maxProgress,
                desc = (row.desc ?? "").Replace("x", row.maxProgress.ToString(CultureInfo.InvariantCulture)),
                icon = row.icon ?? "",
                goal = row.score,
                money = row.money,
                status = status,
                sort = status == 1 ? 1 : status == 0 ? 2 : 3,
            });
        }
        // List.Sort is not stable, so goals with equal keys need not keep their table order.
        contents.Sort((a, b) => a.sort.CompareTo(b.sort));
        if (GoalTemp != null && GoalContent != null)
        {
            foreach (var c in contents)
            {
                var go = GameObject.Instantiate(GoalTemp, GoalContent);
                go.SetActive(true);
                var item = go.GetComponent<SevenGoalItem>()!;
                item.Bind(this, c);
                _goalItems.Add(item);
            }
            // The layout is rebuilt after the last row is added, then the list returns to the top
            // so that a day does not open at the scroll position of the one before.
            GoalContent.GetComponent<VerticalLayoutGroup>()?.Rebuild();
            GoalContent.AnchoredPosition = new Vector2(GoalContent.AnchoredPosition.X, 0);
        }
        // Matches the highlight to the listed day, whether the list came from a press or from the
        // opening.
        foreach (var d in _dayItems) d.SetSelected(d.Day == _nowDay);
    }

    /// <summary>A day of the strip was pressed.</summary>
    public void ClickDay(int day)
    {
        var player = _player;
        if (player == null) return;
        // Compared with the real day, not the one shown: on day 3 the days 1 to 3 open and day 4
        // only gives a tip. After the end NowDay returns -1, so each day of the strip is refused.
        if (day > player.SevenGoalDatas.NowDay())
        {
            TipsView.ShowByKey("qrmb_3");
            return;
        }
        ShowTaskByDay(day);
    }

    /// <summary>
    /// Asks the player record about each day separately, since progress made on one day can
    /// complete goals of another.
    /// </summary>
    public void RefreshRedPoints()
    {
        var player = _player;
        if (player == null) return;
        foreach (var d in _dayItems) d.SetRedPoint(player.ShowSevenDayRedPoint(d.Day));
    }

    /// <summary>The withdraw button: pays the event's withdrawal item once through the payout flow.</summary>
    public void GotoDraw()
    {
        var player = _player;
        var draw = _draw;
        var row = _drawRow;
        // The snapshot and its row are filled only in OnEnter, while the event runs and the table
        // has a row; without them the button does nothing.
        if (player == null || draw == null || row == null) return;
        // Tests the snapshot taken at opening. The checks that follow read the live record, where
        // a status of 2 stops a second withdrawal.
        if (draw.currentProgress < draw.maxProgress)
        {
            TipsView.ShowByKey("qrmb_8");
            return;
        }
        var data = player.SevenGoalDatas;
        var info = data.GetWithDrawInfo(draw.id);
        if (info is { Status: 2 })
        {
            TipsView.ShowByKey("withdraw_haveDone");
            return;
        }
        if (data.CurrentProgress < row.maxProgress)
        {
            TipsView.ShowByKey("withdraw_processNotEnough");
            return;
        }
        if (SDKManager.IsInAudit)
        {
            // review mode has no cash-out and no WeChat binding: the exchange is simply taken
            if (info == null) data.WithDraws.Add(info = new WithDrawInfo(draw.id, 2));
            else info.Status = 2;
            // Saved before the button is redrawn, because ShowDrawState takes the status from the
            // record just changed.
            DataManager.Instance?.SavePlayerData();
            TipsView.ShowByKey("withdraw_success");
            ShowDrawState();
            return;
        }
        var wx = WeChatUtil.Ensure();
        if (!wx.CheckWeChat()) return;
        var id = draw.id;
        // the payout is booked (the item marked withdrawn, the money history) once the server recorded it
        wx.WithDraw(new PendingPayout
        {
            Id = WithDrawId(id) ?? "",
            Kind = (int)PayoutKind.Seven,
            Entry = id,
            Amount = row.amount,
        }, ShowDrawState, null);
    }

    /// <summary>Shows whether the event's withdrawal item was paid (after a payout outcome).</summary>
    private void ShowDrawState()
    {
        var player = _player;
        var draw = _draw;
        if (player == null || draw == null) return;
        // The snapshot only ever moves to 2 here, so a payout that did not go through leaves the
        // button as it was.
        if (player.SevenGoalDatas.GetWithDrawInfo(draw.id) is { Status: 2 }) draw.status = 2;
        SevenRules.SetLabel(WithdrawBtn, draw.status == 2 ? "sevengoal_withdrawn" : "lbl_withdraw");
        Extension.SetChildrensGary(WithdrawBtn?.GameObject, draw.status == 2);
    }

    /// <summary>The payout id of the event's withdrawal item (its own kind of payout id).</summary>
    public static string? WithDrawId(int itemId) => PayoutId.Make(PayoutKind.Seven, itemId, 0);

    public void ClickClose()
    {
        CloseAnimated(Anim, 0.4f);
    }
}

/// <summary>One day of the event's day strip.</summary>
public sealed partial class DayItem : UIItemBase
{
    public Text? DayText;
    public Button? Button;
    public GameObject? Selected, RedPoint;

    private int _day;
    private SevenGoalView? _view;
    /// <summary>
    /// True once this button has its listener; a second one would call ClickDay twice per press.
    /// </summary>
    private bool _wired;

    public int Day => _day;
    public bool IsSelected => Selected != null && Selected.ActiveSelf;
    public bool HasRedPoint => RedPoint != null && RedPoint.ActiveSelf;

    public void Bind(SevenGoalView view, int day)
    {
        _view = view;
        _day = day;
        if (DayText != null) DayText.Value = LocalizationManager.GetStringFormat("day", SignDayItem.ConvertDayNum(day));
        if (!_wired)
        {
            _wired = true;
            // The handler reads _view and _day when pressed, so binding the item to another day
            // needs no new listener.
            Button?.OnClick.AddListener(() => _view?.ClickDay(_day));
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A clone has its own button. If it kept a true flag from its source, Bind would skip the
        // wiring and the button would do nothing.
        _wired = false;
    }

    public void SetSelected(bool selected)
    {
        Selected?.SetActive(selected);
        if (DayText != null) DayText.Color = selected ? Ui.TextWhite : Ui.TextBrown;
        // The outline changes along with the colour: white text gets a brown outline on the
        // selected tab, brown text gets none.
        if (DayText != null) DayText.OutlineColor = selected ? Ui.OutlineBrown : Color.Clear;
    }

    public void SetRedPoint(bool on) => RedPoint?.SetActive(on);
}

/// <summary>One goal of the event screen.</summary>
public sealed partial class SevenGoalItem : UIItemBase
{
    public Image? Icon;
    public Text? Desc, MoneyText, ProgressText;
    public Button? GoBtn, CollectBtn, WatchBtn;
    public GameObject? CollectedMark;
    public Slider? Progress;

    /// <summary>
    /// Day and type together identify the goal in both the table and the record, so the row keeps
    /// them and looks the goal up again on each action.
    /// </summary>
    private int _day;
    private int _type;
    /// <summary>
    /// The values on display, a copy of the record; Reload updates it in place and Refresh draws
    /// from it.
    /// </summary>
    private SevenGoalItemContent? _content;
    private SevenGoalView? _view;
    private bool _wired;

    public int Day => _day;
    public int Type => _type;
    public SevenGoalItemContent? Content => _content;

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Same rule as for DayItem: each clone must attach listeners to its own three buttons.
        _wired = false;
    }

    public void Bind(SevenGoalView view, SevenGoalItemContent content)
    {
        _view = view;
        _content = content;
        _day = content.day;
        _type = content.type;
        if (!_wired)
        {
            _wired = true;
            // Go and watch share one handler, which branches on the goal's type and not on the
            // button pressed.
            GoBtn?.OnClick.AddListener(ClickGo);
            WatchBtn?.OnClick.AddListener(ClickGo);
            CollectBtn?.OnClick.AddListener(ClickCollect);
        }
        if (Icon != null)
        {
            // The atlas is tried first, then the general assets; if both lack the sprite, the name
            // is logged and the row is still shown.
            Icon.Sprite = AtlasManager.Instance?.GetSprite(content.icon) ?? Assets.GetSprite(content.icon);
            if (Icon.Sprite == null) Log.Error("sprite not found: " + content.icon);
        }
        if (Desc != null) Desc.Value = content.desc;
        if (MoneyText != null) MoneyText.Value = LocalizationManager.GetStringFormat("qrmb_9", Utils.GetString(content.money));
        Refresh();
    }

    public void Refresh()
    {
        var c = _content;
        if (c == null) return;
        if (Progress != null) Progress.Value = c.maxProgress > 0 ? (float)c.currentProgress / c.maxProgress : 0f;
        if (ProgressText != null) ProgressText.Value = LocalizationManager.GetStringFormat("sevengoal_progress", c.currentProgress, c.maxProgress);
        // Hidden up front so that only the ad branch below has to show it; a row that was just
        // completed by an ad would otherwise keep its watch button.
        Extension.Hide(WatchBtn);
        if (c.status == 2) Extension.SetGary(Icon); else Extension.SetNormal(Icon);
        // Each case sets the other controls too, because Refresh also runs on rows already drawn
        // in another state. Status 2 leaves the mark, 1 the collect button, and anything else the
        // watch button for ads or the go button.
        switch (c.status)
        {
            case 2:
                Extension.Hide(GoBtn);
                Extension.Hide(CollectBtn);
                CollectedMark?.SetActive(true);
                break;
            case 1:
                Extension.Show(CollectBtn);
                Extension.Hide(GoBtn);
                CollectedMark?.SetActive(false);
                break;
            default:
                if (c.type == SevenGoalType.Ad) { Extension.Show(WatchBtn); Extension.Hide(GoBtn); }
                else Extension.Show(GoBtn);
                Extension.Hide(CollectBtn);
                CollectedMark?.SetActive(false);
                break;
        }
    }

    /// <summary>Re-reads the goal of the shown day from the record.</summary>
    private void Reload(PlayerData player)
    {
        var c = _content;
        if (c == null) return;
        // The table's lookup takes day before type, the record's lookup on the next line the
        // reverse. Both are ints, so the compiler would not notice a swap.
        var row = TableManager.GetTable<SevenGoalTbl>()?.GetSevenGoalItemByDayType(_day, _type);
        var goal = player.SevenGoalDatas.GetByDayType(_type, _day);
        // If the row is no longer in the table, the maximum already on display is kept.
        var max = row?.maxProgress ?? c.maxProgress;
        c.currentProgress = Math.Min(goal?.CurrentProgress ?? 0, max);
        c.maxProgress = max;
        c.status = goal?.Status ?? 0;
        Refresh();
    }

    /// <summary>Go and watch buttons.</summary>
    public void ClickGo()
    {
        var player = SevenRules.Player;
        if (player == null) return;
        if (_type == SevenGoalType.Ad)
        {
            SDKManager.Instance?.PlayVideoAd(AdType.Seven, () =>
            {
                // Progress goes to the player captured at the press and counts for the ad goals of
                // all days up to today, not just this row.
                player.SevenGoalDatas.AddTaskProgress(SevenGoalType.Ad, 1);
                SevenRules.Save();
                // The row may have been destroyed while the ad played, for example by switching
                // days. The progress is recorded and saved either way; only the redraw is skipped.
                if (!GameObject.IsDestroyed) Reload(player);
                _view?.RefreshRedPoints();
            });
        }
        else if (_type == SevenGoalType.WinPhoneSign)
        {
            UIManager.Instance?.ShowUI("ui_winPhone");
        }
        else if (_type is 2 or 4 or 5 or 6)
        {
            UIManager.Instance?.CloseUI(null);
        }
    }

    /// <summary>Collect button: the goal's money, then its score counts towards the event total.</summary>
    public void ClickCollect()
    {
        var player = SevenRules.Player;
        if (player == null) return;
        var row = TableManager.GetTable<SevenGoalTbl>()?.GetSevenGoalItemByDayType(_day, _type);
        // The list holds rows of the shown day only, so the view's day and this row's own day name
        // the same goal; _day serves when there is no view.
        var goal = player.SevenGoalDatas.GetByDayType(_type, _view?.NowDayShown ?? _day);
        if (row == null || goal == null) return;
        // Checked against the live record and the current table maximum, not the copy on display,
        // so an outdated row cannot collect.
        if (goal.CurrentProgress < row.maxProgress || goal.Status != 1) return;
        var data = player.SevenGoalDatas;
        var score = row.score;
        // Runs from the pop-up, so showing it books nothing yet. It holds the goal and event
        // objects themselves and still works if this row is destroyed meanwhile.
        Action done = () =>
        {
            // one collection per goal, whichever of the pop-up's actions runs
            if (goal.Status != 1) return;
            data.CurrentProgress += score;
            // Set in the same step as the total and before saving, so the save holds both the
            // points and the status that prevents adding them again.
            goal.Status = 2;
            SevenRules.Save();
        };
        // The money amount is handed to the pop-up, while done books only the score and status. It
        // is passed for two of the pop-up's actions, hence the status check inside it.
        UIManager.Instance?.ShowUI("ui_getmoney", row.money, EGetMoneyType.Seven, null!, done, done);
    }
}

/// <summary>
/// Null-tolerant helpers shared by the screen and its goal rows.
/// </summary>
internal static class SevenRules
{
    /// <summary>
    /// Null until the data manager exists and reports a loaded record, so callers test for null
    /// before touching event data.
    /// </summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    /// <summary>
    /// Does nothing when there is no data manager.
    /// </summary>
    public static void Save() => DataManager.Instance?.SavePlayerData();

    public static void SetLabel(Button? btn, string key)
    {
        // Relies on the caption being a direct child named "Text"; if the button or that child is
        // missing, the label is left alone.
        var t = btn?.Transform.Find("Text")?.GetComponent<Text>();
        if (t != null) t.Value = LocalizationManager.GetString(key);
    }
}
