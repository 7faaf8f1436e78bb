using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Prizes drawn by the activities (win-a-phone wheel, roulette, divination) are saved as pending with the draw and
/// paid once: by their pop-up, at the next opening of their screen, or here when the record is loaded at start.
/// </summary>
public static class PendingRewards
{
    /// <summary>Pays every prize left pending by an earlier run; true when the record changed.</summary>
    public static bool SettleAtStart(PlayerData player)
    {
        var paid = false;
        if (player.WinPhoneData?.PayPending(player) == true)
        {
            paid = true;
            Log.Info("win-a-phone: a prize of the last run was paid at start");
        }
        if (player.RouletteData?.PayPending(player) == true)
        {
            paid = true;
            Log.Info("roulette: a sector of the last run was paid at start");
        }
        if (player.ZhanBuData?.PayPending(player) == true)
        {
            paid = true;
            Log.Info("divination: a result of the last run was paid at start");
        }
        return paid;
    }
}
