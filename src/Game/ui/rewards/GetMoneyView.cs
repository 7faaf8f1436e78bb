using System.Collections;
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
    private int _adMoneyLimit = 500;
    private Action? _onClose, _onGet, _onAdGet;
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
        SmallGetBtn?.OnClick.AddListener(ClickGet);
        AdGetBtn?.OnClick.AddListener(ClickAdGet);
        AdDoubleGetBtn?.OnClick.AddListener(ClickAdDoubleGet);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        _player = RewardRules.Player;
        _money = Param(obj, 0, 0);
        _type = Param(obj, 1, EGetMoneyType.Board);
        _onClose = Param<Action?>(obj, 2, null);
        _onGet = Param<Action?>(obj, 3, null);
        _onAdGet = Param<Action?>(obj, 4, null);
        _adMoneyLimit = Config.Get("AdGetMoneyLimit", 500);
        BindValue();
        SDKManager.Instance?.PlayFeedAd(() => { }, () => { });
        if (!RewardRules.InAudit) return;
        // review mode: nothing to choose; the amount is paid at once
        if (_onGet != null) _onGet();
        else _onAdGet?.Invoke();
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
        if (RewardRules.InAudit) return;
        if (_delay != null) StopCoroutine(_delay);
        _delay = StartCoroutine(RevealAfterDelay());
    }

    private void BindValue()
    {
        if (MoneyCount != null) MoneyCount.Value = _money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (_type)
        {
            case EGetMoneyType.Sell:
                _ad = false; _doubleAd = false;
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
        HideAll();
        if (_ad) Extension.Show(AdGetBtn);
        else if (_doubleAd)
        {
            Extension.Show(AdDoubleGetBtn);
            if (AdDoubleGetCount != null) AdDoubleGetCount.Value = (_money * 2L).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            Extension.Show(GetBtn);
            AtlasManager.SetButtonEnable(GetBtn, false);
        }
    }

    private void HideAll()
    {
        Extension.Hide(CloseBtn); Extension.Hide(GetBtn); Extension.Hide(AdGetBtn);
        Extension.Hide(AdDoubleGetBtn); Extension.Hide(SmallGetBtn);
    }

    private IEnumerator RevealAfterDelay()
    {
        yield return new WaitForSeconds(RewardRules.FeedAdDelay);
        _delay = null;
        Extension.Show(CloseBtn);
        if (_ad) yield break;
        if (_doubleAd) Extension.Show(SmallGetBtn);
        else AtlasManager.SetButtonEnable(GetBtn, true);
    }

    private void ClickClose()
    {
        RewardRules.Close();
        _onClose?.Invoke();
    }

    private void ClickGet()
    {
        if (_player == null) return;
        if (_type == EGetMoneyType.Board && !_ad)
        {
            var hero = TableManager.GetTable<HeroTbl>()?.GetConfig(_player.Level);
            if (hero != null && Utils.RandomResult(hero.LittleRedPocketPro))
            {
                SDKManager.Instance?.PlayInteractionAd();
                if (!GetMoney(_money, true)) return;
                _onGet?.Invoke();
                return;
            }
        }
        if (!GetMoney(_money, false)) return;
        _onGet?.Invoke();
    }

    private void ClickAdGet()
    {
        SDKManager.Instance?.PlayVideoAd(AdType.ADMoney, () =>
        {
            if (!GetMoney(_money, true)) return;
            _onAdGet?.Invoke();
        });
    }

    private void ClickAdDoubleGet()
    {
        SDKManager.Instance?.PlayVideoAd(AdType.DoubleMoney, () =>
        {
            if (!GetMoney(_money * 2, true)) return;
            _onAdGet?.Invoke();
        });
    }

    /// <summary>Pays once per opening; false when this opening has already paid.</summary>
    private bool GetMoney(int money, bool ad)
    {
        if (_player == null || !_guard.TryTake()) return false;
        _player.AddExp(ELevelUpExpType.GetMoney);
        _player.AddMoney(money, _type);
        RewardRules.Close();
        RewardRules.Show("ui_reward", ERewardType.Money, money, ad);
        RewardRules.Save();
        return true;
    }

    public static GetMoneyView Build(Transform viewsRoot)
    {
        var view = MergeLane.Game.Ui.View<GetMoneyView>(viewsRoot, "ui_getmoney");
        var panel = PopupLayout.Frame(view.Transform, LocalizationManager.GetString("getmoney_title"), 620, 720).Transform;
        PopupLayout.Glow(panel, 120);
        view.MoneyIcon = MergeLane.Game.Ui.Image(panel, "MoneyIcon", "ui_icon_hongbao", 170, 170, 0, 130);
        view.MoneyIcon.GameObject.AddComponent<AuditImage>();
        view.MoneyCount = MergeLane.Game.Ui.Label(panel, "MoneyCount", "0", 64, MergeLane.Game.Ui.TextRed, 500, 80, 0, -10, outline: false);
        MergeLane.Game.Ui.KeyLabel(panel, "Des", "getmoney_des", 28, MergeLane.Game.Ui.TextBrown, 520, 50, 0, -70);
        view.GetBtn = MergeLane.Game.Ui.Button(panel, "GetBtn", "ui_btn_green", 300, 100, 0, -200, LocalizationManager.GetString("getmoney_get"), 36);
        view.AdGetBtn = PopupLayout.VideoButton(panel, "AdGetBtn", 340, 0, -200, LocalizationManager.GetString("getmoney_adget"));
        view.AdDoubleGetBtn = PopupLayout.VideoButton(panel, "AdDoubleGetBtn", 380, 0, -190, LocalizationManager.GetString("getmoney_double"));
        view.AdDoubleGetCount = MergeLane.Game.Ui.Label(view.AdDoubleGetBtn.Transform, "AdDoubleGetCount", "0", 26, Color.White, 200, 34, 0, -62, outline: true);
        view.SmallGetBtn = MergeLane.Game.Ui.Button(panel, "SmallGetBtn", "ui_btn_grey", 220, 70, 0, -300, LocalizationManager.GetString("getmoney_small"), 26);
        view.CloseBtn = MergeLane.Game.Ui.CloseButton(panel);
        return view;
    }
}
