/*
 * Checks which cell a pointer drag belongs to, driving the input and the event system one frame at
 * a time instead of calling the grid's handlers. Tests build a GridWorld, fill cells, then press,
 * move and release the pointer, or let a ScriptPlayer do the same. The order matters: the first
 * held position picks the hero, and the release decides the drop.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game.Tests.Grid;

/// <summary>Drags on the grid through the pointer and the event system, as a mouse or a script makes them.</summary>
public class GridDragOriginTests
{
    private static Vector2 At(PackageItem cell) => cell.Transform.TransformPoint(cell.Transform.Rect.Center);

    private static void Pointer(Vector2 p, bool held)
    {
        // A frame runs after each position, so that every call is seen as a separate pointer
        // movement.
        Input.SetPointer(p, held, Screen.DesignToScreen(p));
        TestLoop.Frames(1);
    }

    [Fact]
    public void AFlickWhoseFirstMoveLandsOnTheNeighbourMovesThePressedHero()
    {
        var w = GridWorld.Create();
        w.Put(0, 3);
        w.Put(1, 5);
        Pointer(At(w.Cell(0)), true);
        Pointer(At(w.Cell(1)), true); // the first movement is already over the neighbour
        Pointer(At(w.Cell(7)), true);
        Pointer(At(w.Cell(7)), false);
        // Cell 7 must receive level 3. Had the drag started from the cell under the first
        // movement, level 5 would have landed there.
        Assert.Equal(ItemType.Cell, w.Cell(0).CurrentType);
        Assert.Equal(5, w.Cell(1).Level);
        Assert.Equal(3, w.Cell(7).Level);
    }

    [Fact]
    public void AFirstMoveIntoTheGapBetweenCellsKeepsTheDragAndItsMerge()
    {
        var w = GridWorld.Create();
        w.Player.Level = 10;
        w.Put(0, 2);
        w.Put(2, 2);
        var gap = (At(w.Cell(0)) + At(w.Cell(5))) / 2; // between two rows
        Assert.NotEqual("cell", EventSystem.Instance.Raycast(gap).Tag);
        Pointer(At(w.Cell(0)), true);
        Pointer(gap, true);
        Pointer(At(w.Cell(2)), true);
        Pointer(At(w.Cell(2)), false);
        TestLoop.Seconds(0.35f);
        Assert.Equal(ItemType.Cell, w.Cell(0).CurrentType);
        Assert.Equal(3, w.Cell(2).Level);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 14)]
    [InlineData(14, 0)]
    [InlineData(4, 10)]
    public void TheScriptStepDragWorksForAnyTwoCells(int from, int to)
    {
        var w = GridWorld.Create();
        w.Put(from, 4);
        var script = Script.Parse($"drag Grid/{from} Grid/{to}\nwait frames 2\n");
        var player = new ScriptPlayer(script);
        // The limit of 30 frames turns a stuck script into a failed assertion below instead of an
        // endless loop.
        for (var i = 0; i < 30 && player.BeforeFrame() == ScriptState.Running; i++) TestLoop.Frames(1);
        Assert.Equal(ScriptState.Finished, player.State);
        Assert.Equal(ItemType.Cell, w.Cell(from).CurrentType);
        Assert.Equal(4, w.Cell(to).Level);
    }
}
