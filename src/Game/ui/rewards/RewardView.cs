/*
 * Shows received rewards and sells some of them for a watched video. RewardView displays a kind
 * and amount, itself books just the phone pieces, and may schedule an interstitial; its confirm
 * click closes it and passes money on to the main page. AdRewardView pays gold or energy once its
 * video is answered, guarded by a ticket, then opens "ui_reward" with the advert flag set. Both
 * fill their icon, amount and text through RewardKinds, so a new kind has to be added to its Look
 * table to be displayed.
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
    /// <summary>
    /// True when the caller reports that an advert already went with this reward; OnEnter then
    /// skips the interstitial roll.
    /// </summary>
    private bool _ad;

    public ERewardType Type => _type;
    public int Amount => _num;
    /// <summary>True while a delayed interstitial of this opening is still waiting.</summary>
    public bool InterstitialPending { get; private set; }

    public override void Init()
    {
        // Close and confirm do the same here: the reward is already booked, so both merely dismiss
        // the view.
        CloseBtn?.OnClick.AddListener(OnClickSureBtn);
        SureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _type = Param(obj, 0, ERewardType.Energy);
        _num = Param(obj, 1, 0);
        _ad = Param(obj, 2, false);
        // Cleared on each opening; otherwise the click that closed the previous one would block
        // both buttons.
        _closing = false;
        Ui.PopIn(this);
        // Hidden before PayPiece runs, because PayPiece shows it again for a piece the player
        // already has.
        Extension.Hide(Mes);
        var shown = RewardKinds.Show(_type, _num, RewardRules.InAudit, ItemIcon, Num, Des);
        // Pieces are booked on opening, not on confirm. For the other kinds this view changes no
        // balance, so the caller must have paid before showing it. The range test keeps the piece
        // number within 1 to 7.
        if (shown && _type is >= ERewardType.LZ_1 and <= ERewardType.LZ_7) PayPiece(RewardKinds.PieceId(_type));
        // The confirm button is disabled and the close button hidden until the feed advert's
        // second callback; without an SDK both callbacks run at once.
        RewardRules.FeedAdWithLock(SureButton, CloseBtn);
        InterstitialPending = false;
        if (_ad) return;
        var pro = Config.Get("RewardViewInteractionAdPro", 0f);
        // A chance of 0, the default, skips the roll entirely; 0.25 schedules an interstitial in
        // about one opening in four.
        if (pro > 0 && Services.Random.NextDouble() < pro)
        {
            InterstitialPending = true;
            DelayRun(() =>
            {
                // Confirming or disabling the view clears the flag, which turns the delayed call
                // into a no-op.
                if (!InterstitialPending) return;
                InterstitialPending = false;
                SDKManager.Instance?.PlayInteractionAd();
            }, Config.Get("RewardViewInteractionAdDelaySeconds", 0f));
        }
    }

    /// <summary>Scales an icon set at its pixel size to fit <paramref name="max"/> (used by other screens' icons).</summary>
    internal static void FitIcon(Image icon, float max = 150f)
    {
        var size = icon.Transform.SizeDelta;
        // The smaller ratio keeps the proportions: 300 x 200 with max 150 gets 0.5 and becomes 150
        // x 100, while 50 x 75 gets 2 and grows to 100 x 150. A zero side keeps scale 1, avoiding
        // a division by zero.
        var scale = size.X > 0 && size.Y > 0 ? MathF.Min(max / size.X, max / size.Y) : 1f;
        icon.Transform.SizeDelta = size * scale;
    }

    private void PayPiece(int id)
    {
        var player = RewardRules.Player;
        var list = player?.WinPhoneData?.LZList;
        // Without a loaded player or a piece list nothing is booked or saved; the view still shows
        // the piece.
        if (player == null || list == null) return;
        var entry = list.FirstOrDefault(e => e != null && e.id == id);
        if (entry == null)
        {
            Log.Error("no piece " + id + " in the win-a-phone piece list");
            return;
        }
        // A piece already owned is turned into 1000 money. The message depends on the label being
        // present, the payment does not.
        if (entry.isget)
        {
            if (Mes != null)
            {
                Mes.Value = LocalizationManager.GetStringFormat("more_lz", 1000);
                Extension.Show(Mes);
            }
            player.AddMoney(1000, EGetMoneyType.WinPhone);
        }
        // Marks a first piece as owned and leaves a duplicate unchanged, so one save serves both
        // cases.
        entry.isget = true;
        RewardRules.Save();
    }

    private bool _closing;

    private void OnClickSureBtn()
    {
        // _closing refuses a second click until the next OnEnter, even where IsCurrent would still
        // accept it.
        if (_closing || !RewardRules.IsCurrent(this)) return;
        _closing = true;
        InterstitialPending = false;
        RewardRules.Close();
        // Other kinds end with the close; money continues with the main page's effects, if that
        // page exists.
        if (_type != ERewardType.Money) return;
        var main = MainPage.Instance;
        if (main == null) return;
        main.ShowFlyRed();
        main.ShowJumpMoney(_num, EGetMoneyType.Board, false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Covers closings that do not go through the confirm click, so that no interstitial
        // follows a view that is gone.
        InterstitialPending = false;
    }

    public static RewardView Build(Transform viewsRoot)
    {
        var view = Ui.View<RewardView>(viewsRoot, "ui_reward");
        var panel = Ui.Popup(view.Transform, "reward_title", w: 600, h: 620).Transform;
        Ui.Glow(panel, y: 115, size: 380);
        view.ItemIcon = Ui.NativeIcon(panel, "ItemIcon", "ui_icon_ft", y: 115);
        view.Num = Ui.Label(panel, "Num", "", 66, Ui.TextRed, w: 500, h: 84, y: -20);
        view.Des = Ui.Label(panel, "Des", "", 30, Ui.TextBrown, w: 540, h: 44, y: -78);
        view.Mes = Ui.Label(panel, "Mes", "", 26, Ui.TextBrown, w: 540, h: 44, y: -122);
        view.Mes.Color = Ui.TextRed;
        view.SureButton = Ui.KeyButton(panel, "SureButton", "ui_btn_green", w: 300, h: 104, x: 0, y: -215, key: "reward_sure",
            fontSize: 36);
        view.CloseBtn = Ui.CloseButton(panel);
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
    /// <summary>
    /// Armed by OnEnter and revoked on close or disable; its ticket ties a video answer to the
    /// opening in which the button was pressed.
    /// </summary>
    private readonly PayGuard _guard = new();

    /// <summary>The kinds a watched video of this pop-up pays.</summary>
    public static bool Pays(ERewardType type) => type is ERewardType.Gold or ERewardType.Energy;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickClose);
        AdSureButton?.OnClick.AddListener(OnClickSureBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _guard.Arm();
        Ui.PopIn(this);
        _type = Param(obj, 0, ERewardType.Energy);
        _num = Param(obj, 1, 0);
        // the icon, amount and text of what the video pays; a kind this pop-up cannot pay shows nothing
        if (Pays(_type)) RewardKinds.Show(_type, _num, RewardRules.InAudit, ItemIcon, Num, Des);
        else
        {
            Log.Error("ui_adreward cannot pay a reward of kind " + _type);
            // The value -1 matches no kind, so Show takes its unknown branch: it empties both
            // texts and hides the icon left from an earlier opening.
            RewardKinds.Show((ERewardType)(-1), 0, false, ItemIcon, Num, Des);
        }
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
        // Kind and amount are copied with the ticket, so the answer pays what was on offer at the
        // press, not what the fields hold by then.
        var ticket = _guard.Ticket;
        var type = _type;
        var num = _num;
        SDKManager.Instance?.PlayVideoAd(AdType.ADReward, () =>
        {
            var player = RewardRules.Player;
            // The player is looked up when the answer arrives. TryTake comes last, so a missing
            // player or an unpayable kind does not spend the payout.
            if (player == null || !Pays(type) || !_guard.TryTake(ticket)) return;
            if (type == ERewardType.Gold) player.AddGold(num);
            else if (type == ERewardType.Energy) player.AddEnergy(num);
            RewardRules.Save();
            RewardRules.Close();
            // The final true tells "ui_reward" that an advert was just watched, so it does not
            // roll for another.
            RewardRules.Show("ui_reward", type, num, true);
        });
    }

    private void OnClickClose()
    {
        if (!RewardRules.IsCurrent(this)) return;
        // Revoked before closing, so a video answer still on its way can no longer pay.
        _guard.Revoke();
        RewardRules.Close();
    }

    /// <summary>
    /// The amount and text start empty and the icon is a placeholder; OnEnter fills all three
    /// through RewardKinds.Show.
    /// </summary>
    public static AdRewardView Build(Transform viewsRoot)
    {
        var view = Ui.View<AdRewardView>(viewsRoot, "ui_adreward");
        var panel = Ui.Popup(view.Transform, "adreward_title", w: 600, h: 620).Transform;
        Ui.Glow(panel, y: 115, size: 380);
        view.ItemIcon = Ui.NativeIcon(panel, "ItemIcon", "ui_icon_ft", y: 115);
        view.Num = Ui.Label(panel, "Num", "", 66, Ui.TextRed, w: 500, h: 84, y: -20);
        view.Des = Ui.Label(panel, "Des", "", 30, Ui.TextBrown, w: 540, h: 44, y: -78);
        view.AdSureButton = Ui.VideoButton(panel, "AdSureButton", w: 380, x: 0, y: -205, labelKey: "adreward_get");
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>
/// The icon, text and amount of every reward kind, shared by the reward pop-ups so that each shows what it pays. An
/// unknown kind shows no icon, no amount and no text (nothing of a previous opening stays on screen).
/// </summary>
public static class RewardKinds
{
    /// <summary>Icon sprite and description key of a kind; none for an unknown kind.</summary>
    public static (string Sprite, string Key)? Look(ERewardType type, bool audit) => type switch
    {
        ERewardType.Energy => ("ui_icon_ft", "message_des_energy"),
        ERewardType.Money => (audit ? "ui_icon_zs" : "ui_icon_hb_1", "message_des_money"),
        ERewardType.MaxLevel => ("ui_icon_ft", "message_des_maxLevel"),
        ERewardType.WinPhone_PhoneChip => ("ui_icon_sj", "message_des_phoneChip"),
        ERewardType.WinPhone_MoneyChip => ("ui_icon_hb_1", "message_des_moneyChip"),
        ERewardType.Gold => ("ui_icon_jb", "message_des_gold"),
        >= ERewardType.LZ_1 and <= ERewardType.LZ_7 =>
            ("ui_icon_hl_" + PieceId(type).ToString(CultureInfo.InvariantCulture), "message_des_lz"),
        _ => null,
    };

    /// <summary>The piece number 1..7 of a piece kind.</summary>
    public static int PieceId(ERewardType type) => (int)type - (int)ERewardType.LZ_1 + 1;

    /// <summary>Writes a kind's icon, amount and text; false (all cleared, the icon hidden) for an unknown kind.</summary>
    public static bool Show(ERewardType type, int amount, bool audit, Image? icon, Text? num, Text? des)
    {
        var look = Look(type, audit);
        // Both texts are written before the icon is examined, so a caller without an icon still
        // gets them filled or cleared, and the result still tells whether the kind is known.
        if (num != null) num.Value = look == null ? "" : amount.ToString(CultureInfo.InvariantCulture);
        if (des != null) des.Value = look == null ? "" : LocalizationManager.GetString(look.Value.Key);
        if (icon == null) return look != null;
        if (look == null)
        {
            Log.Error("no icon and text for a reward of kind " + type);
            icon.GameObject.SetActive(false);
            return false;
        }
        // An unknown kind in an earlier opening may have left the icon hidden.
        icon.GameObject.SetActive(true);
        // The atlas is asked first; Assets is the fallback when there is no atlas manager or it
        // returns null.
        icon.Sprite = AtlasManager.Instance?.GetSprite(look.Value.Sprite) ?? Assets.GetSprite(look.Value.Sprite);
        // Must follow the sprite assignment, because the size is taken from the sprite now set.
        icon.SetNativeSize();
        return true;
    }
}
