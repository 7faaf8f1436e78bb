/*
 * Runs one opening of a money offer from its parameters to its payout. OnEnter arms the guard,
 * reads amount, kind and callbacks, and lets BindValue choose between a free take, a video take
 * and a doubling video; OnAfterShow then starts the timer that unlocks the remaining buttons. The
 * click handlers check that the view is current and lead to GetMoney, which takes the guard's
 * single payout, pays, and opens "ui_reward". In review mode OnEnter does all of this itself and
 * no press is needed.
 */
using System.Collections;
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The money pop-up "ui_getmoney": offers a red-pocket amount that the player takes freely, takes by watching a
/// rewarded video, or doubles by watching one; pays it and hands over to "ui_reward".
/// </summary>
public sealed class GetMoneyView : UIBase
{
    public Text? MoneyCount, AdDoubleGetCount;
    public Image? MoneyIcon;
    public Button? CloseBtn, GetBtn, AdGetBtn, AdDoubleGetBtn, SmallGetBtn;

    private PlayerData? _player;
    private int _money;
    private EGetMoneyType _type;
    /// <summary>
    /// Amount from which the default kinds demand a video; OnEnter reads it again before BindValue
    /// compares against it.
    /// </summary>
    private int _adMoneyLimit = 500;
    private Action? _onClose, _onGet, _onAdGet;
    /// <summary>
    /// Set by BindValue together with _doubleAd; at most one of the two is true, and both false
    /// means a free take.
    /// </summary>
    private bool _ad;
    private bool _doubleAd;
    private Coroutine? _delay;
    private readonly PayGuard _guard = new();

    public int Money => _money;
    public EGetMoneyType Type => _type;
    public bool NeedsAdvert => _ad;
    public bool OffersDouble => _doubleAd;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
        GetBtn?.OnClick.AddListener(ClickGet);
        // The small button shares the free handler, so it pays the single amount while the double
        // button offers twice as much.
        SmallGetBtn?.OnClick.AddListener(ClickGet);
        AdGetBtn?.OnClick.AddListener(ClickAdGet);
        AdDoubleGetBtn?.OnClick.AddListener(ClickAdDoubleGet);
    }

    public override void OnEnter(object[] obj)
    {
        // Arming comes first because the review branch below already takes the payout, and because
        // the new opening number invalidates tickets of earlier openings.
        _guard.Arm();
        _player = RewardRules.Player;
        _money = Param(obj, 0, 0);
        _type = Param(obj, 1, EGetMoneyType.Board);
        // The callbacks are optional and positional; a missing entry or one of another type
        // becomes null and is skipped later.
        _onClose = obj.Length > 2 ? obj[2] as Action : null;
        _onGet = obj.Length > 3 ? obj[3] as Action : null;
        _onAdGet = obj.Length > 4 ? obj[4] as Action : null;
        if (obj.Length < 2) Log.Error($"ui_getmoney needs an amount and a kind, got {obj.Length} parameters");
        _adMoneyLimit = Config.Get("AdGetMoneyLimit", 500);
        Ui.PopIn(this);
        BindValue();
        SDKManager.Instance?.PlayFeedAd();
        if (!RewardRules.InAudit) return;
        // review mode: nothing to choose; the amount is paid at once
        if (_onGet != null) _onGet();
        else _onAdGet?.Invoke();
        // Taking the payout here also closes the guard, so no later press in this opening can pay
        // again.
        if (_player != null && _guard.TryTake())
        {
            _player.AddExp(ELevelUpExpType.GetMoney);
            _player.AddMoney(_money, _type);
            RewardRules.Save();
        }
        RewardRules.Close();
        RewardRules.Show("ui_reward", ERewardType.Money, _money);
    }

    public override void OnAfterShow()
    {
        // In review mode OnEnter has already paid and closed the pop-up, so there is nothing left
        // to unlock.
        if (RewardRules.InAudit || !IsActiveAndEnabled) return;
        // A reveal still waiting from an earlier show is stopped, or it would unlock the buttons
        // before the new delay has passed.
        if (_delay != null) StopCoroutine(_delay);
        _delay = StartCoroutine(RevealAfterDelay());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // However the view gets disabled, a video answer arriving afterwards fails in TryTake and
        // pays nothing.
        _guard.Revoke();
        _delay = null;
    }

    private void BindValue()
    {
        if (MoneyCount != null) MoneyCount.Value = _money.ToString(CultureInfo.InvariantCulture);
        // Sell is free, and Board needs a video while the bag count is below 3. Other kinds
        // compare with the limit: at 500, an amount of 500 needs a video, while 499 can be taken
        // as it is or doubled.
        switch (_type)
        {
            case EGetMoneyType.Sell:
                _ad = false;
                _doubleAd = false;
                break;
            case EGetMoneyType.Board:
                _doubleAd = false;
                _ad = PackageItemContainer.Instance.GetBagCount() < 3;
                break;
            default:
                _ad = _money >= _adMoneyLimit;
                _doubleAd = _money < _adMoneyLimit;
                break;
        }
        // Buttons keep their state from the previous opening, so all are hidden before the one
        // that fits is shown.
        HideAll();
        if (_ad)
        {
            Extension.Show(AdGetBtn);
        }
        else if (_doubleAd)
        {
            Extension.Show(AdDoubleGetBtn);
            // The 2L makes the product a long: 1,500,000,000 gives 3,000,000,000 instead of
            // overflowing an int.
            if (AdDoubleGetCount != null)
                AdDoubleGetCount.Value = (_money * 2L).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Extension.Show(GetBtn);
            // The free button is visible but disabled at first; RevealAfterDelay enables it.
            AtlasManager.SetButtonEnable(GetBtn, false);
        }
    }

    private void HideAll()
    {
        Extension.Hide(CloseBtn);
        Extension.Hide(GetBtn);
        Extension.Hide(AdGetBtn);
        Extension.Hide(AdDoubleGetBtn);
        Extension.Hide(SmallGetBtn);
    }

    private IEnumerator RevealAfterDelay()
    {
        // real time, like the bridge's own feed-advert delay: a slowed or paused game does not keep the pop-up locked
        yield return new WaitForSecondsRealtime(RewardRules.FeedAdDelay);
        _delay = null;
        Extension.Show(CloseBtn);
        // A video-only offer gains just the close button here, as there is no free way to take it.
        if (_ad) yield break;
        if (_doubleAd) Extension.Show(SmallGetBtn);
        else AtlasManager.SetButtonEnable(GetBtn, true);
    }

    private void ClickClose()
    {
        if (!RewardRules.IsCurrent(this)) return;
        _guard.Revoke();
        // Copied before closing, so the callback of this opening runs even if closing leads to
        // another OnEnter that replaces the field.
        var onClose = _onClose;
        RewardRules.Close();
        onClose?.Invoke();
    }

    private void ClickGet()
    {
        // NewPress stands last because it records the frame; a press refused by the earlier checks
        // does not use it up.
        if (_player == null || !RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        var onGet = _onGet;
        var ad = false;
        // A free Board take may play an interstitial, with a chance set by the hero row of the
        // player's level. A missing row is logged and the money is still paid.
        if (_type == EGetMoneyType.Board && !_ad)
        {
            var hero = TableManager.GetTable<HeroTbl>()?.GetConfig(_player.Level);
            if (hero == null) Log.Error("没有找到id为" + _player.Level + "的" + nameof(HeroConfig) + "数据");
            else if (Utils.RandomResult(hero.LittleRedPocketPro))
            {
                SDKManager.Instance?.PlayInteractionAd();
                ad = true;
            }
        }
        // The ad flag travels on to "ui_reward", which skips its own interstitial roll when it is
        // true.
        if (!GetMoney(_money, ad, _guard.Ticket)) return;
        onGet?.Invoke();
    }

    private void ClickAdGet()
    {
        if (!RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        // Ticket, amount and callback are captured now because the answer comes later. If the
        // press belongs to opening 3 and the pop-up has since been reopened as 4, ticket 3 no
        // longer matches and nothing is paid.
        var ticket = _guard.Ticket;
        var money = _money;
        var onAdGet = _onAdGet;
        SDKManager.Instance?.PlayVideoAd(AdType.ADMoney, () =>
        {
            if (!GetMoney(money, true, ticket)) return;
            onAdGet?.Invoke();
        });
    }

    private void ClickAdDoubleGet()
    {
        if (!RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        var ticket = _guard.Ticket;
        // Doubled as a long, matching the amount shown by BindValue.
        var money = _money * 2L;
        var onAdGet = _onAdGet;
        SDKManager.Instance?.PlayVideoAd(AdType.DoubleMoney, () =>
        {
            if (!GetMoney(money, true, ticket)) return;
            onAdGet?.Invoke();
        });
    }

    /// <summary>Pays once per opening, for a press of this opening; false when it may not pay (any more).</summary>
    private bool GetMoney(long money, bool ad, int ticket)
    {
        var player = _player;
        // The player is tested before TryTake, so a missing record does not use up the payout.
        if (player == null || !_guard.TryTake(ticket)) return false;
        player.AddExp(ELevelUpExpType.GetMoney);
        player.AddMoney(money, _type);
        RewardRules.Close();
        // The long amount is paid in full, but "ui_reward" reads an int: 3,000,000,000 would be
        // shown as 2,147,483,647.
        RewardRules.Show("ui_reward", ERewardType.Money, RewardRules.ToShown(money), ad);
        RewardRules.Save();
        return true;
    }

    /// <summary>
    /// GetBtn, AdGetBtn and AdDoubleGetBtn share the same place at y -180, which works because
    /// BindValue shows one of them at a time. SmallGetBtn sits below them so that it can appear
    /// beside the double button.
    /// </summary>
    public static GetMoneyView Build(Transform viewsRoot)
    {
        var view = Ui.View<GetMoneyView>(viewsRoot, "ui_getmoney");
        var panel = Ui.Popup(view.Transform, "getmoney_title", w: 620, h: 700).Transform;
        Ui.Glow(panel, y: 150);
        view.MoneyIcon = Ui.RewardIcon(panel, "MoneyIcon", "ui_icon_hongbao", y: 150, size: 170);
        view.MoneyIcon.GameObject.AddComponent<AuditImage>();
        view.MoneyCount = Ui.Label(panel, "MoneyCount", "", 66, Ui.TextRed, w: 500, h: 84, y: 20);
        Ui.KeyLabel(panel, "Des", "getmoney_des", 28, Ui.TextBrown, w: 540, h: 44, y: -38);
        view.GetBtn = Ui.KeyButton(panel, "GetBtn", "ui_btn_green", w: 320, h: 104, x: 0, y: -180, key: "getmoney_get", fontSize: 36);
        view.AdGetBtn = Ui.VideoButton(panel, "AdGetBtn", w: 380, x: 0, y: -180, labelKey: "getmoney_adget");
        view.AdDoubleGetBtn = Ui.VideoButton(panel, "AdDoubleGetBtn", w: 420, x: 0, y: -180, labelKey: "getmoney_double");
        // what doubling gives, in a pill over the double button (hidden with it)
        var tip = Ui.Image(view.AdDoubleGetBtn.Transform, "DoubleTip", "ui_hud_slot", w: 260, h: 44, y: 84);
        var tipLabel = Ui.Label(tip.Transform, "Label", LocalizationManager.GetString("getmoney_double_des"), 24,
            Color.White, w: 140, h: 36, x: -52, y: 1, align: TextAnchor.MiddleRight);
        Ui.Keyed(tipLabel.Transform, "getmoney_double_des");
        view.AdDoubleGetCount = Ui.Label(tip.Transform, "AdDoubleGetCount", "0", 30, Ui.TextGold,
            w: 120, h: 36, x: 80, y: 1, align: TextAnchor.MiddleLeft, outline: true);
        view.SmallGetBtn = Ui.Button(panel, "SmallGetBtn", "ui_btn_grey", w: 230, h: 70, y: -280,
            label: LocalizationManager.GetString("getmoney_small"), fontSize: 28);
        Ui.Keyed(view.SmallGetBtn.Transform, "getmoney_small");
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}
