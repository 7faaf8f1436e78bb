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

    /// <summary>
    /// The parameters a caller of the game passes to <paramref name="view"/> (empty for views without any). A view
    /// named "NAME@VARIANT" is opened with the parameters of one of its layouts: "ui_getmoney@double" (the default),
    /// "@advert" and "@plain"; "ui_reward@money" (the default shows gold).
    /// </summary>
    public static object[] ParamsFor(string view) => SplitVariant(view) switch
    {
        ("ui_getmoney", "advert") => new object[] { 800, EGetMoneyType.FlyRed },
        ("ui_getmoney", "plain") => new object[] { 300, EGetMoneyType.Sell },
        ("ui_reward", "money") => new object[] { ERewardType.Money, 300 },
        var (name, _) => ParamsOf(name),
    };

    /// <summary>"NAME@VARIANT" → (NAME, VARIANT); a name without "@" has the variant "".</summary>
    public static (string Name, string Variant) SplitVariant(string view)
    {
        var at = view.IndexOf('@');
        return at < 0 ? (view, "") : (view[..at], view[(at + 1)..]);
    }

    private static object[] ParamsOf(string view) => view switch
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
