using System.Collections.Immutable;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Builds the merge grid in the lower half of the 720x1280 design plane: 15 cells in five columns and three rows
/// (cell i in row i / 5, column i % 5, top row first; named "0".."14" and tagged "cell"), the buy button with the
/// picture of the next buy's level, the sell area (tagged "sell", shown over the buy button while dragging), the
/// two hints and the drag image. Drawing order: panel, cell backgrounds and outlines, the hero layer (the battle
/// field docks the fighting hero of every cell there, standing on its cell), then each cell's level badge and
/// merge effect, the buttons and the drag image on top.
/// </summary>
public static class GridView
{
    public const int CellCount = 15;
    public const int Columns = 5;
    public const float CellSize = 116f;
    public const float CellStep = 130f;
    public static readonly ImmutableArray<float> RowY = [-130, -260, -390];
    public static readonly Vector2 BuyButtonPosition = new(0, -540);
    /// <summary>The sell area covers the buy button while a hero is dragged (nothing can be bought meanwhile).</summary>
    public static readonly Vector2 SellAreaPosition = new(0, -540);
    public const string HeroLayerName = "HeroLayer";

    public static Vector2 CellPosition(int index) =>
        new((index % Columns - (Columns - 1) / 2f) * CellStep, RowY[Math.Clamp(index / Columns, 0, RowY.Length - 1)]);

    /// <summary>Builds the grid under <paramref name="parent"/> and returns its controller (started on the next frame).</summary>
    public static PackageGrid Build(Transform parent, int cellCount = CellCount)
    {
        var root = Ui.Stretch(parent, "Grid");
        root.SetActive(false);
        var t = root.Transform;
        var panel = Ui.Image(t, "GridBg", "ui_panel_inner", w: 690, h: 420, y: -260);
        panel.RaycastTarget = false;

        var cells = new List<PackageItem>(cellCount);
        for (var i = 0; i < cellCount; i++) cells.Add(BuildCell(t, i));
        Ui.Stretch(t, HeroLayerName);
        var tops = Ui.Stretch(t, "CellTops").Transform;
        for (var i = 0; i < cellCount; i++) BuildCellTop(tops, cells[i], i);

        var buy = Ui.Button(t, "BuyBtn", "ui_btn_buy", w: 230, h: 120, x: BuyButtonPosition.X, y: BuyButtonPosition.Y);
        var icon = Ui.Image(buy.Transform, "ItemIcon", "1_3", w: 104, h: 104, x: -52, y: 6);
        icon.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Ui.Icon(buy.Transform, "EnergyIcon", "ui_icon_ft", x: 40, y: 10, scale: 0.5f);
        Ui.Label(buy.Transform, "Cost", "1", 30, Ui.TextWhite, w: 40, h: 40, x: 74, y: 10, outline: true);

        var sell = Ui.Image(t, "SellObj", "ui_sell_area", w: 250, h: 125, x: SellAreaPosition.X, y: SellAreaPosition.Y, raycast: true);
        sell.GameObject.Tag = "sell";
        sell.GameObject.SetActive(false);

        var buyGuide = Ui.Node(t, "BuyGuide", w: 84, h: 96, x: BuyButtonPosition.X + 40, y: BuyButtonPosition.Y - 40);
        var tap = Ui.Image(buyGuide.Transform, "hand", "ui_hand", w: 84, h: 96);
        var tapAnim = tap.GameObject.AddComponent<Animator>();
        tapAnim.ControllerName = "guideHand";
        buyGuide.SetActive(false);

        var mergeGuide = Ui.Node(t, "MergeGuide", w: 84, h: 96);
        Ui.Image(mergeGuide.Transform, "hand", "ui_hand", w: 84, h: 96, x: 20, y: -40);
        mergeGuide.SetActive(false);

        var drag = Ui.Node(t, "DragItem", w: 104, h: 104);
        Ui.Image(drag.Transform, "Image", "1", w: 104, h: 104);
        drag.SetActive(false);

        var grid = root.AddComponent<PackageGrid>();
        grid.Cells = cells;
        grid.DragItem = drag;
        grid.BuyBtn = buy;
        grid.ItemIcon = icon;
        grid.SellObj = sell.GameObject;
        grid.BuyGuide = buyGuide;
        grid.MergeGuide = mergeGuide;
        root.SetActive(true);
        BattleField.DockHeroes(parent);
        return grid;
    }

    private static PackageItem BuildCell(Transform parent, int index)
    {
        var p = CellPosition(index);
        var bg = Ui.Image(parent, index.ToString(System.Globalization.CultureInfo.InvariantCulture), "ui_cell_bg", w: CellSize,
            h: CellSize, x: p.X, y: p.Y, raycast: true);
        bg.GameObject.Tag = "cell";
        var cell = bg.GameObject.AddComponent<PackageItem>();
        cell.CellImage = bg;

        var outline = Ui.Image(bg.Transform, "OutLine", "ui_cell_outline", w: 120, h: 120);
        outline.GameObject.SetActive(false);
        cell.OutLine = outline.GameObject;

        var top = Ui.Image(bg.Transform, "TopImage", "ui_icon_hb_1", w: 96, h: 96);
        top.GameObject.SetActive(false);
        cell.TopImage = top;

        return cell;
    }

    /// <summary>
    /// The parts of a cell drawn over its hero: the level badge in the top left corner and the merge effect, in a
    /// holder placed over the cell.
    /// </summary>
    private static void BuildCellTop(Transform parent, PackageItem cell, int index)
    {
        var p = CellPosition(index);
        var holder = Ui.Node(parent, "Top" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), w: CellSize,
            h: CellSize, x: p.X, y: p.Y);
        var badge = Ui.Image(holder.Transform, "LevelObj", "ui_level_badge", w: 46, h: 30, x: -33, y: 38);
        badge.Type = ImageType.Sliced;
        cell.LevelObj = badge.GameObject;
        cell.LevelLabel = Ui.Label(badge.Transform, "LevelLabel", "", 24, Ui.TextWhite, w: 46, h: 30, outline: true);
        badge.GameObject.SetActive(false);

        var eff = Ui.Node(holder.Transform, "MergeEff", w: CellSize, h: CellSize);
        Ui.Image(eff.Transform, "glow", "fx_glow", w: 160, h: 160);
        cell.Image1 = Ui.Image(eff.Transform, "Image1", "", w: 96, h: 96);
        cell.Image2 = Ui.Image(eff.Transform, "Image2", "", w: 96, h: 96);
        Ui.Image(eff.Transform, "ring", "fx_ring", w: 140, h: 140);
        Ui.Image(eff.Transform, "flash", "fx_flash", w: 120, h: 120);
        for (var i = 1; i <= 4; i++) Ui.Image(eff.Transform, "star" + i, "fx_star", w: 32, h: 32);
        var anim = eff.AddComponent<Animator>();
        anim.ControllerName = "fx_ui_heti1";
        eff.SetActive(false);
        cell.MergeEff = anim;
    }
}
