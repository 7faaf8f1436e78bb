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

    /// <summary>The loaded player record, or none before the data manager has loaded it.</summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static void Save() => DataManager.Instance?.SavePlayerData();

    public static void Close() => UIManager.Instance?.CloseUI(null);

    public static void Show(string view, params object[] parms) => UIManager.Instance?.ShowUI(view, parms);

    /// <summary>
    /// The view is shown and is the one the view manager holds as current; a second click in the same frame, after
    /// the first one closed the view, finds it no longer current and does nothing.
    /// </summary>
    public static bool IsCurrent(UIBase view)
    {
        if (!view.IsActiveAndEnabled) return false;
        var ui = UIManager.Instance;
        return ui == null || ui.CurrentUI == view;
    }

    /// <summary>A reward amount shown by "ui_reward" (an int parameter), clamped.</summary>
    public static int ToShown(long amount) => (int)Math.Clamp(amount, int.MinValue, int.MaxValue);
}

/// <summary>
/// Guards the payout of one opening of a pop-up: it pays at most once, only while the pop-up is still open, and
/// only for a press made during this opening (an advert answer that arrives after the pop-up was closed, or
/// after it was opened again, pays nothing).
/// </summary>
internal sealed class PayGuard
{
    private int _opening;
    private bool _open;
    private int _pressFrame = -1;

    /// <summary>
    /// A press that may start an advert: false for a second press in the same frame (the input mask that covers a
    /// pending video only takes effect from the next frame).
    /// </summary>
    public bool NewPress()
    {
        if (!_open || Time.frameCount == _pressFrame) return false;
        _pressFrame = Time.frameCount;
        return true;
    }

    /// <summary>A new opening: one payout is allowed.</summary>
    public void Arm()
    {
        _opening++;
        _open = true;
    }

    /// <summary>The pop-up was closed: nothing of this opening may pay any more.</summary>
    public void Revoke() => _open = false;

    /// <summary>The opening a press belongs to; hand it to <see cref="TryTake(int)"/> when the answer comes.</summary>
    public int Ticket => _opening;

    public bool CanPay => _open;

    /// <summary>True once per opening, while it is open.</summary>
    public bool TryTake() => TryTake(_opening);

    /// <summary>True once per opening, while it is open, for a press made during it.</summary>
    public bool TryTake(int ticket)
    {
        if (!_open || ticket != _opening) return false;
        _open = false;
        return true;
    }
}
