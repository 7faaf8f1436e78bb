using System.Collections.Immutable;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Builds the tutorial overlay over the main screen: a blocker that holds back every press, the dimming with its
/// window, the tutorial's own buy button, its two cells over the grid's first two cells, the drag picture, the
/// withdrawal button over the main page's, the speech bubble and the hand pointer.
/// </summary>
public static class GuideView
{
    public const string RootName = "Guide";
    public const string OverlayName = "GuideOverlay";
    public const string BuyButtonName = "GuideBuyBtn";
    public const string DrawButtonName = "GuideDrawBtn";
    public static readonly ImmutableArray<string> ItemNames = ["GuideItem1", "GuideItem2"];

    /// <summary>Places used when the grid or the main page is not in the scene.</summary>
    public static readonly Vector2 DefaultBuyPosition = GridView.BuyButtonPosition;
    public static readonly Vector2 DefaultDrawPosition = new(300, 450);

    /// <summary>Bubble body relative to the bubble's anchor: above right of it, or (tail turned) below left.</summary>
    public static readonly Vector2 BubbleUp = new(40, 84);
    public static readonly Vector2 BubbleDown = new(-70, -84);

    public static GuideManager Build(Transform parent)
    {
        var root = Ui.Stretch(parent, RootName);
        root.SetActive(false);
        var overlay = Ui.Stretch(root.Transform, OverlayName);
        var t = overlay.Transform;

        // every press lands here unless it hits one of the tutorial's own elements above
        var blocker = Ui.Rect(t, "Blocker", new Color(0, 0, 0, 0), w: 0, h: 0, raycast: true);
        blocker.Transform.SizeDelta = new Vector2(6000, 6000);

        var maskGo = Ui.Stretch(t, "GuideMask");
        var mask = maskGo.AddComponent<GuideMask>();
        var dim = new Color(0.04f, 0.02f, 0.08f, 0.66f);
        mask.Top = Ui.Rect(maskGo.Transform, "Top", dim, w: 10, h: 10);
        mask.Bottom = Ui.Rect(maskGo.Transform, "Bottom", dim, w: 10, h: 10);
        mask.Left = Ui.Rect(maskGo.Transform, "Left", dim, w: 10, h: 10);
        mask.Right = Ui.Rect(maskGo.Transform, "Right", dim, w: 10, h: 10);
        var frame = Ui.Image(maskGo.Transform, "Frame", "ui_slot", w: 10, h: 10);
        frame.Type = ImageType.Sliced;
        frame.Color = new Color(1f, 0.9f, 0.45f, 0.9f);
        frame.GameObject.AddComponent<Animator>().ControllerName = "btnBreath";
        mask.Frame = frame;

        var grid = PackageGrid.Instance;
        var buyPos = grid?.BuyBtn != null ? Flat(grid.BuyBtn.Transform.Position) : DefaultBuyPosition;
        var cell0 = grid != null && grid.Cells.Count > 1 ? Flat(grid.Cells[0].Transform.Position) : GridView.CellPosition(0);
        var cell1 = grid != null && grid.Cells.Count > 1 ? Flat(grid.Cells[1].Transform.Position) : GridView.CellPosition(1);
        var withdraw = MainPage.Instance?.WithdrawBtn;
        var drawPos = withdraw != null ? Flat(withdraw.Transform.Position) : DefaultDrawPosition;

        // the tutorial's buy button, drawn like the grid's: this buy is free
        var buy = Ui.Button(t, BuyButtonName, "ui_btn_buy", w: 230, h: 120, x: buyPos.X, y: buyPos.Y);
        var icon = Ui.Image(buy.Transform, "ItemIcon", "1_3", w: 104, h: 104, x: -52, y: 6);
        icon.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Ui.KeyLabel(buy.Transform, "Cost", "guide_free", 30, Ui.TextWhite, w: 110, h: 44, x: 50, y: 8, outline: true);
        buy.GameObject.SetActive(false);

        var fires = FireTemplates(root.Transform);
        var item1 = BuildItem(t, ItemNames[0], -1, cell0, fires);
        var item2 = BuildItem(t, ItemNames[1], -2, cell1, fires);

        // the withdrawal button of the last step, over the main page's, with its pointing effect behind it
        var drawAni = Ui.Node(t, "DrawAni", w: 160, h: 160, x: drawPos.X, y: drawPos.Y);
        // the halo and the ring fit between the button and the screen edge (the button sits near the edge)
        var room = 2 * (Transform.DesignWidth / 2f - GuideMask.EdgeMargin + 8 - MathF.Abs(drawPos.X));
        var glowSize = Math.Clamp(room, 110, 190);
        var glow = Ui.Image(drawAni.Transform, "glow", "fx_glow", w: glowSize, h: glowSize);
        glow.Color = new Color(1f, 0.85f, 0.35f, 0.95f);
        glow.GameObject.AddComponent<Animator>().ControllerName = "btnBreath";
        var ringSize = Math.Clamp(room - 10, 104, 150);
        var ring = Ui.Image(drawAni.Transform, "ring", "ui_guide_ring", w: ringSize, h: ringSize);
        ring.GameObject.AddComponent<Animator>().ControllerName = "lightRotate";
        drawAni.SetActive(false);
        var draw = Ui.Button(t, DrawButtonName, "ui_menu_withdraw", w: 96, h: 96, x: drawPos.X, y: drawPos.Y);
        var drawImg = draw.GetComponent<Image>();
        if (drawImg != null) drawImg.PreserveAspect = true;
        var drawLabel = Ui.KeyLabel(draw.Transform, "Label", "main_withdraw", 24, Color.White, w: 130, h: 30, y: -50, outline: true);
        drawLabel.RaycastTarget = false;
        draw.GameObject.SetActive(false);

        var drag = Ui.Image(t, "GuideDragItem", "1", w: 104, h: 104);
        drag.GameObject.SetActive(false);

        // the speech bubble: anchored at the place the step names, its body beside the anchor
        var dialog = Ui.Node(t, "Dialog", w: 10, h: 10);
        var body = Ui.Node(dialog.Transform, "Body", w: 380, h: 136, x: BubbleUp.X, y: BubbleUp.Y);
        var bg = Ui.Image(body.Transform, "DialogBg", "ui_bubble", w: 380, h: 136);
        bg.Type = ImageType.Sliced;
        var npc = Ui.Image(body.Transform, "Npc", "ui_guide_npc", w: 120, h: 120, x: -196, y: 30);
        npc.PreserveAspect = true;
        // the helper holds a red pocket: not shown in review mode
        npc.GameObject.AddComponent<AuditHide>();
        var text = Ui.Label(body.Transform, "DialogText", "", 28, Ui.TextDark, w: 290, h: 100, x: 36, y: 10);
        text.Wrap = true;
        dialog.SetActive(false);

        // the hand pointer: the fingertip rests on the anchor; the drag clip slides it over one cell
        var hand = Ui.Node(t, "GuideHand", w: 10, h: 10);
        var handScale = Ui.Node(hand.Transform, "Scale", w: 10, h: 10);
        var s = GridView.CellStep / HandDragTravel;
        handScale.Transform.LocalScale = new Vector3(s, s, 1);
        var handAnimGo = Ui.Node(handScale.Transform, "Anim", w: 10, h: 10);
        var handImg = Ui.Image(handAnimGo.Transform, "hand", "ui_hand", w: 84 / s, h: 96 / s, x: 18 / s, y: -46 / s);
        handImg.RaycastTarget = false;
        var handAnim = handAnimGo.AddComponent<Animator>();
        handAnim.ControllerName = "guideHand";
        hand.SetActive(false);

        var guide = root.AddComponent<GuideManager>();
        guide.Grid = grid;
        guide.Overlay = overlay;
        guide.Mask = mask;
        guide.BuyButton = buy;
        guide.MergeItem1 = item1;
        guide.MergeItem2 = item2;
        guide.DragItem = drag;
        guide.Dialog = dialog;
        guide.DialogBody = body.Transform;
        guide.DialogBg = bg.GameObject;
        guide.DialogText = text;
        guide.DrawButton = draw;
        guide.DrawAni = drawAni;
        guide.Hand = hand;
        guide.HandAnim = handAnim;
        overlay.SetActive(false);
        root.SetActive(true);
        return guide;
    }

    /// <summary>Sideways travel of the hand in the clip's drag state.</summary>
    public const float HandDragTravel = 160f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static GuideItem BuildItem(Transform parent, string name, int index, Vector2 p, List<Fire> fires)
    {
        var bg = Ui.Image(parent, name, "ui_cell_bg", w: GridView.CellSize, h: GridView.CellSize, x: p.X, y: p.Y, raycast: true);
        bg.GameObject.Tag = "cell";
        var cell = bg.GameObject.AddComponent<GuideItem>();
        cell.CellImage = bg;
        cell.InitIndex(index);

        var outline = Ui.Image(bg.Transform, "OutLine", "ui_cell_outline", w: 120, h: 120);
        outline.GameObject.SetActive(false);
        cell.OutLine = outline.GameObject;
        var top = Ui.Image(bg.Transform, "TopImage", "ui_icon_hb_1", w: 96, h: 96);
        top.GameObject.SetActive(false);
        cell.TopImage = top;

        // the cell's own figure, standing on the cell like the fighting heroes stand on the field
        // (feet where the grid's heroes stand: BattleField.HeroOnCell below the cell centre)
        var heroGo = Ui.Node(bg.Transform, "Hero", w: 100, h: 120, y: -85);
        heroGo.Transform.Pivot = new Vector2(0.5f, 0f);
        heroGo.Transform.LocalPosition = new Vector3(0, -85, 0);
        heroGo.Transform.LocalScale = new Vector3(0.78f, 0.78f, 1);
        heroGo.AddComponent<Combat>();
        var hero = heroGo.AddComponent<Hero>();
        var shadow = Ui.Image(heroGo.Transform, "Bottom", "ui_slot", w: 96, h: 30);
        shadow.Color = new Color(1, 1, 1, 0.55f);
        hero.bottomGObj = shadow.GameObject;
        var fig = Ui.Node(heroGo.Transform, "Role", w: 100, h: 120);
        fig.AddComponent<SkeletonAnimation>();
        hero.role = fig.AddComponent<SkeletonPlay>();
        hero.FireTemplates = fires;
        heroGo.SetActive(false);
        cell.Hero = hero;

        var badge = Ui.Image(bg.Transform, "LevelObj", "ui_level_badge", w: 44, h: 30, x: -34, y: 38);
        badge.Type = ImageType.Sliced;
        cell.LevelObj = badge.GameObject;
        cell.LevelLabel = Ui.Label(badge.Transform, "LevelLabel", "", 24, Ui.TextWhite, w: 44, h: 30, outline: true);
        badge.GameObject.SetActive(false);

        var eff = Ui.Node(bg.Transform, "MergeEff", w: GridView.CellSize, h: GridView.CellSize);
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

        bg.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>Quiet stand-ins for the fire effects: the tutorial's figures never shoot.</summary>
    private static List<Fire> FireTemplates(Transform parent)
    {
        var holder = Ui.Node(parent, "FireTemplates", w: 1, h: 1);
        holder.SetActive(false);
        var fire = Ui.Node(holder.Transform, "Fire", w: 1, h: 1).AddComponent<Fire>();
        var list = new List<Fire>();
        for (var i = 0; i < BattleField.FireTypes; i++) list.Add(fire);
        return list;
    }
}
