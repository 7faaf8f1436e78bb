using System.Collections.Immutable;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Builds the main scene by code: the battle field and the grid (the game layer), the main page over them, every
/// view (hidden) under the view manager, the toast and the input mask.
/// </summary>
public static class MainScene
{
    /// <summary>Extra builders run after the common layers, in order (the game field, the main page ...).</summary>
    public static readonly ImmutableArray<Action<SceneLayers>> Parts =
    [
        l => BattleField.Build(l.Game),
        l => GridView.Build(l.Game),
        l => MainPage.Build(l.Hud),
        l => GuideView.Build(l.Top),
    ];

    public static void Register() => SceneManager.Register(SceneLoader.MAIN, () => Build());

    public static SceneLayers Build()
    {
        var layers = SceneLayers.Build(ViewCatalog.BuildAll);
        // the page background behind the battle field and the grid
        var bg = Ui.Image(layers.Game, "MainBg", SDKManager.Instance?.InAudit == true ? "audit_bg_main" : "ui_bg_main", w: 0, h: 0);
        Ui.Fill(bg.Transform);
        bg.Transform.SetAsFirstSibling();
        foreach (var part in Parts)
        {
            try { part(layers); } catch (Exception e) { Log.Exception(e, "building the main scene"); }
        }
        return layers;
    }
}
