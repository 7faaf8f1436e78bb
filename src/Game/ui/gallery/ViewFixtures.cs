using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// A player and the opening parameters with which every registered view can be shown on its own: used by the view
/// gallery (a designer looks at one screen at a time) and by the tests that open every view.
/// </summary>
public static class ViewFixtures
{
    /// <summary>Gives a fresh record what a player of a few days has: a balance, gold, levels and some heroes.</summary>
    public static void PreparePlayer(PlayerData p)
    {
        p.IsNewPlayer = false;
        p.InGuide = false;
        p.Money = 23456;
        p.Gold = 12800;
        p.Energy = Math.Max(p.Energy, 40);
        p.PlayerLevel = Math.Max(p.PlayerLevel, 6);
        p.Level = Math.Max(p.Level, 8);
        p.GameLevel = Math.Max(p.GameLevel, 12);
        p.NickName = "游客12345";
        if (p.BossRedPocketList.Count == 0) p.BossRedPocketList.Add(1200);
    }

    /// <summary>The parameters a caller of the game passes to <paramref name="view"/> (empty for views without any).</summary>
    public static object[] ParamsFor(string view) => view switch
    {
        "ui_getmoney" => new object[] { 300, EGetMoneyType.FlyRed },
        "ui_reward" => new object[] { ERewardType.Gold, 100 },
        "ui_adreward" => new object[] { ERewardType.Gold, 100 },
        "ui_getFreeEnergy" => Array.Empty<object>(),
        "ui_tipsView" => new object[] { LocalizationManager.GetString("tipsView_full") },
        GetItemList.ViewName => new object[]
        {
            "ui_text_dj",
            new List<Item> { new() { id = 1, num = 200, icon = "ui_icon_jb" }, new() { id = 2, num = 10, icon = "ui_icon_ft" } },
            0, "", "", null!, true,
        },
        _ => Array.Empty<object>(),
    };
}
