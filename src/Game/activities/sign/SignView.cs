/*
 * Shows the sign-in state held in the player's SignData and turns clicks into marks on it. OnEnter
 * fetches the player, and BindValue repaints the day items, the time bar and the buttons from that
 * record. The reward clicks check the record again before they act; for money they open
 * ui_getmoney, and the mark is made in its callback, ClickSignBack or CallBack, which then saves
 * and repaints. The screen keeps no reward state of its own, so code that changes SignData has to
 * call BindValue to make it visible. Between clicks, Update refreshes the online part about once a
 * second.
 */
using System.Collections.Immutable;
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The sign-in screen "ui_sign": one reward per calendar day along a seven-day cycle, and four rewards for minutes
/// of play today.
/// </summary>
public sealed partial class SignView : UIBase
{
    public Button? SignBtn, OnlineBtn, CloseBtn;
    /// <summary>
    /// Entry d - 1 shows day d; BindValue pairs it with the table row of the same index.
    /// </summary>
    public List<SignDayItem> DayItems = new();
    public Animator? Anim;
    public OnlineProcessItem? Online;

    /// <summary>
    /// Fetched again on every OnEnter. Null means that no record is loaded, and the methods that
    /// read it then return without effect.
    /// </summary>
    private PlayerData? _player;

    public PlayerData? Player => _player;

    public override void Init()
    {
        Online ??= GameObject.GetComponent<OnlineProcessItem>();
        CloseBtn?.OnClick.AddListener(ClickClose);
        SignBtn?.OnClick.AddListener(ClickSign);
        if (Online != null)
        {
            for (var i = 0; i < Online.Buttons.Count; i++)
            {
                // A for loop has one variable for all its rounds, so a lambda over i would see the
                // final count on every button; the copy gives each listener its own index.
                var index = i;
                Online.Buttons[i].OnClick.AddListener(() => ClickOnlineButton(index));
            }
        }
        OnlineBtn?.OnClick.AddListener(ClickOnline);
    }

    public override void OnEnter(object[] obj)
    {
        // ClickSign, ClickOnline and ClickOnlineButton ignore clicks while Closing is true, so it
        // has to be cleared for a new opening.
        Closing = false;
        _player = SignRules.Player;
        if (_player == null)
        {
            Log.Error("ui_sign opened before the player record was loaded");
            return;
        }
        // Runs before BindValue so that the first paint shows the record as Check leaves it.
        _player.SignData.Check();
        BindValue();
        Anim?.Play("popIn");
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>Refreshes the day items, the online rewards and both buttons.</summary>
    public void BindValue()
    {
        var player = _player;
        if (player == null) return;
        var rows = TableManager.GetTable<SignTbl>()?.list;
        for (var i = 1; i <= DayItems.Count; i++)
        {
            // Days without a table row are logged and keep what they showed before; the remaining
            // days are still bound.
            if (rows == null || i - 1 >= rows.Count)
            {
                Log.Error("没有找到id为" + i + "的" + nameof(SignConfig) + "数据");
                continue;
            }
            DayItems[i - 1].BindValue(rows[i - 1], player, i);
        }
        Online?.BindValue(player);
        var signed = player.SignData.Signed;
        Extension.SetEnable(SignBtn, player.SignData.CanSignToday);
        SignRules.SetLabel(SignBtn, signed ? "lbl_signed" : "lbl_sign");
        var canOnline = false;
        // One reward that can be taken is enough to enable the shared button, whichever of the
        // four it is.
        for (var i = 0; i < 4; i++) canOnline |= player.SignData.IsCanOnline(i);
        Extension.SetEnable(OnlineBtn, canOnline);
    }

    /// <summary>The sign button: today's reward of the cycle.</summary>
    public void ClickSign()
    {
        var player = _player;
        if (player == null || Closing) return;
        if (!player.SignData.IsCanSign(true, Services.Clock.Now, player)) return;
        var day = player.SignData.GetCurDayNum();
        var rows = TableManager.GetTable<SignTbl>()?.list;
        // Days count from 1 and rows from 0, so day 7 reads rows[6]; a day outside the table is
        // logged and nothing is marked.
        if (rows == null || day < 1 || day - 1 >= rows.Count)
        {
            Log.Error("没有找到id为" + day + "的" + nameof(SignConfig) + "数据");
            return;
        }
        var cfg = rows[day - 1];
        if (cfg.rewardType == SignTbl.RewardType_Money)
        {
            Action back = ClickSignBack;
            // The day is not marked here but in ClickSignBack, which is handed over for both
            // callback parameters. Its CanSignToday check keeps a second call from marking the day
            // again.
            UIManager.Instance?.ShowUI("ui_getmoney", cfg.rewardCount, EGetMoneyType.Sign, null!, back, back);
        }
        else
        {
            ClickSignBack();
        }
    }

    /// <summary>Today's reward was taken: mark the day signed.</summary>
    public void ClickSignBack()
    {
        var player = _player;
        if (player == null) return;
        // one mark per day, even if a collect action should ever run twice
        if (!player.SignData.CanSignToday)
        {
            BindValue();
            return;
        }
        // AddTaskCount below saves the record itself, but at that moment today's date is not yet
        // in SignTimeList. The Save after the Add is therefore the one that stores the mark, and
        // it has to stay last.
        player.AddExp(ELevelUpExpType.Sign);
        player.TaskData.AddTaskCount(ETaskType.Sign, 1);
        // SignDayItem.BindValue looks for this exact string, so both places must go through
        // TimeUtils.FormatDate.
        player.SignData.SignTimeList.Add(TimeUtils.FormatDate(Services.Clock.Now));
        SignRules.Save();
        BindValue();
    }

    /// <summary>The online button: the first online reward that can be taken.</summary>
    public void ClickOnline()
    {
        var player = _player;
        if (player == null || Closing) return;
        for (var i = 0; i < 4; i++)
        {
            // Lower indexes win: with rewards 1 and 2 both open, a click takes 1 and the next
            // click can take 2.
            if (!player.SignData.IsCanOnline(i)) continue;
            ClickOnlineButton(i);
            return;
        }
        TipsView.ShowByKey("online_timeNotEnough");
    }

    /// <summary>One of the four online-reward buttons.</summary>
    public void ClickOnlineButton(int index)
    {
        var player = _player;
        if (player == null || Closing) return;
        // Checked again here because the four reward buttons call this method directly, without
        // passing through ClickOnline.
        if (!player.SignData.IsCanOnline(index)) return;
        var rows = TableManager.GetTable<SignOnlineRewardTbl>()?.list;
        if (rows == null || index >= rows.Count) return;
        var cfg = rows[index];
        if (cfg.rewardCount < 1 || cfg.rewardType != SignOnlineRewardTbl.RewardType_Money) return;
        // The reward is remembered by its minutes, not by its index. OnlineProcessItem.BindValue
        // looks up the same number, so changing min in the table also changes which reward counts
        // as taken.
        var min = cfg.min;
        Action done = () => CallBack(min);
        UIManager.Instance?.ShowUI("ui_getmoney", cfg.rewardCount, EGetMoneyType.Sign, null!, done, done);
    }

    /// <summary>An online reward was taken: mark it for today.</summary>
    public void CallBack(int _OnlineRewardGet)
    {
        var player = _player;
        if (player == null) return;
        // The same action is passed twice to ui_getmoney, so a second run must not add the minutes
        // again.
        if (!player.SignData.OnlineRewardGet.Contains(_OnlineRewardGet))
            player.SignData.OnlineRewardGet.Add(_OnlineRewardGet);
        SignRules.Save();
        BindValue();
    }

    // today's minutes keep growing while the screen is open
    private float _refreshTime;

    /// <summary>
    /// Repaints the online part at most once a second. Unscaled time keeps the pace independent of
    /// the game's time scale, and the day items are left alone because only the minutes grow.
    /// </summary>
    protected override void Update()
    {
        var player = _player;
        if (player == null) return;
        _refreshTime += Time.unscaledDeltaTime;
        if (_refreshTime < 1f) return;
        _refreshTime = 0;
        Online?.BindValue(player);
        var canOnline = false;
        for (var i = 0; i < 4; i++) canOnline |= player.SignData.IsCanOnline(i);
        Extension.SetEnable(OnlineBtn, canOnline);
    }

    public void ClickClose()
    {
        CloseAnimated(Anim);
    }
}

/// <summary>One day of the sign-in cycle.</summary>
public sealed partial class SignDayItem : UIItemBase
{
    public Text? DayNum, RewardCount, TodayRewardCount;
    public GameObject? Today, Tick, Missed;
    public Image? Icon, Bg;

    /// <summary>
    /// Puts the day into one of four looks, tested in this order: signed, missed, current, or plain
    /// for the rest. The first match decides, so a signed day keeps its tick even when it is also
    /// the current one.
    /// </summary>
    public void BindValue(SignConfig config, PlayerData _player, int day)
    {
        Extension.Hide(Today);
        if (DayNum != null) DayNum.Value = LocalizationManager.GetStringFormat("day", ConvertDayNum(day));
        var count = config.rewardCount.ToString(CultureInfo.InvariantCulture);
        if (RewardCount != null) RewardCount.Value = count;
        if (TodayRewardCount != null) TodayRewardCount.Value = count;

        SignRules.AuditIcon(Icon);
        var sign = _player.SignData;
        // Day 1 is the start date itself, hence day - 1: day 3 is two days after the start. Date
        // drops the time of day before the days are added.
        var date = TimeUtils.FormatDate(sign.GetStartTime().Date.AddDays(day - 1));
        if (sign.SignTimeList.Contains(date))
        {
            Extension.Hide(Missed);
            Extension.Show(Tick);
            Extension.Hide(Today);
            Extension.Show(Bg);
            Extension.SetGary(Bg);
            Extension.SetGary(Icon);
            return;
        }
        Extension.Hide(Tick);
        if (sign.IsMissed(day))
        {
            // gone by unsigned: greyed with its mark, never highlighted
            Extension.Show(Missed);
            Extension.Hide(Today);
            Extension.Show(Bg);
            Extension.SetGary(Bg);
            Extension.SetGary(Icon);
            return;
        }
        Extension.Hide(Missed);
        Extension.SetNormal(Bg);
        Extension.SetNormal(Icon);
        // The current day swaps Bg for the Today frame, which has its own count label; both labels
        // were filled above, so either can be shown.
        if (day == sign.GetCurDayNum())
        {
            Extension.Show(Today);
            Extension.Hide(Bg);
        }
        else
        {
            Extension.Hide(Today);
            Extension.Show(Bg);
        }
    }

    /// <summary>The Chinese numeral of a cycle day ("一" for anything outside 2..7).</summary>
    public static string ConvertDayNum(int num) => num switch
    {
        2 => "二",
        3 => "三",
        4 => "四",
        5 => "五",
        6 => "六",
        7 => "七",
        _ => "一",
    };
}

/// <summary>The online-time bar with its four rewards.</summary>
public sealed partial class OnlineProcessItem : UIItemBase
{
    /// <summary>
    /// Places of the four rewards as fractions of the bar's length. Build puts buttons and stars
    /// there and FillOf aims for the same points, so a change moves both together; FillOf needs
    /// ascending values with the last at 1.
    /// </summary>
    public static readonly ImmutableArray<float> Anchors = [0.27f, 0.51f, 0.75f, 1.0f];

    public Image? Bar;
    public Text? MinuteText;
    public List<Button> Buttons = new();
    public List<OnlineRewardItem> Items = new();

    public void BindValue(PlayerData _playerData)
    {
        var sign = _playerData.SignData;
        var rows = TableManager.GetTable<SignOnlineRewardTbl>()?.list;
        // FillOf below reads four rows, so a shorter table leaves the bar and items as they were.
        if (rows == null || rows.Count < 4)
        {
            Log.Error("SignOnlineReward needs four rows, found " + (rows?.Count ?? 0));
            return;
        }
        var m = sign.OnlineMinute;
        for (var i = 0; i < 4 && i < Items.Count; i++)
        {
            var it = Items[i];
            var r = rows[i];
            if (it.MinuteText != null) it.MinuteText.Value = r.min.ToString(CultureInfo.InvariantCulture) + "分钟";
            if (it.CountText != null) it.CountText.Value = r.rewardCount.ToString(CultureInfo.InvariantCulture);
            SignRules.AuditIcon(it.Icon);
            // Taken rewards are found by their minutes, the value that SignView.CallBack adds.
            if (sign.OnlineRewardGet.Contains(r.min))
            {
                Extension.Show(it.Tick);
                Extension.SetGary(it.Icon);
            }
            else
            {
                Extension.Hide(it.Tick);
                Extension.SetNormal(it.Icon);
            }
            // a reward that can be taken now glows
            if (it.Ready != null) it.Ready.SetActive(sign.IsCanOnline(i));
        }
        if (Bar != null) Bar.FillAmount = FillOf(m, rows[0].min, rows[1].min, rows[2].min, rows[3].min);
        if (MinuteText != null) MinuteText.Value = LocalizationManager.GetStringFormat("online_minutes", m);
    }

    /// <summary>Fill of the bar for <paramref name="m"/> minutes with the four reward marks.</summary>
    public static float FillOf(long m, params int[] mins)
    {
        // k becomes the index of the last mark reached, or -1 before the first. The marks must
        // ascend, and mins needs at least four entries because the loop reads exactly that many.
        var k = -1;
        for (var i = 0; i < 4; i++) if (m >= mins[i]) k = i;
        if (k == 3) return 1f;
        // Before the first mark the fill grows from 0 to Anchors[0]: with a first mark of 10, 5
        // minutes give 5 / 10 * 0.27 = 0.135. The test for zero keeps the divisor positive.
        if (k == -1) return mins[0] <= 0 ? 0f : (float)m / mins[0] * Anchors[0];
        var span = mins[k + 1] - mins[k];
        if (span <= 0) return Anchors[k];
        // Between two marks the fill moves in proportion to the minutes. With marks 10, 20, 40 and
        // 60, 30 minutes give k = 1 and 0.51 + 10 / 20 * 0.24 = 0.63. The cast comes before the
        // division, which would otherwise drop the fraction.
        return Anchors[k] + (float)(m - mins[k]) / span * (Anchors[k + 1] - Anchors[k]);
    }
}

/// <summary>One online-time reward.</summary>
public sealed class OnlineRewardItem : UIItemBase
{
    /// <summary>
    /// Plain references, filled by OnlineProcessItem.Build and painted by
    /// OnlineProcessItem.BindValue; the item has no logic of its own.
    /// </summary>
    public Image? Icon;
    public Text? MinuteText, CountText;
    public GameObject? Tick, Ready;
}

/// <summary>Shared pieces of the sign-in screen.</summary>
internal static class SignRules
{
    /// <summary>
    /// Null while there is no DataManager or it holds no player data, so callers have to test it
    /// before use.
    /// </summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static void Save() => DataManager.Instance?.SavePlayerData();

    /// <summary>In review mode money rewards show the diamond icon.</summary>
    public static void AuditIcon(Image? icon)
    {
        // Outside review mode, or when the atlas lacks the sprite, the icon keeps its present
        // picture.
        if (icon == null || SDKManager.Instance?.InAudit != true) return;
        var sprite = AtlasManager.Instance?.GetSprite("ui_icon1_zuanshi");
        if (sprite != null) icon.Sprite = sprite;
    }

    public static void SetLabel(Button? btn, string key)
    {
        // Relies on the button having a direct child named "Text"; without one the label silently
        // stays as it is.
        var t = btn?.Transform.Find("Text")?.GetComponent<Text>();
        if (t != null) t.Value = LocalizationManager.GetString(key);
    }
}
