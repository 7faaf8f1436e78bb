/*
 * Covers the grid's rules for merging, swapping, moving, selling, buying, red bags, hints and
 * stored records. Each test starts from GridWorld.Create, sets cells and player values, acts, and
 * then compares the cells with the battle heroes, the stored records and the parameters the
 * recording views received. PackageGridTests mostly calls the grid's drag handlers directly
 * through GridWorld.Drag, while GridPointerTests moves a pointer through the event system.
 * Effects, locks and timers advance only when TestLoop runs, so assertions before and after such a
 * call describe different stages of one action.
 */
using GameConfig = MergeLane.Game.Config;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Grid;

public class PackageGridTests
{
    /// <summary>
    /// Hands out the table's own row, so a test that sets a field on it, such as MergeRedPocketPro,
    /// changes what the grid reads afterwards.
    /// </summary>
    private static HeroConfig Row(int level) => TableManager.GetTable<HeroTbl>()!.GetConfig(level)!;

    [Fact]
    public void MergeIntoANewHighestLevelRaisesThePlayerAndLiftsLowHeroesAfterTheEffect()
    {
        var w = GridWorld.Create();
        // Searches levels 2 to 71 for a merge result that shows both effects: BuyLevelMin of at
        // least 2 means the level 1 hero in cell 5 has to be lifted, and a level above
        // RewardEnergLevel brings the energy reward. First throws if the tables hold no such
        // level.
        var n = Enumerable.Range(2, 70).First(l => Row(l).BuyLevelMin >= 2 && l > w.Grid.RewardEnergLevel);
        w.Player.Level = n - 1;
        var energy = w.Player.Energy;
        w.Put(0, n - 1);
        w.Put(1, n - 1);
        w.Put(5, 1, subType: 3);
        w.Bag(6);

        w.Drag(0, 1);

        // The player level, the big hero, the emptied source cell and the 5 energy change at the
        // drop itself. Cells 1 and 5 still show their old levels here, because the merge effect
        // has not ended.
        Assert.Equal(n, w.Player.Level);
        Assert.Equal(n, w.Battle.BigHero!.Level);
        Assert.Equal(ItemType.Cell, w.Cell(0).CurrentType);
        Assert.False(w.Battle.HeroList[0].GameObject.ActiveSelf);
        Assert.Equal(n - 1, w.Cell(1).Level);
        Assert.Equal(1, w.Cell(5).Level);
        Assert.Equal(energy + 5, w.Player.Energy);
        Assert.Equal(new object[] { ERewardType.Energy, 5 }, w.Opened("ui_reward").Single());

        // Runs past the end of the merge effect, after which the new level and the lifting of low
        // heroes become visible.
        TestLoop.Seconds(0.35f);

        Assert.Equal(n, w.Cell(1).Level);
        Assert.Equal(n, w.Battle.HeroList[1].Level);
        // The level 1 hero rises to exactly BuyLevelMin of the new player level and loses its sub
        // type, from 3 to 0. The bag in cell 6 has no hero to lift and stays a bag.
        Assert.Equal(Row(n).BuyLevelMin, w.Cell(5).Level);
        Assert.Equal(0, w.Cell(5).SubType);
        Assert.Equal(Row(n).BuyLevelMin, w.Battle.HeroList[5].Level);
        Assert.Equal(ItemType.Bag, w.Cell(6).CurrentType);
        Assert.Equal(n, w.Stored(1)!.Level);
        Assert.Equal((int)ItemType.Cell, w.Stored(0)!.ItemType);
        Assert.Equal(Row(n).BuyLevelMin, w.Stored(5)!.Level);
    }

    [Fact]
    public void MergeBelowThePlayerLevelKeepsItAndLiftsNothing()
    {
        var w = GridWorld.Create();
        w.Player.Level = 10;
        w.Put(2, 3);
        w.Put(4, 3);
        w.Put(7, 1);
        // The result appears in the cell dropped on: 3 and 3 give 4 in cell 2, and cell 4 empties.
        // As 4 is below the player level of 10, the level 1 hero in cell 7 is not lifted.
        w.Drag(4, 2);
        TestLoop.Seconds(0.35f);
        Assert.Equal(10, w.Player.Level);
        Assert.Equal(4, w.Cell(2).Level);
        Assert.Equal(ItemType.Cell, w.Cell(4).CurrentType);
        Assert.Equal(1, w.Cell(7).Level);
    }

    [Fact]
    public void TwoTopLevelHeroesLeaveOneAndPayTheTopLevelEnergy()
    {
        var w = GridWorld.Create();
        // Level 72 is the top, so two such heroes cannot become 73. The target keeps 72, the
        // source empties, and the player gets MaxLevelEnergy instead of a level or experience.
        w.Player.Level = 72;
        var energy = w.Player.Energy;
        var exp = w.Player.Exp;
        var bonus = GameConfig.Get<int>("MaxLevelEnergy");
        w.Put(3, 72);
        w.Put(8, 72);

        w.Drag(3, 8);
        TestLoop.Seconds(0.5f);

        Assert.Equal(ItemType.Cell, w.Cell(3).CurrentType);
        Assert.Equal(72, w.Cell(8).Level);
        Assert.Equal(72, w.Player.Level);
        Assert.Equal(energy + bonus, w.Player.Energy);
        Assert.Equal(exp, w.Player.Exp);
        Assert.Equal(new object[] { ERewardType.MaxLevel, bonus }, w.Opened("ui_reward").Single());
        Assert.Empty(w.Opened("ui_getmoney"));
    }

    [Theory]
    [InlineData(3, 1, 5, 2)]
    [InlineData(7, 0, 2, 4)]
    public void DropOnADifferentHeroSwapsLevelsAndSubTypes(int levelA, int subA, int levelB, int subB)
    {
        var w = GridWorld.Create();
        w.Put(0, levelA, subA);
        w.Put(9, levelB, subB);
        w.Drag(0, 9);
        // Level and sub type travel together. In the first case cell 0 goes from (3, 1) to (5, 2)
        // and cell 9 from (5, 2) to (3, 1), and the battle heroes and records with the same
        // indexes must follow.
        Assert.Equal((levelB, subB), (w.Cell(0).Level, w.Cell(0).SubType));
        Assert.Equal((levelA, subA), (w.Cell(9).Level, w.Cell(9).SubType));
        Assert.Equal(levelB, w.Battle.HeroList[0].Level);
        Assert.Equal(levelA, w.Battle.HeroList[9].Level);
        Assert.Equal(subB, w.Stored(0)!.SubType);
        Assert.Equal(subA, w.Stored(9)!.SubType);
    }

    [Fact]
    public void DropOnAnEmptyCellMovesTheHero()
    {
        var w = GridWorld.Create();
        w.Put(1, 4, 2);
        w.Drag(1, 12);
        Assert.Equal(ItemType.Cell, w.Cell(1).CurrentType);
        Assert.Equal((ItemType.Item, 4, 2), (w.Cell(12).CurrentType, w.Cell(12).Level, w.Cell(12).SubType));
        Assert.True(w.Battle.HeroList[12].GameObject.ActiveSelf);
        Assert.False(w.Battle.HeroList[1].GameObject.ActiveSelf);
    }

    public enum Drop { RedBag, OwnCell, Nothing, OtherElement, BagPicture }

    [Theory]
    [InlineData(Drop.RedBag)]
    [InlineData(Drop.OwnCell)]
    [InlineData(Drop.Nothing)]
    [InlineData(Drop.OtherElement)]
    [InlineData(Drop.BagPicture)]
    public void RefusedDropsLeaveEverythingAsItWas(Drop drop)
    {
        var w = GridWorld.Create();
        w.Put(2, 6, 1);
        w.Bag(3);
        // Brings the records up to date with the cells set above, so that the text read next is a
        // fair base for the comparison after the drop.
        w.Container.RefreshPackageDic();
        var stored = w.Data.decrypt(Services.Settings.GetString("Player_vexol"));
        // Drop.Nothing has no arm of its own and falls through to null, which gives event data
        // without a raycast target. BagPicture aims at the image inside the bag cell rather than
        // at the cell.
        var target = drop switch
        {
            Drop.RedBag => w.Cell(3).GameObject,
            Drop.OwnCell => w.Cell(2).GameObject,
            Drop.OtherElement => w.Grid.BuyBtn!.GameObject,
            Drop.BagPicture => w.Cell(3).TopImage!.GameObject,
            _ => null,
        };
        w.Drag(2, target);
        Assert.Equal((ItemType.Item, 6, 1), (w.Cell(2).CurrentType, w.Cell(2).Level, w.Cell(2).SubType));
        Assert.Equal(ItemType.Bag, w.Cell(3).CurrentType);
        Assert.True(w.Battle.HeroList[2].GameObject.ActiveSelf);
        Assert.Equal(6, w.Battle.HeroList[2].Level);
        Assert.False(w.Grid.DragItem!.ActiveSelf);
        Assert.False(w.Grid.SellObj!.ActiveSelf);
        var after = w.Data.decrypt(Services.Settings.GetString("Player_vexol"));
        Assert.Equal(Strip(stored), Strip(after));
    }

    // the save time stamp changes with every save
    private static string Strip(string json) => System.Text.RegularExpressions.Regex.Replace(json, "\"EndTime\":\\d+", "");

    [Fact]
    public void ADragStartedWithinTheLockIsIgnored()
    {
        var w = GridWorld.Create();
        w.Put(0, 2);
        w.Put(1, 5);
        w.Drag(0, 1); // swap
        // Half a second after the swap the lock still holds. The further 0.15 s below brings the
        // total to 0.65 s, the time GridWorld.Unlock also waits, and the same drag is then
        // accepted.
        TestLoop.Seconds(0.5f);
        w.Grid.OnBeginDrag(GridWorld.Pointer(w.Cell(0).GameObject));
        Assert.False(w.Grid.DragItem!.ActiveSelf);
        Assert.False(w.Grid.IsDraging);
        TestLoop.Seconds(0.15f);
        w.Grid.OnBeginDrag(GridWorld.Pointer(w.Cell(0).GameObject));
        Assert.True(w.Grid.DragItem.ActiveSelf);
        Assert.True(w.Grid.SellObj!.ActiveSelf);
        Assert.Same(w.Cell(0), w.Grid.OriginalItem);
    }

    [Fact]
    public void RedBagsAndEmptyCellsCannotBeDragged()
    {
        var w = GridWorld.Create();
        w.Bag(0);
        w.Grid.OnBeginDrag(GridWorld.Pointer(w.Cell(0).GameObject));
        Assert.False(w.Grid.IsDraging);
        // Waits out any lock left by the first attempt, so that the second refusal can only come
        // from the cell being empty.
        w.Unlock();
        w.Grid.OnBeginDrag(GridWorld.Pointer(w.Cell(1).GameObject));
        Assert.False(w.Grid.IsDraging);
        Assert.False(w.Grid.DragItem!.ActiveSelf);
    }

    [Fact]
    public void ACellWhoseMergeEffectStillRunsCannotBeDraggedOrDroppedOn()
    {
        var w = GridWorld.Create();
        w.Player.Level = 20;
        w.Put(0, 4); w.Put(1, 4); w.Put(2, 9);
        w.Drag(0, 1);
        Assert.True(w.Cell(1).IsLevelingUp);
        // a drag that began long before its drop may end while the lock is already over
        ExpireLock(w);
        // Only the lock was cleared and no frame has run, so the effect in cell 1 is still going.
        // It is refused first as a source, leaving cell 13 empty, and then as a target, leaving
        // the level 9 hero in cell 2.
        w.Drag(1, 13);
        Assert.Equal(ItemType.Cell, w.Cell(13).CurrentType);
        ExpireLock(w);
        w.Drag(2, 1);
        Assert.Equal(9, w.Cell(2).Level);
        // The refused drags must not disturb the running merge, which still ends with 4 and 4
        // giving 5.
        TestLoop.Seconds(0.35f);
        Assert.Equal((ItemType.Item, 5), (w.Cell(1).CurrentType, w.Cell(1).Level));
        Assert.Equal(5, w.Battle.HeroList[1].Level);
    }

    /// <summary>
    /// Ends the drag lock without letting time pass, which would also end the merge effect. The
    /// field is found by name, so renaming _dragTime makes GetField return null and this helper
    /// throw.
    /// </summary>
    private static void ExpireLock(GridWorld w) =>
        typeof(PackageGrid).GetField("_dragTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(w.Grid, 0f);

    [Fact]
    public void AMergeWithoutFreeEnergyMayOfferARedPocket()
    {
        var w = GridWorld.Create();
        w.Player.Level = 12;
        var row = Row(12);
        // The chance comes from the row of the player's level, 12, not from that of the merged
        // heroes. Setting it to 100 makes the offer certain, and FreeEnergy must be -1 because 0
        // can still fire.
        row.MergeRedPocketPro = 100;
        TableManager.GetTable<ConfigTbl>()!.GetConfig("FreeEnergy")!.value = "-1";
        w.Put(0, 3); w.Put(1, 3);
        w.Drag(0, 1);
        var args = w.Opened("ui_getmoney").Single();
        Assert.InRange((int)args[0], row.MergeRedPocketMin, row.MergeRedPocketMax);
        Assert.Equal(EGetMoneyType.Merge, args[1]);
        Assert.Empty(w.Opened("ui_reward"));
    }

    [Fact]
    public void FreeEnergyZeroStillFiresAboutOnceInTenThousand()
    {
        var w = GridWorld.Create(seed: 5);
        TableManager.GetTable<ConfigTbl>()!.GetConfig("FreeEnergy")!.value = "0";
        // One in ten thousand over 200,000 draws gives about 20 hits. The bounds of 5 and 45 leave
        // room for chance, and the fixed seed keeps the count the same from run to run.
        var hits = Enumerable.Range(0, 200_000).Count(_ => w.Grid.GetFreeEnergy());
        Assert.InRange(hits, 5, 45);
    }

    [Fact]
    public void EqualRedBagBoundsGiveThatBound()
    {
        var w = GridWorld.Create();
        var cfg = TableManager.GetTable<ConfigTbl>()!;
        cfg.GetConfig("PackageMoneyTimeMin")!.value = "33";
        cfg.GetConfig("PackageMoneyTimeMax")!.value = "33";
        Assert.Equal(33, w.Grid.GetMoneyItemTime());
    }

    [Fact]
    public void BuyWithNoEnergyOpensTheFreeEnergyViewAndChangesNothing()
    {
        var w = GridWorld.Create();
        // The grid is empty, so lack of energy is the one thing that can stop this purchase. The
        // click goes through the button, which also checks that it is connected to the grid.
        w.Player.Energy = 0;
        w.Grid.BuyBtn!.SimulateClick();
        Assert.Single(w.Opened("ui_getFreeEnergy"));
        Assert.Equal(0, w.Player.Energy);
        Assert.All(Enumerable.Range(0, GridView.CellCount), i => Assert.Equal(ItemType.Cell, w.Cell(i).CurrentType));
    }

    [Fact]
    public void BuyOnAFullGridOpensTheTipsViewAndUsesNoEnergy()
    {
        var w = GridWorld.Create();
        // Fills every cell but leaves the starting energy alone, so that the missing space is what
        // stops the purchase.
        for (var i = 0; i < GridView.CellCount; i++) w.Put(i, 1);
        var energy = w.Player.Energy;
        w.Grid.OnClickBuyBtn();
        Assert.Equal(new object[] { LocalizationManager.GetString("tipsView_full") }, w.Opened("ui_tipsView").Single());
        Assert.Equal(energy, w.Player.Energy);
    }

    [Fact]
    public void BuyFillsTheFirstEmptyCellAndDrawsTheNextLevel()
    {
        var w = GridWorld.Create();
        w.Put(0, 1);
        var energy = w.Player.Energy;
        // Must be read before the click, since the purchase places the level that was already
        // drawn. Cell 0 is taken, so the hero goes to cell 1.
        var level = w.Grid.CurrentBuyLevel;
        w.Grid.OnClickBuyBtn();
        Assert.Equal(energy - 1, w.Player.Energy);
        Assert.Equal((ItemType.Item, level), (w.Cell(1).CurrentType, w.Cell(1).Level));
        Assert.Equal(level, w.Battle.HeroList[1].Level);
        Assert.Equal(level, w.Stored(1)!.Level);
        Assert.Equal(GridView.CellCount, w.Player.ItemDatas.Count);
    }

    [Fact]
    public void ABuyRangeOfZeroStillBuysLevelOne()
    {
        var w = GridWorld.Create();
        var row = Row(w.Player.Level);
        // With both bounds at 0 the draw could only give level 0, which means no hero, so the
        // result has to be raised to 1.
        row.BuyLevelMin = 0;
        row.BuyLevelMax = 0;
        Assert.Equal(1, w.Grid.GetNextBuyLevel());
    }

    [Fact]
    public void ARedBagDueOnAFullGridDropsNothingAndRestartsTheTimer()
    {
        var w = GridWorld.Create();
        for (var i = 0; i < GridView.CellCount; i++) w.Put(i, 1);
        w.Player.Level = 99; // keep the hints quiet
        var max = GameConfig.Get<int>("PackageMoneyTimeMax");
        // One second more than the longest interval, so the timer comes due whichever interval was
        // drawn.
        TestLoop.Seconds(max + 1);
        Assert.Equal(0, w.Container.GetBagCount());
        // Level 0 empties the cell. It is now the only free one, so the next bag has to land
        // there, which also proves that the timer was started again after the full grid.
        w.Put(4, 0);
        TestLoop.Seconds(max + 1);
        Assert.Equal(ItemType.Bag, w.Cell(4).CurrentType);
        Assert.Equal((int)ItemType.Bag, w.Stored(4)!.ItemType);
    }

    /// <summary>
    /// Two bags on the grid draw from the RedBagMore pair and three from the RedBagLess pair, so
    /// the cases sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(2, "RedBagMoreMin", "RedBagMoreMax")]
    [InlineData(3, "RedBagLessMin", "RedBagLessMax")]
    public void TappingARedBagOffersAnAmountByTheBagCount(int bags, string minKey, string maxKey)
    {
        var w = GridWorld.Create();
        for (var i = 0; i < bags; i++) w.Bag(i);
        w.Cell(0).TopImage!.GetComponent<MergeLane.Engine.UI.Button>()!.SimulateClick();
        var args = w.Opened("ui_getmoney").Single();
        var amount = (int)args[0];
        // The upper bound is exclusive, hence the minus 1. Math.Max covers equal bounds: 5 and 5
        // would otherwise ask for a range from 5 to 4.
        Assert.InRange(amount, GameConfig.Get<int>(minKey), Math.Max(GameConfig.Get<int>(minKey), GameConfig.Get<int>(maxKey) - 1));
        Assert.Equal(EGetMoneyType.Board, args[1]);
        // There is no callback for closing. The one in args[3] is run by hand, as the view would
        // when the money is taken, and it empties the cell and its record.
        Assert.Null(args[2]);
        ((Action)args[3])();
        Assert.Equal(ItemType.Cell, w.Cell(0).CurrentType);
        Assert.Equal((int)ItemType.Cell, w.Stored(0)!.ItemType);
        Assert.False(w.Cell(0).CanClickBag);
    }

    [Fact]
    public void SellingAsksThePopUpAndEmptiesOnlyWhenTaken()
    {
        var w = GridWorld.Create();
        w.Put(5, 9);
        w.Drag(5, w.Grid.SellObj);
        var args = w.Opened("ui_getmoney").Single();
        // The view receives the hero's level, not an amount of money.
        Assert.Equal(9, args[0]);
        Assert.Equal(EGetMoneyType.Sell, args[1]);
        Assert.Null(args[4]);
        // The drop alone sells nothing. Closing the view keeps the hero, and only the callback in
        // args[3] empties the cell, so the two are run in that order.
        Assert.Equal(9, w.Cell(5).Level);
        ((Action)args[2])(); // closed
        Assert.Equal((ItemType.Item, 9), (w.Cell(5).CurrentType, w.Cell(5).Level));
        ((Action)args[3])(); // taken
        Assert.Equal(ItemType.Cell, w.Cell(5).CurrentType);
        Assert.Equal((int)ItemType.Cell, w.Stored(5)!.ItemType);
    }

    [Fact]
    public void TheStoredGridHasOneRecordPerCellAndRebuildsHeroesAndLabels()
    {
        var w = GridWorld.Create();
        w.Player.ItemDatas.Clear();
        w.Container.RefreshPackageDic();
        Assert.Equal(Enumerable.Range(0, GridView.CellCount), w.Player.ItemDatas.Select(p => p.index));
        // A second refresh must update the existing records instead of adding another set.
        w.Container.RefreshPackageDic();
        Assert.Equal(GridView.CellCount, w.Player.ItemDatas.Count);

        // Besides a valid hero for cell 3, the list gets a record with index 40 and a second
        // record for cell 1 that has no data. InitPackage must get past both and still rebuild
        // cell 3.
        w.Player.ItemDatas[3].itemData = new ItemData { Index = 3, ItemType = 1, Level = 5 };
        w.Player.ItemDatas.Add(new PackageData { index = 40, itemData = new ItemData { Index = 40, ItemType = 1, Level = 2 } });
        w.Player.ItemDatas.Add(new PackageData { index = 1, itemData = null! });
        w.Container.InitPackage();
        Assert.Equal("5", w.Cell(3).LevelLabel!.Value);
        Assert.True(w.Cell(3).LevelObj!.ActiveSelf);
        Assert.Equal(5, w.Battle.HeroList[3].Level);
        Assert.True(w.Battle.HeroList[3].GameObject.ActiveSelf);
        // Indexes just outside either end give null instead of throwing.
        Assert.Null(w.Container.GetItemByIndex(-1));
        Assert.Null(w.Container.GetItemByIndex(GridView.CellCount));
    }

    [Fact]
    public void CellsAreNamedByIndexAndTagged()
    {
        var w = GridWorld.Create();
        for (var i = 0; i < GridView.CellCount; i++)
        {
            // The name is part of the path by which scripts address a cell, as in Grid/7.
            Assert.Equal(i.ToString(), w.Cell(i).GameObject.Name);
            Assert.Equal("cell", w.Cell(i).GameObject.Tag);
        }
        Assert.Equal("sell", w.Grid.SellObj!.Tag);
        Assert.Equal(GridView.CellCount, w.Battle.HeroList.Count);
        // a real pointer raycast at a cell's centre finds the cell itself
        var p = w.Cell(7).Transform.Position;
        var hit = MergeLane.Engine.UI.EventSystem.Instance.Raycast(new Vector2(p.X, p.Y));
        Assert.Same(w.Cell(7).GameObject, hit.GameObject);
    }

    [Fact]
    public void TheMergeHintSlidesBetweenTheFirstEqualPair()
    {
        var w = GridWorld.Create();
        // Three equal heroes give more than one possible pair. The hint must take the first two,
        // cells 2 and 6, and it goes before the buy hint although empty cells remain.
        w.Put(2, 1); w.Put(6, 1); w.Put(9, 1);
        TestLoop.Seconds(w.Grid.GuideStopSeconds + 0.1f);
        Assert.True(w.Grid.MergeGuide!.ActiveSelf);
        Assert.False(w.Grid.BuyGuide!.ActiveSelf);
        var start = w.Grid.MergeGuide.Transform.Position;
        TestLoop.Frames(10);
        var moved = w.Grid.MergeGuide.Transform.Position;
        var to = w.Cell(6).Transform.Position;
        // Compares distances instead of exact positions, so the check holds for any slide speed
        // that has not yet carried the hint past cell 6.
        Assert.True(Vector3.Distance(moved, to) < Vector3.Distance(start, to));
        w.Grid.OnEndDrag(GridWorld.Pointer(null));
        Assert.False(w.Grid.MergeGuide.ActiveSelf);
    }

    [Fact]
    public void TheBuyHintShowsAfterIdleTimeWhenACellIsEmpty()
    {
        var w = GridWorld.Create();
        // An empty grid has no pair to merge, so the idle time leads to the buy hint.
        TestLoop.Seconds(w.Grid.GuideStopSeconds + 0.1f);
        Assert.True(w.Grid.BuyGuide!.ActiveSelf);
        w.Grid.OnClickBuyBtn();
        Assert.False(w.Grid.BuyGuide.ActiveSelf);
    }
}

/// <summary>
/// Repeats the merge and the sale with a moving pointer, so that raycasts choose the targets
/// instead of the test. The event system is added after GridWorld.Create, because Create resets
/// App.
/// </summary>
public class GridPointerTests
{
    private static void PointerTo(Vector2 p, bool held)
    {
        MergeLane.Engine.UI.Input.SetPointer(p, held);
        TestLoop.Frames(1);
    }

    private static Vector2 Centre(PackageItem c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    [Fact]
    public void ARealPointerDragFromOneHeroOntoAnEqualOneMergesThem()
    {
        var w = GridWorld.Create();
        App.AddSystem(MergeLane.Engine.UI.EventSystem.Instance);
        w.Player.Level = 10;
        w.Put(0, 2);
        w.Put(6, 2);
        var a = Centre(w.Cell(0));
        var b = Centre(w.Cell(6));
        PointerTo(a, true);
        // Moves in tenths of the way, ending exactly on the target, so the drag is under way and
        // the target outlined before the release.
        for (var i = 1; i <= 10; i++) PointerTo(Vector2.Lerp(a, b, i / 10f), true);
        Assert.True(w.Grid.DragItem!.ActiveSelf);
        Assert.True(w.Cell(6).OutLine!.ActiveSelf);
        PointerTo(b, false);
        TestLoop.Seconds(0.35f);
        Assert.Equal(ItemType.Cell, w.Cell(0).CurrentType);
        Assert.Equal(3, w.Cell(6).Level);
        Assert.False(w.Grid.DragItem.ActiveSelf);
        Assert.False(w.Cell(6).OutLine!.ActiveSelf);
    }

    [Fact]
    public void ARealPointerDropOnTheSellAreaOffersTheSale()
    {
        var w = GridWorld.Create();
        App.AddSystem(MergeLane.Engine.UI.EventSystem.Instance);
        w.Put(3, 4);
        var a = Centre(w.Cell(3));
        // The sell object is inactive until a drag begins, so the pointer has to arrive here with
        // the hero already picked up.
        var s = new Vector2(GridView.SellAreaPosition.X, GridView.SellAreaPosition.Y);
        PointerTo(a, true);
        for (var i = 1; i <= 10; i++) PointerTo(Vector2.Lerp(a, s, i / 10f), true);
        PointerTo(s, false);
        var args = w.Opened("ui_getmoney").Single();
        Assert.Equal(4, args[0]);
        Assert.Equal(EGetMoneyType.Sell, args[1]);
    }
}
