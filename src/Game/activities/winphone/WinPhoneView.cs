/*
 * Runs a timed event screen where watching a video earns a daily sign-in reward or one spin of a
 * prize wheel. OnEnter copies the saved player record and the event tables into fields, and the
 * Refresh methods draw only from those fields. Sign and Turn start a video; OnSignVideo and
 * OnTurnVideo then check the record again, change it, save it and show the result. A spin is
 * settled and saved before MoveTurnTable animates it, and ShowAwardView opens the pop-up
 * afterwards. Money and piece prizes stay pending in the record until ShowPending hands them over.
 * Update drives the timer and the rolling notices.
 */
using System.Collections;
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Snapshot of the counts the screen displays. The saved record stays the authority: the snapshot
/// is rebuilt or patched after each sign-in or play, so changing it alone awards nothing.
/// </summary>
public sealed class WinPhoneBaseInfo
{
    public int remainPlayCount;
    public int huaWeiChipCount;
    public int RMBChipCount;
    public int LZCount;

    public WinPhoneBaseInfo(int remainPlayCount, int huaWeiChipCount, int rmbChipCount)
    {
        this.remainPlayCount = remainPlayCount;
        this.huaWeiChipCount = huaWeiChipCount;
        RMBChipCount = rmbChipCount;
    }
}

/// <summary>
/// Display copy of one wheel prize. Its place in the list is its wheel position, and rewardType is
/// compared with the constants of WinPhoneMiscTbl.
/// </summary>
public sealed class TurntableRewardInfo
{
    public string rewardName = "";
    public int rewardType;
    public int count;
}

/// <summary>
/// The win-a-phone event screen "ui_winPhone": phone and red-pocket chips, seven pieces, a daily sign-in by video,
/// an eight-position prize wheel played by video (one play per hero level from the start level on) and a marquee
/// of winner notices.
/// </summary>
public sealed partial class WinPhoneView : UIBase
{
    public const string ViewName = "ui_winPhone";
    public const int WheelSize = 8;
    public const float ScrollTarget = 600f;

    public GameObject? Mask;
    public Button? Close, ExchangePhone, Address, ExchangeRMB, signBtn, TurnBtn;
    public Text? TurntableTitle, TurnCount, PhoneChipCount, RMBChipCount, PhoneName, RedPocketName, Marquee;
    public List<WinPhoneDayItem> SignDayItems = new();
    public Slider? PhoneChipSlider, RMBChipSlider;
    public List<Image> LZList = new();
    public Image? SignBtnImage;
    public List<WinPhoneTurnTableItem> TurnTableItems = new();
    public Transform? ScrollView;
    public float MarqueeeSpeed = 12f;

    private PlayerData? _player;
    private WinPhoneBaseInfo _winPhoneBaseInfo = new(0, 0, 0);
    private int _addTurnCountStartLevel;
    private bool _canSign;
    /// <summary>
    /// Days already signed, which is also the zero-based index of the next day to sign.
    /// </summary>
    private int _hasSignCount;
    private List<int> _signChipList = new();
    private List<TurntableRewardInfo> _rewardInfos = new();
    /// <summary>
    /// Seconds the wheel highlight stays on one position; MoveTurnTable lengthens it step by step.
    /// </summary>
    private float _addTime;
    private float _runTime;
    public float RunTime => _runTime;
    private readonly Timer _timer = new();
    private bool _showingAd;
    private List<string> _notices = new();
    /// <summary>
    /// Height of one notice line, in the same units as the marquee's local position.
    /// </summary>
    private readonly float _eachNoticeWeight = 30.5f;
    private float _moveY;
    private Vector3 _marqueeInitPosition;
    private float _currentDis;
    private bool _turning;
    /// <summary>
    /// Set while the money pop-up is out, so that the OnEnter caused by its closing does not open
    /// it again.
    /// </summary>
    private bool _offering;

    public bool CanSign => _canSign;
    public bool ShowingAd => _showingAd;
    public WinPhoneBaseInfo BaseInfo => _winPhoneBaseInfo;
    public IReadOnlyList<TurntableRewardInfo> RewardInfos => _rewardInfos;
    public IReadOnlyList<string> Notices => _notices;
    public bool Turning => _turning;
    /// <summary>
    /// Wheel position of the last finished spin; -1 before the first one and while the highlight is
    /// still moving.
    /// </summary>
    public int LandedIndex { get; private set; } = -1;

    private static WinPhoneMiscTbl? MiscTbl => TableManager.GetTable<WinPhoneMiscTbl>();
    private static WinPhoneTurntableRewardsTbl? RewardsTbl => TableManager.GetTable<WinPhoneTurntableRewardsTbl>();
    /// <summary>True while the event runs (it never runs in review mode).</summary>
    public static bool IsOpen => MiscTbl?.IsOpen() == true;

    /// <summary>
    /// Must run before OnEnter, because RefreshMarquee puts the text back to the position recorded
    /// here. It belongs to one-time setup, since it adds the button listeners on each call.
    /// </summary>
    public override void Init()
    {
        Close?.OnClick.AddListener(OnClickBack);
        ExchangePhone?.OnClick.AddListener(ExchangeTips);
        Address?.OnClick.AddListener(ExchangeTips);
        ExchangeRMB?.OnClick.AddListener(ExchangeTips);
        signBtn?.OnClick.AddListener(Sign);
        TurnBtn?.OnClick.AddListener(Turn);
        if (Marquee != null) _marqueeInitPosition = Marquee.Transform.LocalPosition;
    }

    public override void OnEnter(object[] obj)
    {
        Mask?.SetActive(false);
        _turning = false;
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        if (PhoneName != null) PhoneName.Value = LocalizationManager.GetString("win_phone_phone_name");
        if (RedPocketName != null) RedPocketName.Value = LocalizationManager.GetString("win_phone_redpocket_name");
        _timer.Reset();
        var player = _player;
        if (player == null) Log.Error(ViewName + " opened before the player record was loaded");
        // With a player and a running event the screen is fully set up; with a player alone the
        // other branch shows the holdings; without a player neither runs.
        if (player != null && IsOpen && MiscTbl is { } misc && RewardsTbl is { } rewards)
        {
            var data = player.WinPhoneData ??= NewData();
            data.EnsurePieces();
            _addTurnCountStartLevel = misc.list[0].addTurnCountStartLevel;
            _canSign = data.CanSignToday;
            Extension.SetEnable(TurnBtn, true);
            _signChipList = misc.GetSignPhoneChipList();
            _hasSignCount = data.HasSignCount;
            _winPhoneBaseInfo = new WinPhoneBaseInfo(data.GetRemainPlayCount(player.Level), data.PhoneChipCount, data.RMBChipCount);
            // The round has to be brought up to date before GetRound reads CurrentRound, or the
            // wheel would show the prizes of a finished round.
            if (rewards.UpdateTurntableRewardPoolRound(data)) DataManager.Instance?.SavePlayerData();
            _rewardInfos = new List<TurntableRewardInfo>();
            foreach (var r in rewards.GetRound(data.CurrentRound))
                _rewardInfos.Add(new TurntableRewardInfo { rewardType = r.rewardType, rewardName = r.rewardName, count = r.count });
            _notices = TableManager.GetTable<WinPhoneNoticeConfigTbl>()?.GetWinPhoneNotices() ?? new List<string>();
            DataManager.Instance?.SavePlayerData();

            RefreshPhoneChip();
            RefreshRMBChip();
            RefreshSignStrip();
            RefreshWheelLabels();
            ResetScroll();
            RefreshMarquee();
            // a prize of an earlier visit that was never paid (not when coming back from its own pop-up)
            if (_offering) _offering = false;
            else if (data.HasPending) ShowPending(data);
        }
        else if (player != null)
        {
            // The event is not running, so the plays are passed as 0 and _canSign is false; Sign
            // and Turn then refuse even if they are called directly.
            TipsView.ShowByKey("win_phoneNotOpen");
            // closed: what the player holds is still shown as it is; nothing can be signed or played
            var data = player.WinPhoneData ??= NewData();
            data.EnsurePieces();
            _canSign = false;
            _hasSignCount = data.HasSignCount;
            _signChipList = MiscTbl?.GetSignPhoneChipList() ?? new List<int>();
            _winPhoneBaseInfo = new WinPhoneBaseInfo(0, data.PhoneChipCount, data.RMBChipCount);
            _rewardInfos = new List<TurntableRewardInfo>();
            RefreshPhoneChip();
            RefreshRMBChip();
            RefreshSignStrip();
            RefreshTurnCount();
            Extension.SetEnable(TurnBtn, false);
            // an event that does not run shows no empty screen: back to where the player came from
            DelayRun(() => { if (UIManager.Instance?.CurrentUI == this) UIManager.Instance.CloseUI(null); }, 0f);
        }
        HideOcclude();
        _showingAd = false;
        SDKManager.Instance?.PlayBannerAd();
    }

    private static WinPhoneData NewData()
    {
        var d = new WinPhoneData();
        d.Init();
        return d;
    }

    protected override void Update()
    {
        // The timer comes before the early return, because the delayed scroll of ResetScroll must
        // fire even when there are no notices.
        _timer.Update(Time.deltaTime);
        if (_notices.Count == 0 || Marquee == null) return;
        // Height of the whole list: 4 notices give 4 * 30.5 = 122 units, about 10 seconds at speed
        // 12. Once the distance reaches it, the text jumps back to the first line.
        _moveY = _eachNoticeWeight * _notices.Count;
        _currentDis += Time.deltaTime * MarqueeeSpeed;
        if (_moveY > _currentDis)
        {
            Marquee.Transform.LocalPosition = _marqueeInitPosition + new Vector3(0, MarqueeOffset(_currentDis, _eachNoticeWeight), 0);
        }
        else
        {
            Marquee.Transform.LocalPosition = _marqueeInitPosition;
            _currentDis = 0;
        }
    }

    /// <summary>
    /// Where the notices stand after rolling <paramref name="distance"/>: each line rests whole in the one-line
    /// window and slides on to the next only in the last fifth of its time.
    /// </summary>
    public static float MarqueeOffset(float distance, float lineHeight)
    {
        // A line height of zero or less cannot be divided into steps, so the text simply follows
        // the distance.
        if (lineHeight <= 0) return distance;
        var step = MathF.Floor(distance / lineHeight);
        var frac = distance / lineHeight - step;
        var slide = frac > 0.8f ? (frac - 0.8f) / 0.2f : 0f;
        return (step + slide) * lineHeight;
    }

    // ---- displays ----

    private void RefreshPhoneChip()
    {
        // Progress is counted against 100 chips: 37 chips show "37/100" and set the slider to
        // 0.37.
        if (PhoneChipCount != null) PhoneChipCount.Value = _winPhoneBaseInfo.huaWeiChipCount.ToString(CultureInfo.InvariantCulture) + "/100";
        if (PhoneChipSlider != null) PhoneChipSlider.Value = _winPhoneBaseInfo.huaWeiChipCount / 100f;
    }

    private void RefreshRMBChip()
    {
        if (RMBChipCount != null) RMBChipCount.Value = _winPhoneBaseInfo.RMBChipCount.ToString(CultureInfo.InvariantCulture) + "/100";
        if (RMBChipSlider != null) RMBChipSlider.Value = _winPhoneBaseInfo.RMBChipCount / 100f;
        var data = _player?.WinPhoneData;
        // Pieces are numbered from 1 while LZList starts at 0, hence k - 1. Without a record, or
        // without that piece, the image is greyed.
        for (var k = 1; k <= LZList.Count; k++)
        {
            var owned = data?.GetPiece(k)?.isget == true;
            if (owned) Extension.SetNormal(LZList[k - 1]);
            else Extension.SetGary(LZList[k - 1]);
        }
    }

    private void RefreshSignStrip()
    {
        Extension.SetEnable(signBtn, _canSign);
        for (var i = 0; i < _signChipList.Count; i++)
        {
            // The table decides the number of days and the screen the number of items. Surplus
            // days are logged and dropped, and surplus items are hidden after the loop.
            if (i >= SignDayItems.Count)
            {
                Log.Error("WinPhone sign-in has more days than the screen has day items: " + _signChipList.Count);
                break;
            }
            var item = SignDayItems[i];
            item.gameObjectSetActive(true);
            // With 2 days signed, items 0 and 1 get -2 and -1 (signed), item 2 gets 0 (next) and
            // item 3 gets 1 (later).
            item.SetStatus(i - _hasSignCount);
            if (item.Day != null) item.Day.Value = LocalizationManager.GetStringFormat("winPhone_day", i + 1);
            if (item.RewardName != null) item.RewardName.Value = LocalizationManager.GetStringFormat("chip_count", _signChipList[i]);
        }
        for (var i = _signChipList.Count; i < SignDayItems.Count; i++) SignDayItems[i].gameObjectSetActive(false);
    }

    private void RefreshWheelLabels()
    {
        if (TurntableTitle != null) TurntableTitle.Value = LocalizationManager.GetStringFormat("win_phone_turntable_title", _addTurnCountStartLevel);
        RefreshTurnCount();
        // Stops at the shorter list, so a round with fewer prizes than positions leaves the
        // remaining items as they were.
        for (var i = 0; i < _rewardInfos.Count && i < TurnTableItems.Count; i++)
            TurnTableItems[i].Bind(_rewardInfos[i]);
    }

    private void RefreshTurnCount()
    {
        if (TurnCount != null) TurnCount.Value = LocalizationManager.GetStringFormat("win_phone_left_times", _winPhoneBaseInfo.remainPlayCount);
    }

    private void RefreshMarquee()
    {
        _currentDis = 0;
        if (Marquee == null) return;
        Marquee.Transform.LocalPosition = _marqueeInitPosition;
        if (_notices.Count > 0)
        {
            Marquee.Value = string.Join("\n", _notices);
            var s = Marquee.Transform.SizeDelta;
            // The text box is made one line taller than the notices, so its height follows their
            // number at each entry.
            Marquee.Transform.SizeDelta = new Vector2(s.X, _eachNoticeWeight * (_notices.Count + 1));
        }
    }

    private void ResetScroll()
    {
        if (ScrollView != null)
        {
            var p = ScrollView.LocalPosition;
            ScrollView.LocalPosition = new Vector3(p.X, 0, p.Z);
        }
        // While today's sign-in is open, the page stays at the top where the strip is. Otherwise
        // it moves down to the wheel after 0.2 seconds, and the plays left are checked only at
        // that moment.
        if (!_canSign)
        {
            _timer.Start(0.2f, () =>
            {
                if (_winPhoneBaseInfo.remainPlayCount > 0 && IsActiveAndEnabled) StartCoroutine(ScrollToWheel());
            });
        }
    }

    /// <summary>
    /// Moves by frames and not by time. From 25 it takes 19 steps of 15 to reach 310, then 29 steps
    /// of 10 to reach 600.
    /// </summary>
    private IEnumerator ScrollToWheel()
    {
        var y = 25f;
        while (ScrollView != null)
        {
            var p = ScrollView.LocalPosition;
            ScrollView.LocalPosition = new Vector3(p.X, y, p.Z);
            if (y >= ScrollTarget) yield break;
            yield return null;
            y += y <= 300 ? 15 : 10;
            // Keeps the last step from passing the target if the start or the step sizes are
            // changed.
            if (y > ScrollTarget) y = ScrollTarget;
        }
    }

    /// <summary>
    /// Also removes the highlight that MoveTurnTable leaves on the winning position, so it runs
    /// before the next spin.
    /// </summary>
    public void HideOcclude()
    {
        foreach (var item in TurnTableItems) item.Occlude?.SetActive(false);
    }

    // ---- sign-in ----

    public void Sign()
    {
        if (_showingAd) return;
        if (!_canSign)
        {
            // Two reasons lead here: the whole series of sign-ins is finished, or today's is
            // already taken. The tip tells them apart.
            TipsView.ShowByKey(_player?.WinPhoneData.SignInsDone == true ? "winPhoneSignDone" : "winPhoneSigned");
            return;
        }
        _showingAd = true;
        SDKManager.Instance?.PlayVideoAd(AdType.WinPhone, OnSignVideo);
        // The flag is up only while PlayVideoAd itself runs; a callback made inside that call
        // clears it as well.
        _showingAd = false;
    }

    private void OnSignVideo()
    {
        // Checks the player, the screen and the event again, because any of them may have changed
        // while the video played.
        _showingAd = false;
        var player = _player;
        if (player == null || !IsActiveAndEnabled) return;
        if (!IsOpen)
        {
            TipsView.ShowByKey("win_phoneNotOpen");
            return;
        }
        var data = player.WinPhoneData;
        // IsOpen is true only when the table is loaded, which is what the null-forgiving operator
        // relies on.
        var chips = MiscTbl!.GetSignPhoneChipList();
        // Asks the record and not _canSign, so a second callback on the same day gets the tip and
        // no second reward.
        if (TimeUtils.IsDailyFirst(data.GetLastSignTime().Ticks) && data.HasSignCount < chips.Count)
        {
            // The count of signed days picks the amount: after 3 days, chips[3] is the fourth
            // day's. It is read before Sign records the new day.
            var chip = chips[data.HasSignCount];
            data.Sign(chip);
            player.SevenGoalDatas?.AddTaskProgress(SevenGoalType.WinPhoneSign, 1);
            DataManager.Instance?.SavePlayerData();
            // The cached fields are brought in line with the record by hand, since OnEnter does
            // not run again before the refreshes below.
            _winPhoneBaseInfo.huaWeiChipCount = data.PhoneChipCount;
            _canSign = false;
            _hasSignCount += 1;
            RefreshPhoneChip();
            RefreshSignStrip();
            UIManager.Instance?.ShowUI("ui_reward", ERewardType.WinPhone_PhoneChip, chip, true);
        }
        else
        {
            TipsView.ShowByKey("winPhoneSigned");
        }
    }

    // ---- wheel ----

    public void Turn()
    {
        if (_showingAd || _turning) return;
        // A quick check on the cached count, so that no video is shown for nothing. OnTurnVideo
        // asks the record again before it spends a play.
        if (_winPhoneBaseInfo.remainPlayCount <= 0)
        {
            TipsView.ShowByKey("win_phone_no_drawtimes");
            return;
        }
        _showingAd = true;
        SDKManager.Instance?.PlayVideoAd(AdType.WinPhone, OnTurnVideo);
        _showingAd = false;
    }

    private void OnTurnVideo()
    {
        _showingAd = false;
        HideOcclude();
        var player = _player;
        var rewards = RewardsTbl;
        if (player == null || rewards == null || !IsActiveAndEnabled || _turning) return;
        if (!IsOpen)
        {
            TipsView.ShowByKey("win_phoneNotOpen");
            return;
        }
        var data = player.WinPhoneData;
        if (data.GetRemainPlayCount(player.Level) <= 0)
        {
            TipsView.ShowByKey("win_phone_noCount");
            return;
        }
        // If the draw returns null, the first money prize of the current round takes its place.
        // Only when that is missing too does the play end without being counted.
        var reward = rewards.RandomTurntableReward(data)
                     ?? rewards.GetRound(data.CurrentRound).Find(r => r.rewardType == WinPhoneMiscTbl.MONEY);
        if (reward == null)
        {
            // nothing drawable and no money prize in this round: the play is not used up
            Log.Error("WinPhone round " + data.CurrentRound + " has nothing to draw and no money prize");
            TipsView.ShowByKey("win_phone_noCount");
            return;
        }
        // From here the play counts. The piece number is drawn together with it and handed to
        // SetPending, so a piece prize is fixed before the wheel moves.
        data.DoPlay(reward, player);
        // a money or piece prize is kept with the play until it is paid once (here, or at the next opening or start)
        data.SetPending(reward, DrawPiece());
        // Updates the numbers but not the labels. ShowAwardView refreshes those once the wheel has
        // stopped, so the result is not given away early.
        _winPhoneBaseInfo = new WinPhoneBaseInfo(data.GetRemainPlayCount(player.Level), data.PhoneChipCount, data.RMBChipCount);
        rewards.UpdateTurntableRewardPoolRound(data);
        var money = reward.rewardType == WinPhoneMiscTbl.MONEY ? reward.count : 0;
        // Saved before the animation starts, so leaving the game during the spin loses neither the
        // play nor a pending prize.
        DataManager.Instance?.SavePlayerData();
        // The clamp matters: MoveTurnTable waits for a position equal to endIndex, and an index
        // outside 0 to 7 would never come up.
        StartCoroutine(MoveTurnTable(Math.Clamp(reward.rewardIndex, 0, WheelSize - 1), money));
    }

    /// <summary>The highlight runs one lap, then slows down step by step until it rests on <paramref name="endIndex"/>.</summary>
    public IEnumerator MoveTurnTable(int endIndex, int money)
    {
        _turning = true;
        LandedIndex = -1;
        Mask?.SetActive(true);
        // Brings the mask in front of its siblings for the length of the spin; _turning blocks
        // Turn and the back button at the same time.
        Mask?.Transform.SetAsLastSibling();
        _addTime = 0.1f;
        _runTime = 0.1f;
        AudioManager.Instance?.Roulette();
        // The quick lap: 8 positions at 0.1 seconds each take 0.8 seconds.
        for (var i = 0; i < WheelSize && i < TurnTableItems.Count; i++)
        {
            TurnTableItems[i].Occlude?.SetActive(true);
            yield return new WaitForSeconds(_addTime);
            TurnTableItems[i].Occlude?.SetActive(false);
        }
        var p = 0;
        while (TurnTableItems.Count > 0)
        {
            var cur = p % WheelSize;
            if (cur < TurnTableItems.Count) TurnTableItems[cur].Occlude?.SetActive(true);
            if (cur == endIndex) break;
            yield return new WaitForSeconds(_addTime);
            p += 1;
            // The wait grows from 0.1 to 0.2 seconds over the run. For endIndex 4 the waits are
            // 0.1, 0.125, 0.15 and 0.175, together 0.55 seconds. For endIndex 0 the loop breaks
            // before this division.
            _addTime += 0.1f / endIndex;
            if (cur < TurnTableItems.Count) TurnTableItems[cur].Occlude?.SetActive(false);
        }
        LandedIndex = endIndex;
        if (endIndex < TurnTableItems.Count) TurnTableItems[endIndex].Land();
        // Leaves time for the pop of Land, 0.15 plus 0.2 seconds, before a pop-up covers the
        // wheel.
        yield return new WaitForSeconds(0.8f);
        ShowAwardView(endIndex, money);
    }

    /// <summary>A piece prize: any of the seven pieces.</summary>
    private static int DrawPiece() => Services.Random.Next(1, 8);

    /// <summary>
    /// A pending prize goes first, because its pop-up also settles the record. Without one, a money
    /// amount is shown directly, and otherwise the prize is looked up by wheel position. DoPlay has
    /// already run by then, so the chip labels are refreshed to the new totals.
    /// </summary>
    public void ShowAwardView(int endIndex, int money)
    {
        DataManager.Instance?.SavePlayerData();
        RefreshPhoneChip();
        RefreshRMBChip();
        RefreshTurnCount();
        var ui = UIManager.Instance;
        var data = _player?.WinPhoneData;
        if (data != null && data.HasPending)
        {
            ShowPending(data);
        }
        else if (money > 0)
        {
            ui?.ShowUI("ui_getmoney", money, EGetMoneyType.WinPhone);
        }
        else if (endIndex >= 0 && endIndex < _rewardInfos.Count)
        {
            var info = _rewardInfos[endIndex];
            switch (info.rewardType)
            {
                case WinPhoneMiscTbl.HUAWEI_CHIP: ui?.ShowUI("ui_reward", ERewardType.WinPhone_PhoneChip, info.count, true); break;
                case WinPhoneMiscTbl.RMB_CHIP: ui?.ShowUI("ui_reward", ERewardType.WinPhone_MoneyChip, info.count, true); break;
                case WinPhoneMiscTbl.LZ:
                    ui?.ShowUI("ui_reward", ERewardType.LZ_1 + DrawPiece() - 1, info.count, true);
                    break;
            }
        }
        Mask?.SetActive(false);
        _turning = false;
    }

    /// <summary>
    /// The pop-up of a pending prize. Money: taking it pays (plain or doubled) and closing it pays the plain amount,
    /// so the prize of a counted play is never lost. A piece is paid by its reward view as it opens.
    /// </summary>
    private void ShowPending(WinPhoneData data)
    {
        var ui = UIManager.Instance;
        var player = _player;
        // Returning here leaves the prize pending, so a later entry can offer it again.
        if (ui == null || player == null) return;
        if (data.PendingType == WinPhoneMiscTbl.MONEY)
        {
            // Only clears the record, because the pop-up has paid by the time this runs; calling
            // PayPending here would pay twice.
            void Taken()
            {
                data.ClearPending();
                DataManager.Instance?.SavePlayerData();
            }
            // Saves only if PayPending reports a payment, so closing after the prize was taken
            // changes nothing.
            void Closed()
            {
                if (data.PayPending(player)) DataManager.Instance?.SavePlayerData();
            }
            // closing the pop-up shows this screen again before its action runs: that entry must not offer it twice
            _offering = true;
            ui.ShowUI("ui_getmoney", data.PendingCount, EGetMoneyType.WinPhone, (Action)Closed, (Action)Taken, (Action)Taken);
            return;
        }
        // Type and amount are copied out first, since ClearPending may reset them. Clearing and
        // saving come before the view opens, because that view pays on opening and a later entry
        // must not find the piece still pending.
        var piece = data.PendingPiece;
        var count = data.PendingCount;
        data.ClearPending();
        DataManager.Instance?.SavePlayerData();
        // Relies on the seven piece values of ERewardType following one another from LZ_1: piece 3
        // becomes LZ_1 + 2.
        ui.ShowUI("ui_reward", ERewardType.LZ_1 + piece - 1, count, true);
    }

    // ---- other buttons ----

    public void OnClickBack()
    {
        // Leaving is refused during a spin, so the award pop-up still follows.
        if (_turning) return;
        UIManager.Instance?.CloseUI(null);
    }

    public void ExchangeTips() => TipsView.ShowByKey("exchange_alltips");

    public void SureTurn()
    {
        SDKManager.Instance?.CloseFeedAd();
        HideOcclude();
    }

    /// <summary>
    /// Clears the locks of a spin cut short; otherwise _turning would keep blocking the buttons.
    /// The prize itself is in the record already.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        _turning = false;
        _showingAd = false;
        Mask?.SetActive(false);
    }
}

/// <summary>One sign-in day of the strip.</summary>
public sealed partial class WinPhoneDayItem : UIItemBase
{
    public Text? Day, RewardName;
    public Image? Mark;
    public GameObject? Today;

    public void gameObjectSetActive(bool on) => GameObject.SetActive(on);

    /// <summary>Below 0 a signed day (ticked, greyed), 0 the next day to sign, above 0 a later day.</summary>
    public void SetStatus(int daySpan)
    {
        // Items are reused at every refresh, so tick, marker and greying are first undone.
        Extension.Hide(Mark);
        Today?.SetActive(false);
        Extension.SetChildrensGary(GameObject, false);
        if (daySpan < 0)
        {
            Extension.Show(Mark);
            Extension.SetChildrensGary(GameObject, true);
            // Must follow the greying of the children, so that the tick keeps its colour on a
            // greyed day.
            Extension.SetNormal(Mark);
        }
        else if (daySpan == 0)
        {
            Today?.SetActive(true);
        }
    }
}

/// <summary>One position of the prize wheel: icon, name and the highlight shown while it is selected.</summary>
public sealed partial class WinPhoneTurnTableItem : UIItemBase
{
    public Image? Icon;
    public Text? ReardName;
    public GameObject? Occlude;

    public void Bind(TurntableRewardInfo info)
    {
        if (ReardName != null) ReardName.Value = info.rewardName;
        if (Icon == null) return;
        var (sprite, scale) = info.rewardType switch
        {
            WinPhoneMiscTbl.HUAWEI_CHIP => ("ui_icon_sj", 0.6f),
            WinPhoneMiscTbl.RMB_CHIP => ("ui_icon_hb", 1f),
            WinPhoneMiscTbl.LZ => ("ui_icon_hl_1", 1.5f),
            _ => ("ui_icon_hb", 1f),
        };
        Icon.SpriteName = sprite;
        // Without a sprite there is no native size to scale, so the rest is skipped.
        if (Icon.Sprite == null) return;
        Icon.SetNativeSize();
        Icon.Transform.LocalScale = new Vector3(scale, scale, 1);
        // keep the scaled icon inside the cell
        var s = Icon.Transform.SizeDelta * scale;
        var max = 100f;
        if (s.X > max || s.Y > max)
        {
            // Shrinks both sides by one factor to keep the proportions. A 120 by 90 sprite at
            // scale 1.5 measures 180 by 135, so f is about 0.56 and it is drawn 100 by 75. Smaller
            // icons are not enlarged.
            var f = MathF.Min(max / s.X, max / s.Y);
            Icon.Transform.SizeDelta *= f;
        }
    }

    /// <summary>A little pop when the highlight comes to rest here.</summary>
    public void Land()
    {
        // Stops a pop still running from an earlier landing and restarts from full size, so scales
        // cannot build up.
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.Scale(Transform, 1.12f, 0.15f).SetEase(Ease.OutQuad)
            .OnComplete(() => Tweens.Scale(Transform, 1f, 0.2f).SetEase(Ease.OutBack));
    }
}
