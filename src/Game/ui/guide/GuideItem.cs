using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// A tutorial cell: a grid cell that shows its hero itself (its own figure at the cell's level) instead of the
/// battle field's hero of the same index. Its index lies outside the battle field, so hiding or raising it never
/// reaches a fighting hero.
/// </summary>
public partial class GuideItem : PackageItem
{
    /// <summary>The cell's own figure.</summary>
    public Hero? Hero;

    public override void ShowItemTrans()
    {
        if (Hero != null)
        {
            Hero.Init(Level, false);
            // the figure only shows the hero: it neither looks for enemies nor shoots
            Hero.Enabled = false;
        }
        LevelObj?.SetActive(true);
        if (LevelLabel != null) LevelLabel.Value = Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (TopImage != null) TopImage.RaycastTarget = false;
    }

    public override void HideItemTrans()
    {
        Hero?.Hide();
        base.HideItemTrans();
    }

    /// <summary>True while the cell shows a hero.</summary>
    public bool ShowsHero => CurrentType == ItemType.Item && Hero != null && Hero.GameObject.ActiveSelf;
}
