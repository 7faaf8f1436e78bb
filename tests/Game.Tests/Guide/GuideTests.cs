/*
 * Runs the new-player tutorial without a real scene or mouse: GuideWorld builds the battle field,
 * the package grid and the tutorial overlay over a PopupEnv, and the tests drive them with
 * simulated clicks and hand-made pointer events. The normal path is Create, two buys to reach step
 * 3, a drag of the first hero onto the second for step 4, then the withdrawal button, which ends
 * the tutorial; in audit mode the merge already ends it. Results are read from the views, the
 * player record and the calls recorded by the host. Services, DataManager and PackageItemContainer
 * are reached through statics, so one world's setup affects what another reads.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Guide;

/// <summary>The main scene's field, grid and tutorial over the common views, with a recording host.</summary>
public sealed class GuideWorld
{
    /// <summary>
    /// Create assigns these four; the null! initialisers merely quiet the compiler, so a GuideWorld
    /// made with new alone has nothing to work on.
    /// </summary>
    public PopupEnv Env = null!;
    public BattleManager Battle = null!;
    public PackageGrid Grid = null!;
    public GuideManager Guide = null!;

    public PlayerData Player => Env.Player;
    public FakeHost Host => Env.Host;

    /// <param name="storedPlayer">a player record stored by an earlier run, loaded as at a restart</param>
    public static GuideWorld Create(bool audit = false, Action<PlayerData>? prepare = null, string? storedPlayer = null)
    {
        var w = new GuideWorld();
        w.Env = PopupEnv.Start(audit, prepare: prepare);
        // The record is swapped after PopupEnv.Start, because settings and DataManager are used
        // here, and before the views are built, so that the tutorial makes its start decision on
        // the loaded player.
        if (storedPlayer != null)
        {
            Services.Settings.SetString(DataManager.PlayerKey, storedPlayer);
            DataManager.Instance!.LoadPlayerData();
        }
        w.Battle = BattleField.Build(w.Env.Layers.Game);
        w.Grid = GridView.Build(w.Env.Layers.Game);
        w.Guide = GuideView.Build(w.Env.Layers.Top);
        // Tests read the overlay and the first step straight after Create, so the frames the views
        // need to get going are run here.
        TestLoop.Frames(2);
        return w;
    }

    /// <summary>
    /// Item1 is the hero that gets dragged and Item2 the drop target; the first buy fills Item1 and
    /// the second fills Item2.
    /// </summary>
    public GuideItem Item1 => Guide.MergeItem1!;
    public GuideItem Item2 => Guide.MergeItem2!;
    /// <summary>
    /// Looks in the static container, not in this world's Grid, so the answer depends on which
    /// container is the current Instance. The index must exist, since a missing cell is not handled
    /// here.
    /// </summary>
    public PackageItem Cell(int i) => PackageItemContainer.Instance.GetItemByIndex(i)!;
    public string DialogText => Guide.DialogText!.Value;
    /// <summary>
    /// The step numbers reported to the host, in call order; a whole normal run gives 1, 2, 3, 4.
    /// The cast unboxes, so the first argument has to be a boxed int.
    /// </summary>
    public int[] GuideSteps => Host.Calls.Where(c => c.Method == HostMethods.Guide).Select(c => (int)c.Args[0]).ToArray();

    /// <summary>
    /// Clicks the tutorial's own button, not the grid's, and runs one frame so that the caller sees
    /// the settled state.
    /// </summary>
    public void Buy()
    {
        Guide.BuyButton!.SimulateClick();
        TestLoop.Frames(1);
    }

    /// <summary>
    /// Fills both the current and the press raycast with the same object, so a handler finds the
    /// target whichever of the two it reads. With null both keep their default, which stands for a
    /// pointer over nothing.
    /// </summary>
    public static PointerEventData On(GameObject? target)
    {
        var e = new PointerEventData();
        if (target != null) e.PointerCurrentRaycast = e.PointerPressRaycast = new RaycastResult { GameObject = target, Depth = 7 };
        return e;
    }

    /// <summary>Drags from <paramref name="from"/> and drops on <paramref name="dropOn"/> (null: on nothing).</summary>
    public void Drag(GameObject from, GameObject? dropOn)
    {
        // Calls the three handlers in the order of a real gesture. The begin event hits the
        // source, while the drag and end events hit the drop target, so the target of the end
        // event decides the outcome.
        Guide.OnBeginDrag(On(from));
        Guide.OnDrag(On(dropOn));
        Guide.OnEndDrag(On(dropOn));
        TestLoop.Frames(1);
    }

    /// <summary>
    /// Needs a tutorial at step 1: the first buy leads to step 2 and the second to step 3, where
    /// dragging is allowed.
    /// </summary>
    public void ToStep3()
    {
        Buy();
        Buy();
    }

    /// <summary>What a press at a design-plane point would reach.</summary>
    public static string HitAt(Vector3 p) => EventSystem.Instance.Raycast(new Vector2(p.X, p.Y)).Name;
}

public class GuideTests
{
    /// <summary>
    /// Expected texts are looked up by key, so the tests check which message is shown and survive a
    /// change of its wording.
    /// </summary>
    private static string Text(string key) => LocalizationManager.GetString(key);

    /// <summary>
    /// An empty cell has the type Cell; a hero has Item and a red bag has Bag, so a single one of
    /// either makes this false.
    /// </summary>
    private static bool AllCellsEmpty() =>
        PackageItemContainer.Instance.Cells.All(c => c.CurrentType == ItemType.Cell);

    [Fact]
    public void ANewPlayerSeesTheBuyStepAndTwoBuysLeadToTheDrag()
    {
        var w = GuideWorld.Create();
        // Taken before the buys, because the final comparison has to show that two tutorial buys
        // cost no energy.
        var energy = w.Player.Energy;
        Assert.True(w.Guide.OverlayShown);
        Assert.True(w.Guide.BuyButton!.GameObject.ActiveSelf);
        Assert.Equal(Text("guide_1"), w.DialogText);
        Assert.Equal(1, w.Guide.GuideStep);

        w.Buy();
        Assert.True(w.Item1.ShowsHero);
        Assert.Equal(1, w.Item1.Level);
        Assert.Equal(Text("guide_2"), w.DialogText);

        w.Buy();
        Assert.True(w.Item2.ShowsHero);
        Assert.Equal(Text("guide_3"), w.DialogText);
        Assert.False(w.Guide.BuyButton.GameObject.ActiveSelf);
        Assert.Equal(3, w.Guide.GuideStep);
        // the tutorial's buys are free and stay off the real grid
        Assert.Equal(energy, w.Player.Energy);
        Assert.True(AllCellsEmpty());
    }

    /// <summary>
    /// Audit mode has no step 4 to report, as the merge ends the tutorial there; the same gestures
    /// therefore give one call fewer.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4 })]
    [InlineData(true, new[] { 1, 2, 3 })]
    public void TheHostHearsEveryStepStart(bool audit, int[] steps)
    {
        var w = GuideWorld.Create(audit);
        w.ToStep3();
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        Assert.Equal(steps, w.GuideSteps);
    }

    [Fact]
    public void TheMergeLeavesALevelTwoHeroInRealCellOneAndRaisesTheLevel()
    {
        var w = GuideWorld.Create();
        // The starting level is remembered instead of assumed, so the test checks the rise by one
        // and not a fixed number.
        var level = w.Player.Level;
        w.ToStep3();
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);

        Assert.Equal(4, w.Guide.GuideStep);
        Assert.Equal(ItemType.Item, w.Cell(1).CurrentType);
        Assert.Equal(2, w.Cell(1).Level);
        // Found by its index field and not by its place in the list, so the order of the stored
        // entries does not matter.
        var stored = w.Player.ItemDatas.First(p => p.index == 1).itemData!;
        Assert.Equal((int)ItemType.Item, stored.ItemType);
        Assert.Equal(2, stored.Level);
        Assert.Equal(level + 1, w.Player.Level);
        Assert.Equal(2, w.Battle.BigHero!.Level);
        Assert.Equal(Text("guide_4"), w.DialogText);
        Assert.True(w.Guide.DrawButton!.GameObject.ActiveSelf);
        Assert.True(w.Guide.DrawAni!.ActiveSelf);
        Assert.False(w.Item1.GameObject.ActiveSelf);

        // after the merge effect the fighting hero of cell 1 matches its cell, and the tutorial cell is gone
        TestLoop.Seconds(0.6f);
        Assert.Equal(2, w.Battle.HeroAt(1)!.Level);
        Assert.True(w.Battle.HeroAt(1)!.GameObject.ActiveSelf);
        // Tutorial item 1 had covered real cell 0, but the merged hero goes to cell 1, so the
        // fighter belonging to cell 0 must stay hidden.
        Assert.False(w.Battle.HeroAt(0)!.GameObject.ActiveSelf);
        Assert.False(w.Item2.GameObject.ActiveSelf);
        // the stored record says the same after a reload
        var reloaded = GameJson.Read<PlayerData>(DataManager.Instance!.decrypt(Services.Settings.GetString(DataManager.PlayerKey)))!;
        // The text was decrypted and parsed from the settings, so this proves the raised level was
        // saved and not just set in memory.
        Assert.Equal(level + 1, reloaded.Level);
    }

    [Fact]
    public void InAuditModeTheTutorialEndsWithTheMerge()
    {
        var w = GuideWorld.Create(audit: true);
        w.ToStep3();
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        Assert.False(w.Player.InGuide);
        // The value -1 marks a tutorial that has ended; it is set during the drag, whereas the
        // overlay is checked one frame later.
        Assert.Equal(-1, w.Guide.GuideStep);
        Assert.Equal(2, w.Cell(1).Level);
        TestLoop.Frames(1);
        Assert.False(w.Guide.OverlayShown);
        Assert.Null(w.Env.Ui.CurrentUI);
    }

    /// <summary>
    /// Attribute arguments must be constants and the game objects exist only after Create, so the
    /// cases are named here and turned into objects inside the test.
    /// </summary>
    public enum Drop { Nothing, Blocker, Itself, RealCell, BuyButton }

    [Theory]
    [InlineData(Drop.Nothing)]
    [InlineData(Drop.Blocker)]
    [InlineData(Drop.Itself)]
    [InlineData(Drop.RealCell)]
    [InlineData(Drop.BuyButton)]
    public void ADropAnywhereButTheSecondHeroReturnsTheFirst(Drop drop)
    {
        var w = GuideWorld.Create();
        w.ToStep3();
        // Null makes the pointer hit nothing. The last arm stands for BuyButton, whose object is
        // inactive at step 3 but can still be named as a target by a hand-made event.
        var target = drop switch
        {
            Drop.Nothing => null,
            Drop.Blocker => w.Guide.Overlay!.Transform.Find("Blocker")!.GameObject,
            Drop.Itself => w.Item1.GameObject,
            Drop.RealCell => w.Cell(1).GameObject,
            _ => w.Guide.BuyButton!.GameObject,
        };
        w.Drag(w.Item1.GameObject, target);
        Assert.True(w.Item1.ShowsHero);
        Assert.Equal(1, w.Item1.Level);
        Assert.Equal(1, w.Item2.Level);
        // A failed drop must leave no trace: same step, no drag in progress, hidden drag picture,
        // untouched grid and no further report to the host.
        Assert.Equal(3, w.Guide.GuideStep);
        Assert.False(w.Guide.IsDraging);
        Assert.False(w.Guide.DragItem!.GameObject.ActiveSelf);
        Assert.True(AllCellsEmpty());
        Assert.Equal(new[] { 1, 2, 3 }, w.GuideSteps);

        // the step is still open: the right drop merges
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        Assert.Equal(4, w.Guide.GuideStep);
    }

    /// <summary>
    /// Tries a drag at the wrong step, from the wrong objects, and from an object that merely has
    /// the right name.
    /// </summary>
    [Fact]
    public void DragsThatDoNotStartOnTheFirstHeroAtTheDragStepAreIgnored()
    {
        var w = GuideWorld.Create();
        w.Buy();
        // step 2: the first hero is there but the drag step has not come
        w.Guide.OnBeginDrag(GuideWorld.On(w.Item1.GameObject));
        Assert.False(w.Guide.IsDraging);
        w.Buy();
        // Now at step 3, where a drag from the first hero would work, so what is refused here is
        // the starting object and not the step.
        foreach (var start in new[] { w.Item2.GameObject, w.Cell(0).GameObject, w.Guide.Overlay!.Transform.Find("Blocker")!.GameObject })
        {
            w.Guide.OnBeginDrag(GuideWorld.On(start));
            Assert.False(w.Guide.IsDraging);
            // The drop goes to the second hero on purpose: had the start been accepted, this would
            // merge and move the tutorial to step 4.
            w.Guide.OnEndDrag(GuideWorld.On(w.Item2.GameObject));
            Assert.Equal(3, w.Guide.GuideStep);
            Assert.True(w.Item1.ShowsHero);
        }
        // a cell-named element without the cell tag does not start a drag either
        var fake = new GameObject(w.Item1.GameObject.Name) { Tag = "Untagged" };
        // The object carries the first hero's name but the tag Untagged, so a check by name alone
        // would let the drag begin.
        w.Guide.OnBeginDrag(GuideWorld.On(fake));
        Assert.False(w.Guide.IsDraging);
        Assert.Equal(1, w.Item2.Level);
    }

    /// <summary>
    /// The picture must keep the distance between its centre and the point where it was gripped,
    /// instead of jumping to the pointer.
    /// </summary>
    [Fact]
    public void TheDragPictureKeepsItsGripPoint()
    {
        var w = GuideWorld.Create();
        w.ToStep3();
        var begin = GuideWorld.On(w.Item1.GameObject);
        // Pointer events carry screen positions while transforms use the design plane, hence the
        // conversion. The grip is 20 to the right of the centre and 10 below it.
        begin.ScreenPosition = Screen.DesignToScreen(new Vector2(w.Item1.Transform.Position.X + 20, w.Item1.Transform.Position.Y - 10));
        w.Guide.OnBeginDrag(begin);
        Assert.True(w.Guide.IsDraging);
        // During the drag the hero's picture leaves its item, but the level stays there, which
        // allows the hero to be put back after a failed drop.
        Assert.False(w.Item1.ShowsHero);
        Assert.Equal(1, w.Item1.Level);
        var move = GuideWorld.On(null);
        move.ScreenPosition = Screen.DesignToScreen(new Vector2(100, 50));
        w.Guide.OnDrag(move);
        var p = w.Guide.DragItem!.Transform.Position;
        // With the pointer at (100, 50) and a grip offset of (20, -10), the centre must be at (80,
        // 60). The comparison allows half a unit for the conversion there and back.
        var expected = new Vector2(100 - 20, 50 + 10);
        Assert.True(Vector2.Distance(expected, new Vector2(p.X, p.Y)) < 0.5f, $"drag picture at {p}");
    }

    [Fact]
    public void BuyClicksOutsideTheBuySteps_ChangeNothing()
    {
        var w = GuideWorld.Create();
        w.ToStep3();
        // Calls the handler directly, because the button is hidden at step 3; the guard under test
        // is the step check behind it.
        w.Guide.OnClickBuy();
        Assert.Equal(3, w.Guide.GuideStep);
        Assert.Equal(new[] { 1, 2, 3 }, w.GuideSteps);
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        w.Guide.OnClickBuy();
        Assert.Equal(4, w.Guide.GuideStep);
        Assert.Equal(new[] { 1, 2, 3, 4 }, w.GuideSteps);
    }

    /// <summary>
    /// Ending has two stages: the click opens the view and sets the player's flag and the step at
    /// once, and the overlay is gone a frame later.
    /// </summary>
    [Fact]
    public void TheWithdrawalButtonOpensTheWithdrawalViewAndTheOverlayGoesOnTheNextFrame()
    {
        var w = GuideWorld.Create();
        w.ToStep3();
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        w.Guide.DrawButton!.SimulateClick();
        Assert.Equal("ui_withdraw", w.Env.Ui.CurrentUI?.GameObject.Name);
        Assert.False(w.Player.InGuide);
        Assert.Equal(-1, w.Guide.GuideStep);
        TestLoop.Frames(1);
        Assert.False(w.Guide.OverlayShown);
        // the ended tutorial answers nothing any more
        w.Guide.OnClickBuy();
        Assert.Equal(new[] { 1, 2, 3, 4 }, w.GuideSteps);
    }

    /// <summary>
    /// The cases stop before any buy, after both buys, and after the merge. Whatever the point, the
    /// next run must not resume the tutorial.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void ARestartDuringTheTutorialSkipsIt(int stepsDone)
    {
        var w = GuideWorld.Create();
        if (stepsDone >= 2) w.ToStep3();
        if (stepsDone >= 4) w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        // Read before the second Create, which starts a new environment and writes this text into
        // its settings.
        var stored = Services.Settings.GetString(DataManager.PlayerKey);
        var levelBefore = w.Player.Level;

        // a new run on the same stored record
        var again = GuideWorld.Create(storedPlayer: stored);
        Assert.False(again.Player.InGuide);
        // Skipping leaves the stored step at 1, so InGuide, and not the step number, tells that
        // the tutorial is over.
        Assert.Equal(1, again.Player.GuideStep);
        Assert.False(again.Guide.OverlayShown);
        Assert.Empty(again.GuideSteps);
        Assert.Equal(levelBefore, again.Player.Level);
        // A hero from a finished merge survives the restart; with fewer steps the real cell was
        // never filled and has level 0.
        Assert.Equal(stepsDone >= 4 ? 2 : 0, again.Cell(1).Level);
    }

    [Fact]
    public void APlayerOutsideTheTutorialNeverSeesIt()
    {
        var w = GuideWorld.Create(prepare: p => p.InGuide = false);
        TestLoop.Seconds(1);
        Assert.False(w.Guide.OverlayShown);
        Assert.Empty(w.GuideSteps);
        // Even a direct call to the buy handler must give no hero when the tutorial does not run.
        w.Guide.OnClickBuy();
        Assert.False(w.Item1.ShowsHero);
    }

    [Fact]
    public void OnlyTheHighlightedElementCanBePressed()
    {
        var w = GuideWorld.Create();
        // The points come from the real grid, so the hits below also prove that the tutorial's own
        // elements lie exactly over the things they imitate.
        var buy = w.Grid.BuyBtn!.Transform.Position;
        var cell0 = w.Cell(0).Transform.Position;
        var withdraw = new Vector3(GuideView.DefaultDrawPosition, 0);
        Assert.Equal(GuideView.BuyButtonName, GuideWorld.HitAt(buy));
        Assert.Equal("Blocker", GuideWorld.HitAt(cell0));
        Assert.Equal("Blocker", GuideWorld.HitAt(new Vector3(0, 300, 0)));

        w.ToStep3();
        // The same point that hit the blocker at step 1 now hits the first hero, while the buy
        // button's place has become blocked.
        Assert.Equal(GuideView.ItemNames[0], GuideWorld.HitAt(cell0));
        Assert.Equal(GuideView.ItemNames[1], GuideWorld.HitAt(w.Cell(1).Transform.Position));
        Assert.Equal("Blocker", GuideWorld.HitAt(buy));
        Assert.Equal("Blocker", GuideWorld.HitAt(w.Cell(2).Transform.Position));

        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        Assert.Equal(GuideView.DrawButtonName, GuideWorld.HitAt(withdraw));
        Assert.Equal("Blocker", GuideWorld.HitAt(cell0));
    }

    /// <summary>
    /// Steps 1 and 3 are kept as stored; 0, -1 and 9 lie outside the steps and fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(9, 1)]
    public void AStoredStepThatIsNoStepStartsFromTheBeginning(int stored, int first)
    {
        Assert.Equal(first, GuideManager.FirstStep(stored));
    }

    /// <summary>
    /// Bags normally take the first empty cell, which would put them under the tutorial heroes and
    /// in the way of the merge.
    /// </summary>
    [Fact]
    public void NoRedBagLandsUnderTheTutorialCellsWhileItRuns()
    {
        var w = GuideWorld.Create();
        Assert.True(w.Player.InGuide);
        for (var i = 0; i < 4; i++) PackageItemContainer.Instance.AddMoneyItem();
        // and the grid's own timer, for longer than its longest wait
        TestLoop.Seconds(MergeLane.Game.Config.Get<int>("PackageMoneyTimeMax") + 1f);
        Assert.All(GuideManager.TutorialCells, i => Assert.Equal(ItemType.Cell, w.Cell(i).CurrentType));
        // At least four, because the grid's timer may have added bags of its own during the wait.
        Assert.True(PackageItemContainer.Instance.GetBagCount() >= 4);
        // after the tutorial the first empty cell is used again
        w.Guide.StopGuide();
        PackageItemContainer.Instance.AddMoneyItem();
        // Cell 0 was kept free until now, so it is the first empty cell once the reservation ends
        // with the tutorial.
        Assert.Equal(ItemType.Bag, w.Cell(0).CurrentType);
    }

    /// <summary>
    /// The merge needs its real cell even when a bag lies there, so the bag has to move elsewhere
    /// with its picture and not be lost.
    /// </summary>
    [Fact]
    public void ABagAlreadyUnderTheMergeCellIsKeptAndItsPictureLeaves()
    {
        var w = GuideWorld.Create();
        // Init places the bag directly, going round the container, which would avoid the tutorial
        // cells.
        w.Cell(GuideManager.RealMergeCell).Init(ItemType.Bag, 0, 0);
        w.ToStep3();
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        TestLoop.Seconds(0.5f);
        var cell = w.Cell(GuideManager.RealMergeCell);
        Assert.Equal(ItemType.Item, cell.CurrentType);
        Assert.Equal(GuideManager.MergedLevel, cell.Level);
        Assert.False(cell.TopImage!.GameObject.ActiveSelf); // no bag picture behind the hero
        Assert.Equal(1, PackageItemContainer.Instance.GetBagCount());
        // Single also fails on a second bag, so the bag must have been moved and not copied.
        var moved = PackageItemContainer.Instance.Cells.Single(c => c.CurrentType == ItemType.Bag);
        Assert.DoesNotContain(moved.Index, GuideManager.TutorialCells);
        Assert.True(moved.TopImage!.GameObject.ActiveSelf);
    }
}
