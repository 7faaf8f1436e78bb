using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The plain reward view "ui_reward": shows what was received and may roll an interstitial.</summary>
public sealed class RewardView : UIBase
{
    public Button? CloseBtn, SureButton;
    public Text? Des, Num, Mes;
    public Image? ItemIcon;
    private int _num;
    private ERewardType _type;
    private bool _ad;
    private const string _energySp = "ui_icon_ft", _auditEnergySp = "ui_icon_ft", _redpacketSp = "ui_icon_hb_1",
        _moneyChipSp = "ui_icon_hb_1", _phoneChipSp = "ui_icon_sj", _zuanshiSp = "ui_icon_zs", _goldSp = "ui_icon_jb",
        _lzSp = "ui_icon_hl";

    public ERewardType Type => _type;
    public int Amount => _num;
    /// <summary>True while a delayed interstitial of this opening is still waiting.</summary>
    public bool InterstitialPending { get; private set; }

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickSureBtn);
        SureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _type = Param(obj, 0, ERewardType.Energy);
        _num = Param(obj, 1, 0);
        _ad = Param(obj, 2, false);
        Extension.Hide(Mes);
        var audit = RewardRules.InAudit;
        string? sprite = null;
        var key = "";
        switch (_type)
        {
            case ERewardType.Energy: sprite = audit ? _auditEnergySp : _energySp; key = "message_des_energy"; break;
            case ERewardType.Money: sprite = audit ? _zuanshiSp : _redpacketSp; key = "message_des_money"; break;
            case ERewardType.MaxLevel: sprite = _energySp; key = "message_des_maxLevel"; break;
            case ERewardType.WinPhone_PhoneChip: sprite = _phoneChipSp; key = "message_des_phoneChip"; break;
            case ERewardType.WinPhone_MoneyChip: sprite = _moneyChipSp; key = "message_des_moneyChip"; break;
            case ERewardType.Gold: sprite = _goldSp; key = "message_des_gold"; break;
            case >= ERewardType.LZ_1 and <= ERewardType.LZ_7:
                sprite = _lzSp + "_" + ((int)_type - (int)ERewardType.LZ_1 + 1);
                key = "message_des_lz";
                break;
        }
        if (sprite != null && Num != null) Num.Value = _num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_type is >= ERewardType.LZ_1 and <= ERewardType.LZ_7) PayPiece((int)_type - (int)ERewardType.LZ_1);
        if (Des != null) Des.Value = key.Length > 0 ? LocalizationManager.GetString(key) : "";
        if (sprite != null && ItemIcon != null)
        {
            ItemIcon.Sprite = AtlasManager.Instance?.GetSprite(sprite);
            ItemIcon.SetNativeSize();
        }
        RewardRules.FeedAdWithLock(SureButton, CloseBtn);
        InterstitialPending = false;
        if (_ad) return;
        var pro = Config.Get("RewardViewInteractionAdPro", 0f);
        if (pro > 0 && Services.Random.NextDouble() < pro)
        {
            InterstitialPending = true;
            DelayRun(() =>
            {
                InterstitialPending = false;
                SDKManager.Instance?.PlayInteractionAd();
            }, Config.Get("RewardViewInteractionAdDelaySeconds", 0f));
        }
    }

    private void PayPiece(int index)
    {
        var player = RewardRules.Player;
        var list = player?.WinPhoneData?.LZList;
        if (player == null || list == null || index < 0 || index >= list.Count) return;
        if (list[index].isget)
        {
            if (Mes != null)
            {
                Mes.Value = LocalizationManager.GetStringFormat("more_lz", 1000);
                Extension.Show(Mes);
            }
            player.AddMoney(1000, EGetMoneyType.WinPhone);
        }
        list[index].isget = true;
        RewardRules.Save();
    }

    private void OnClickSureBtn()
    {
        InterstitialPending = false;
        RewardRules.Close();
        if (_type != ERewardType.Money) return;
        var main = MainPage.Instance;
        if (main == null) return;
        main.ShowFlyRed();
        main.ShowJumpMoney(_num, EGetMoneyType.Board, false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        InterstitialPending = false;
    }

    public static RewardView Build(Transform viewsRoot)
    {
        var view = MergeLane.Game.Ui.View<RewardView>(viewsRoot, "ui_reward");
        var panel = PopupLayout.Frame(view.Transform, LocalizationManager.GetString("reward_title"), 600, 640).Transform;
        PopupLayout.Glow(panel, 100);
        view.ItemIcon = MergeLane.Game.Ui.Image(panel, "ItemIcon", "ui_icon_ft", 120, 120, 0, 100);
        view.Num = MergeLane.Game.Ui.Label(panel, "Num", "0", 56, MergeLane.Game.Ui.TextRed, 460, 70, 0, -20);
        view.Des = MergeLane.Game.Ui.Label(panel, "Des", "", 30, MergeLane.Game.Ui.TextBrown, 500, 50, 0, -80);
        view.Mes = MergeLane.Game.Ui.Label(panel, "Mes", "", 26, MergeLane.Game.Ui.TextRed, 500, 40, 0, -125);
        view.SureButton = MergeLane.Game.Ui.Button(panel, "SureButton", "ui_btn_green", 280, 100, 0, -210, LocalizationManager.GetString("reward_sure"), 36);
        view.CloseBtn = MergeLane.Game.Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>The advert-only reward "ui_adreward": a rewarded video pays energy or gold.</summary>
public sealed class AdRewardView : UIBase
{
    public Button? CloseBtn, AdSureButton;
    public Text? Des, Num;
    public Image? ItemIcon;
    private int _num;
    private ERewardType _type;
    private readonly PayGuard _guard = new();

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickClose);
        AdSureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        _type = Param(obj, 0, ERewardType.Energy);
        _num = Param(obj, 1, 0);
        var key = "";
        if (_type == ERewardType.Energy)
        {
            if (Num != null) Num.Value = _num.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ItemIcon != null) { ItemIcon.Sprite = AtlasManager.Instance?.GetSprite("ui_icon_ft"); ItemIcon.SetNativeSize(); }
            key = "message_des_energy";
        }
        if (Des != null) Des.Value = key.Length > 0 ? LocalizationManager.GetString(key) : "";
        RewardRules.FeedAdWithLock(AdSureButton, CloseBtn);
    }

    private void OnClickSureBtn()
    {
        SDKManager.Instance?.PlayVideoAd(AdType.ADReward, () =>
        {
            var player = RewardRules.Player;
            if (player == null || !_guard.TryTake()) return;
            if (_type == ERewardType.Gold) player.AddGold(_num);
            else if (_type == ERewardType.Energy) player.AddEnergy(_num);
            RewardRules.Save();
            RewardRules.Close();
            RewardRules.Show("ui_reward", _type, _num, true);
        });
    }

    private void OnClickClose() => RewardRules.Close();

    public static AdRewardView Build(Transform viewsRoot)
    {
        var view = MergeLane.Game.Ui.View<AdRewardView>(viewsRoot, "ui_adreward");
        var panel = PopupLayout.Frame(view.Transform, LocalizationManager.GetString("adreward_title"), 600, 640).Transform;
        PopupLayout.Glow(panel, 100);
        view.ItemIcon = MergeLane.Game.Ui.Image(panel, "ItemIcon", "ui_icon_ft", 120, 120, 0, 100);
        view.Num = MergeLane.Game.Ui.Label(panel, "Num", "", 56, MergeLane.Game.Ui.TextRed, 460, 70, 0, -20);
        view.Des = MergeLane.Game.Ui.Label(panel, "Des", "", 30, MergeLane.Game.Ui.TextBrown, 500, 50, 0, -80);
        view.AdSureButton = PopupLayout.VideoButton(panel, "AdSureButton", 340, 0, -200, LocalizationManager.GetString("adreward_get"));
        view.CloseBtn = MergeLane.Game.Ui.CloseButton(panel);
        return view;
    }
}
