/*
 * Shows a received reward, and offers another that is paid only after a rewarded video.
 * RewardView.OnEnter picks the icon and text from the kind, credits phone pieces at once through
 * PayPiece, and may schedule an interstitial; its buttons close it. AdRewardView pays gold or
 * energy in the video callback, then opens RewardView to show the result. Both read their opening
 * parameters by position, so callers must keep the order kind, amount and, for RewardView, the ad
 * flag. The static Build methods create the controls that Init and OnEnter use.
 */
using System.Globalization;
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
    /// <summary>
    /// The two energy names hold the same value, so in the OnEnter switch the audit flag changes
    /// the picture for Money alone.
    /// </summary>
    private const string _energySp = "ui_icon_ft", _auditEnergySp = "ui_icon_ft", _redpacketSp = "ui_icon_hb_1",
        _moneyChipSp = "ui_icon_hb_1", _phoneChipSp = "ui_icon_sj", _zuanshiSp = "ui_icon_zs", _goldSp = "ui_icon_jb",
        _lzSp = "ui_icon_hl";

    public ERewardType Type => _type;
    public int Amount => _num;
    /// <summary>True while a delayed interstitial of this opening is still waiting.</summary>
    public bool InterstitialPending { get; private set; }

    public override void Init()
    {
        // Both buttons share one handler, so closing with the cross has the same effect as
        // confirming.
        CloseBtn?.OnClick.AddListener(OnClickSureBtn);
        SureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _type = Param(obj, 0, ERewardType.Energy);
        _num = Param(obj, 1, 0);
        _ad = Param(obj, 2, false);
        _closing = false;
        PopupLayout.PopIn(this);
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
                // The piece number is appended to the base name, so LZ_3 gives "ui_icon_hl_3".
                // This relies on LZ_1 to LZ_7 having consecutive enum values.
                sprite = _lzSp + "_" + PieceId(_type).ToString(CultureInfo.InvariantCulture);
                key = "message_des_lz";
                break;
        }
        // A null sprite marks a kind the switch did not recognise; number and icon then keep
        // whatever they already show.
        if (sprite != null && Num != null) Num.Value = _num.ToString(CultureInfo.InvariantCulture);
        // Runs after Mes was hidden above, because PayPiece shows it again when the piece is a
        // duplicate.
        if (_type is >= ERewardType.LZ_1 and <= ERewardType.LZ_7) PayPiece(PieceId(_type));
        // an unknown kind looks up the empty key, which logs the missing text
        if (Des != null) Des.Value = LocalizationManager.GetString(key);
        if (sprite != null && ItemIcon != null)
        {
            ItemIcon.Sprite = AtlasManager.Instance?.GetSprite(sprite) ?? Assets.GetSprite(sprite);
            ItemIcon.SetNativeSize();
        }
        RewardRules.FeedAdWithLock(SureButton, CloseBtn);
        InterstitialPending = false;
        // AdRewardView passes true here after its video, which keeps an interstitial from
        // following straight on.
        if (_ad) return;
        var pro = Config.Get("RewardViewInteractionAdPro", 0f);
        // The setting is a probability: 0.25 schedules an interstitial in about a quarter of
        // openings, and 0 or a missing setting in none.
        if (pro > 0 && Services.Random.NextDouble() < pro)
        {
            InterstitialPending = true;
            DelayRun(() =>
            {
                // The delay may run out after the player has confirmed or the view was hidden;
                // both clear the flag, which turns this call into a no-op.
                if (!InterstitialPending) return;
                InterstitialPending = false;
                SDKManager.Instance?.PlayInteractionAd();
            }, Config.Get("RewardViewInteractionAdDelaySeconds", 0f));
        }
    }

    /// <summary>The piece number 1..7 of a piece kind.</summary>
    private static int PieceId(ERewardType type) => (int)type - (int)ERewardType.LZ_1 + 1;

    /// <summary>Scales an icon set at its pixel size to fit <paramref name="max"/> (used by other screens' icons).</summary>
    internal static void FitIcon(Image icon, float max = 150f)
    {
        var size = icon.Transform.SizeDelta;
        // Taking the smaller ratio keeps the proportions: 300 x 200 with max 150 gives min(0.5,
        // 0.75) = 0.5, so 150 x 100. Smaller icons are enlarged, as 50 x 100 becomes 75 x 150. A
        // zero width or height keeps the size and avoids dividing by zero.
        var scale = size.X > 0 && size.Y > 0 ? MathF.Min(max / size.X, max / size.Y) : 1f;
        icon.Transform.SizeDelta = size * scale;
    }

    /// <summary>
    /// Marks the piece as owned, or pays 1000 money when it already was. It runs on each opening
    /// with a piece kind, so showing the same piece twice credits the money the second time.
    /// Without a player or piece list nothing changes.
    /// </summary>
    private void PayPiece(int id)
    {
        var player = RewardRules.Player;
        var list = player?.WinPhoneData?.LZList;
        if (player == null || list == null) return;
        var entry = list.FirstOrDefault(e => e != null && e.id == id);
        if (entry == null)
        {
            Log.Error("no piece " + id + " in the win-a-phone piece list");
            return;
        }
        // Must be tested before the flag is set below, or a first piece would count as a
        // duplicate.
        if (entry.isget)
        {
            if (Mes != null)
            {
                Mes.Value = LocalizationManager.GetStringFormat("more_lz", 1000);
                Extension.Show(Mes);
            }
            player.AddMoney(1000, EGetMoneyType.WinPhone);
        }
        entry.isget = true;
        RewardRules.Save();
    }

    private bool _closing;

    private void OnClickSureBtn()
    {
        // _closing swallows a second click during the same opening, so the money animation below
        // cannot start twice; OnEnter resets it.
        if (_closing || !RewardRules.IsCurrent(this)) return;
        _closing = true;
        InterstitialPending = false;
        RewardRules.Close();
        // A Money reward is not added to the balance in this class. BossGetMoneyView, for one,
        // credits it before opening this view, and here the amount is handed to the main page for
        // display.
        if (_type != ERewardType.Money) return;
        var main = MainPage.Instance;
        if (main == null) return;
        main.ShowFlyRed();
        main.ShowJumpMoney(_num, EGetMoneyType.Board, false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Covers the view being hidden by some other way than its buttons.
        InterstitialPending = false;
    }

    public static RewardView Build(Transform viewsRoot)
    {
        var view = MergeLane.Game.Ui.View<RewardView>(viewsRoot, "ui_reward");
        var panel = PopupLayout.Frame(view.Transform, "reward_title", 600, 620).Transform;
        PopupLayout.Glow(panel, 115, 380);
        view.ItemIcon = PopupLayout.NativeIcon(panel, "ItemIcon", "ui_icon_ft", 115);
        view.Num = PopupLayout.Amount(panel, "Num", -20);
        view.Des = PopupLayout.Line(panel, "Des", "", -78, 30);
        // Sits below Des and stays empty until PayPiece writes the duplicate message.
        view.Mes = PopupLayout.Line(panel, "Mes", "", -122, 26);
        view.Mes.Color = MergeLane.Game.Ui.TextRed;
        view.SureButton = PopupLayout.MainButton(panel, "SureButton", "ui_btn_green", 300, -215, "reward_sure");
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
    private const string _energySp = "ui_icon_ft", _redpacketSp = "ui_icon_hb_1", _moneyChipSp = "ui_icon_hb_1",
        _phoneChipSp = "ui_icon_s", _zuanshiSp = "ui_icon1_zuanshi";
    /// <summary>
    /// Ties a payment to one opening: OnEnter arms it, a click needs NewPress, the video callback
    /// must take the ticket captured at the click, and closing or hiding revokes it.
    /// </summary>
    private readonly PayGuard _guard = new();

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickClose);
        AdSureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        PopupLayout.PopIn(this);
        _type = Param(obj, 0, ERewardType.Energy);
        _num = Param(obj, 1, 0);
        var key = "";
        if (_type == ERewardType.Energy)
        {
            if (Num != null) Num.Value = _num.ToString(CultureInfo.InvariantCulture);
            if (ItemIcon != null)
            {
                ItemIcon.Sprite = AtlasManager.Instance?.GetSprite(_energySp) ?? Assets.GetSprite(_energySp);
                ItemIcon.SetNativeSize();
            }
            key = "message_des_energy";
        }
        // any other kind looks up the empty key, which logs the missing text
        if (Des != null) Des.Value = LocalizationManager.GetString(key);
        RewardRules.FeedAdWithLock(AdSureButton, CloseBtn);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _guard.Revoke();
    }

    private void OnClickSureBtn()
    {
        if (!RewardRules.IsCurrent(this) || !_guard.NewPress()) return;
        var ticket = _guard.Ticket;
        // The callback runs later, when another OnEnter may have replaced the fields, so it pays
        // from these copies.
        var type = _type;
        var num = _num;
        SDKManager.Instance?.PlayVideoAd(AdType.ADReward, () =>
        {
            var player = RewardRules.Player;
            // The player is checked first, so TryTake is not called when there is nobody to pay.
            if (player == null || !_guard.TryTake(ticket)) return;
            // Other kinds add nothing here, though a piece kind is still credited by RewardView
            // when it opens below.
            if (type == ERewardType.Gold) player.AddGold(num);
            else if (type == ERewardType.Energy) player.AddEnergy(num);
            RewardRules.Save();
            // Close names no view, so it is called before ui_reward opens and becomes the one on
            // show.
            RewardRules.Close();
            RewardRules.Show("ui_reward", type, num, true);
        });
    }

    private void OnClickClose()
    {
        if (!RewardRules.IsCurrent(this)) return;
        // Revoked before closing, so that a video finishing afterwards finds its ticket refused.
        _guard.Revoke();
        RewardRules.Close();
    }

    public static AdRewardView Build(Transform viewsRoot)
    {
        var view = MergeLane.Game.Ui.View<AdRewardView>(viewsRoot, "ui_adreward");
        var panel = PopupLayout.Frame(view.Transform, "adreward_title", 600, 620).Transform;
        PopupLayout.Glow(panel, 115, 380);
        view.ItemIcon = PopupLayout.NativeIcon(panel, "ItemIcon", "ui_icon_ft", 115);
        view.Num = PopupLayout.Amount(panel, "Num", -20);
        view.Des = PopupLayout.Line(panel, "Des", "", -78, 30);
        view.AdSureButton = PopupLayout.VideoButton(panel, "AdSureButton", 380, 0, -205, "adreward_get");
        view.CloseBtn = MergeLane.Game.Ui.CloseButton(panel);
        return view;
    }
}
