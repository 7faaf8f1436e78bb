using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>What the plain reward view shows.</summary>
public enum ERewardType
{
    Energy = 0, Money = 1, MaxLevel = 2, WinPhone_PhoneChip = 3, WinPhone_MoneyChip = 4, Gold = 5,
    LZ_1 = 6, LZ_2 = 7, LZ_3 = 8, LZ_4 = 9, LZ_5 = 10, LZ_6 = 11, LZ_7 = 12,
}

/// <summary>Rules shared by the reward pop-ups.</summary>
internal static class RewardRules
{
    public static bool InAudit => SDKManager.Instance?.InAudit == true;

    public static float FeedAdDelay => Config.Get("FeedAdDelaySeconds", 2.5f);

    /// <summary>Feed advert while the pop-up is open; its confirm button is unusable until the delay has passed.</summary>
    public static void FeedAdWithLock(Button? confirm, Button? close, Func<bool>? showClose = null)
    {
        var sdk = SDKManager.Instance;
        void Before()
        {
            AtlasManager.SetButtonEnable(confirm, false);
            close?.GameObject.SetActive(false);
        }
        void After()
        {
            AtlasManager.SetButtonEnable(confirm, true);
            if (showClose == null || showClose()) close?.GameObject.SetActive(true);
        }
        if (sdk == null) { Before(); After(); return; }
        sdk.PlayFeedAd(Before, After);
    }

    public static PlayerData? Player => DataManager.Instance?.PlayerData;

    public static void Save() => DataManager.Instance?.SavePlayerData();

    public static void Close() => UIManager.Instance?.CloseUI(null);

    public static void Show(string view, params object[] parms) => UIManager.Instance?.ShowUI(view, parms);
}

/// <summary>Guards a payout so that one press pays once, however often the player clicks or the host answers.</summary>
internal sealed class PayGuard
{
    private bool _paid;
    public void Arm() => _paid = false;
    /// <summary>True the first time it is asked after <see cref="Arm"/>.</summary>
    public bool TryTake()
    {
        if (_paid) return false;
        _paid = true;
        return true;
    }
}

/// <summary>Layout pieces shared by the pop-up builders.</summary>
internal static class PopupLayout
{
    public static Image Frame(Transform root, string title, float w = 620, float h = 700, float y = 30)
    {
        MergeLane.Game.Ui.Backdrop(root);
        return MergeLane.Game.Ui.Panel(root, "Panel", w, h, 0, y, title);
    }

    public static Image Glow(Transform parent, float y)
    {
        var glow = MergeLane.Game.Ui.Image(parent, "Light", "fx_light", 420, 420, 0, y);
        glow.Color = new Color(1, 1, 1, 0.8f);
        return glow;
    }

    public static Image Icon(Transform parent, string sprite, float y)
    {
        var icon = MergeLane.Game.Ui.Image(parent, "Icon", sprite, 150, 150, 0, y);
        icon.PreserveAspect = true;
        return icon;
    }

    public static Button VideoButton(Transform parent, string name, float w, float x, float y, string label)
    {
        var b = MergeLane.Game.Ui.Button(parent, name, "ui_btn_yellow", w, 100, x, y, label, 34);
        MergeLane.Game.Ui.Image(b.Transform, "Video", "ui_icon_video", 54, 44, -w / 2 + 46, 4);
        var t = b.Transform.Find("Text");
        if (t != null) t.AnchoredPosition = new Vector2(22, 4);
        return b;
    }
}
