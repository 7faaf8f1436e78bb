using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Formats and colours shared by the cash-out screens (their layout pieces are in <see cref="Ui"/>).</summary>
public static class CashUi
{
    public static readonly Color SelectedGreen = Color.FromBytes(107, 179, 20);
    public static readonly Color UnselectedRed = Color.FromBytes(195, 65, 15);

    /// <summary>A balance in money units as yuan with two decimals ("约12.35元").</summary>
    public static string Yuan(long balance) =>
        LocalizationManager.GetStringFormat("redpocket_to_rmb_tex",
            ((float)balance / 10000f).ToString("#0.00", CultureInfo.InvariantCulture));

    public static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The waiting state of a payout under way: the input-blocking mask with a dimmed screen and a "please wait" box,
/// so that the player sees that the payout is being confirmed.
/// </summary>
public static class PayoutWaiting
{
    public const string ObjectName = "PayoutWaiting";

    public static void Show()
    {
        var mask = Mask.Instance;
        if (mask == null) return;
        mask.ShowMask();
        var panel = Panel(mask);
        panel?.SetActive(true);
    }

    public static void Hide()
    {
        var mask = Mask.Instance;
        if (mask == null) return;
        Panel(mask)?.SetActive(false);
        mask.HideMask();
    }

    /// <summary>True while the waiting box is shown.</summary>
    public static bool Shown => Mask.Instance is { IsShown: true } m && m.MaskImage?.Transform.Find(ObjectName) is { } t && t.GameObject.ActiveSelf;

    private static GameObject? Panel(Mask mask)
    {
        var parent = mask.MaskImage?.Transform;
        if (parent == null) return null;
        var found = parent.Find(ObjectName);
        if (found != null) return found.GameObject;
        var dim = Ui.Rect(parent, ObjectName, new Color(0, 0, 0, 0.55f), w: 0, h: 0);
        Ui.Fill(dim.Transform);
        var box = Ui.Image(dim.Transform, "Box", "ui_tips_bg", w: 520, h: 150);
        Ui.KeyLabel(box.Transform, "Text", "withdraw_waiting", 32, Color.White, w: 480, h: 120);
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }
}
