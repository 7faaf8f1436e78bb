using System.Collections.Immutable;
using System.Collections.ObjectModel;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Every view name of the main scene and the builder of its screen. A name without a screen of its own yet gets a
/// titled placeholder with a close button, so that no button ever opens a name that is not registered.
/// </summary>
public static class ViewCatalog
{
    /// <summary>View names and the key of their title.</summary>
    public static readonly ImmutableArray<(string Name, string TitleKey)> Names =
    [
        ("ui_getmoney", "view_title_getmoney"),
        ("ui_reward", "view_title_reward"),
        ("ui_adreward", "view_title_adreward"),
        ("ui_getbossmoney", "view_title_getbossmoney"),
        ("ui_getFreeEnergy", "view_title_getFreeEnergy"),
        ("ui_getFreeGold", "view_title_getFreeGold"),
        ("ui_tipsView", "tipsView_title"),
        ("ui_sign", "view_title_sign"),
        ("ui_task", "view_title_task"),
        ("ui_sevengoal", "view_title_sevengoal"),
        ("ui_winPhone", "view_title_winPhone"),
        ("ui_withdraw", "view_title_withdraw"),
        ("ui_withDrawVideo", "view_title_withDrawVideo"),
        ("ui_zhanbu", "view_title_zhanbu"),
        ("ui_usercenter", "view_title_usercenter"),
        ("ui_heroupgrade", "view_title_heroupgrade"),
        ("ui_research", "view_title_research"),
        ("ui_technology", "view_title_technology"),
        ("ui_pig", "view_title_pig"),
    ];

    /// <summary>The builder of each screen, by view name.</summary>
    public static readonly ReadOnlyDictionary<string, Func<Transform, UIBase>> Builders = new Dictionary<string, Func<Transform, UIBase>>(StringComparer.Ordinal)
    {
        ["ui_tipsView"] = TipsPage.Build,
        ["ui_getmoney"] = GetMoneyView.Build,
        ["ui_reward"] = RewardView.Build,
        ["ui_adreward"] = AdRewardView.Build,
        ["ui_getbossmoney"] = BossGetMoneyView.Build,
        ["ui_getFreeEnergy"] = GetFreeEnergyView.Build,
        ["ui_getFreeGold"] = GetFreeGold.Build,
        [GetItemList.ViewName] = GetItemList.Build,
        ["ui_sign"] = SignView.Build,
        ["ui_sevengoal"] = SevenGoalView.Build,
        ["ui_task"] = TaskView.Build,
        ["ui_withdraw"] = WithDrawView.Build,
        ["ui_withDrawVideo"] = DailyBenefitsView.Build,
        ["ui_usercenter"] = UserCenterView.Build,
        ["ui_winPhone"] = WinPhoneView.Build,
        ["ui_zhanbu"] = ZhanbuView.Build,
        [RouletteView.ViewName] = RouletteView.Build,
        [RouletteAuditView.ViewName] = RouletteAuditView.Build,
        ["ui_research"] = ResearchView.Build,
        ["ui_technology"] = TechnologyUIBase.Build,
        [TheStudySkillUIBase.ViewName] = TheStudySkillUIBase.Build,
        ["ui_pig"] = PigView.Build,
        [BonusView.ViewName] = BonusView.Build,
        [LevelUpRewardView.ViewName] = LevelUpRewardView.Build,
        ["ui_heroupgrade"] = UpgradeView.Build,
        [HandBookView.ViewName] = HandBookView.Build,
    }.AsReadOnly(); // in this order in the gallery

    /// <summary>Builds every view (hidden) under <paramref name="viewsRoot"/>, in table order.</summary>
    public static UIBase[] BuildAll(Transform viewsRoot)
    {
        var list = new List<UIBase>();
        foreach (var (name, titleKey) in Names)
        {
            UIBase view;
            try
            {
                view = Builders.TryGetValue(name, out var build)
                    ? build(viewsRoot)
                    : PlaceholderView.Build(viewsRoot, name, LocalizationManager.GetString(titleKey));
            }
            catch (Exception e)
            {
                Log.Exception(e, $"building view {name}");
                view = PlaceholderView.Build(viewsRoot, name, name);
            }
            if (view.GameObject.Name != name) view.GameObject.Name = name;
            list.Add(view);
        }
        // screens without a name of the table (reached from other screens)
        foreach (var (name, build) in Builders)
        {
            if (Names.Any(n => n.Name == name)) continue;
            try { list.Add(build(viewsRoot)); } catch (Exception e) { Log.Exception(e, $"building view {name}"); }
        }
        return list.ToArray();
    }
}
