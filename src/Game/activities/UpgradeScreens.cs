using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Shared rules of the upgrade, piggy-bank, level-reward, hero-upgrade and handbook screens (their layout pieces are in <see cref="Ui"/>).</summary>
internal static class UpgradeScreens
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static PublicData? Public
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPublicData ? dm.PublicData : null;
        }
    }

    public static bool InAudit => SDKManager.Instance?.InAudit == true;

    public static void Save() => DataManager.Instance?.SavePlayerData();

    /// <summary>Sprite by name from the UI atlas (any atlas as a fallback); a missing one is logged.</summary>
    public static Sprite? Sprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = AtlasManager.Instance?.GetSprite(name) ?? Assets.GetSprite(name);
        if (s == null) Log.Error("sprite not found: " + name);
        return s;
    }

    public static Sprite? RoleSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = AtlasManager.Instance?.GetRoleSprite(name) ?? Assets.GetSprite(name);
        if (s == null) Log.Error("sprite not found: " + name);
        return s;
    }

    public static void SetSprite(Image? img, string name)
    {
        if (img == null) return;
        var s = Sprite(name);
        if (s != null) img.Sprite = s;
    }

    /// <summary>Interstitial advert with the chance of the merge row of the player's hero level.</summary>
    public static void MaybeInteractionAd(PlayerData player)
    {
        var row = TableManager.GetTable<HeroTbl>()?.GetConfig(player.Level);
        if (row == null)
        {
            Log.Error("没有找到id为" + player.Level + "的" + nameof(HeroConfig) + "数据");
            return;
        }
        if (Utils.RandomResult(row.MergeFSAdPro)) SDKManager.Instance?.PlayInteractionAd();
    }
}
