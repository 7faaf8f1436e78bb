using MergeLane.Engine;
using MergeLane.Game.Tests.Grid;

namespace MergeLane.Game.Tests.Battle;

/// <summary>Where the battle field puts its road and heroes relative to the page's top bar, side buttons and the grid.</summary>
public sealed class BattleFieldLayoutTests
{
    // the field's free band: below the level banner and the money bars, above the grid, inside the side buttons
    private const float FieldTop = 470f, FieldBottom = -50f, FieldHalfWidth = 270f;
    // tallest figures over their feet: a normal enemy with its life bar, a boss (drawn at 0.8) with its bar
    private const float EnemyHeight = 110f, BossHeight = 156f;

    [Fact]
    public void RoadRunsInsideTheFreeBandWithRoomForABossOnItsTopLeg()
    {
        var half = BattleField.RoadWidth / 2;
        foreach (var p in BattleField.RoadPoints)
        {
            Assert.InRange(MathF.Abs(p.X) + half, 0, FieldHalfWidth);
            Assert.InRange(p.Y + BattleField.RoadLift - half, FieldBottom, FieldTop);
            Assert.InRange(p.Y + BossHeight, FieldBottom, FieldTop);
        }
    }

    [Fact]
    public void RoadLegsAreStraightAndFarEnoughApartForAnEnemyBetweenThem()
    {
        var p = BattleField.RoadPoints;
        for (var i = 0; i + 1 < p.Length; i++)
            Assert.True(MathF.Abs(p[i].X - p[i + 1].X) < 0.5f || MathF.Abs(p[i].Y - p[i + 1].Y) < 0.5f, "leg " + i + " is not straight");
        var rows = p.Select(v => v.Y).Distinct().OrderBy(y => y).ToList();
        for (var i = 0; i + 1 < rows.Count; i++)
            // an enemy on the lower leg stays under the road band of the upper one
            Assert.True(rows[i] + EnemyHeight <= rows[i + 1] + BattleField.RoadLift - BattleField.RoadWidth / 2,
                $"legs at {rows[i]} and {rows[i + 1]} leave no room for an enemy");
    }

    [Fact]
    public void EveryCellHeroStandsOnItsOwnCellOverTheCellBackgrounds()
    {
        var w = GridWorld.Create();
        for (var i = 0; i < GridView.CellCount; i++)
        {
            var hero = w.Battle.HeroList[i].Transform.Position;
            var cell = w.Cell(i).Transform;
            Assert.True(cell.ContainsWorldPoint(new Vector2(hero.X, hero.Y)), "hero " + i + " is not on cell " + i);
        }
        var layer = w.Layers.Game.Find("Grid/" + GridView.HeroLayerName);
        Assert.NotNull(layer);
        Assert.Same(layer, w.Battle.HeroList[0].Transform.Parent?.Parent);
        Assert.True(layer!.GetSiblingIndex() > w.Cell(GridView.CellCount - 1).Transform.GetSiblingIndex());
        Assert.True(w.Cell(0).LevelObj!.Transform.Parent!.Parent!.GetSiblingIndex() > layer.GetSiblingIndex());
    }

    [Fact]
    public void DockingWorksInEitherBuildOrderAndOnlyOnce()
    {
        var w = GridWorld.Create(battle: false);
        var bm = BattleField.Build(w.Layers.Game);
        var layer = w.Layers.Game.Find("Grid/" + GridView.HeroLayerName)!;
        Assert.Same(layer, bm.HeroList[0].Transform.Parent?.Parent);
        BattleField.DockHeroes(w.Layers.Game);
        // cell heroes, projectiles, the big hero drawn over the projectiles (so that its own arrows do not
        // cross its face), then the banners
        Assert.Equal(4, layer.ChildCount);
        Assert.Same(bm.BigHero!.Transform.Parent, layer.GetChild(2));
        Assert.Equal("Bullets", layer.GetChild(1).GameObject.Name);
        Assert.Equal("Fx", layer.GetChild(3).GameObject.Name); // the level banners over everything
    }
}
