/*
 * Checks the two moving decorations of the road, the arrow that travels along the road points and
 * the belt of stripes. Both are plain components on bare game objects, moved only by the frames
 * that TestLoop runs.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Battle;

public class RoadDecorTests
{
    /// <summary>
    /// Five legs run right, down, left, up and right again, so one round shows all four directions.
    /// </summary>
    private static readonly List<Vector3> Road = new()
    {
        new(0, 0, 0), new(100, 0, 0), new(100, -50, 0), new(0, -50, 0), new(0, 20, 0), new(60, 20, 0),
    };

    [Fact]
    public void TheArrowRunsTheSixPointRoadAndStartsOverAfterPointFive()
    {
        GameFixture.Reset();
        var arrow = new GameObject("Arrow").AddComponent<ArrowMove>();
        arrow.Roads = Road;
        arrow.speed = 49f;
        TestLoop.Frames(1);
        Assert.Equal(ArrowMove.Direction.Right, arrow.dir);
        var seen = new HashSet<ArrowMove.Direction>();
        var wrapped = false;
        var last = arrow.tarIndex;
        // The road is 380 units long, which takes about 7.8 seconds at speed 49, well inside the
        // limit of 20 seconds.
        for (var i = 0; i < 60 * 20 && !wrapped; i++)
        {
            TestLoop.Frames(1);
            seen.Add(arrow.dir);
            // After point 5 the arrow is put back on point 0 and aims at point 1, so index 0 is
            // not a target.
            if (last == 5 && arrow.tarIndex == 1) wrapped = true;
            last = arrow.tarIndex;
        }
        Assert.True(wrapped);
        Assert.Equal(Road[0], arrow.Transform.LocalPosition);
        Assert.Equal(4, seen.Count);
        Assert.Equal(0f, arrow.Transform.Rotation);
    }

    [Fact]
    public void AStripePassingTheEndReappearsAtTheStartAndMovesToTheBack()
    {
        GameFixture.Reset();
        var root = new GameObject("Belt");
        var belt = root.AddComponent<ConveyorBelt>();
        belt.stratTrans = new GameObject("Start", root.Transform).Transform;
        belt.EndTrans = new GameObject("End", root.Transform).Transform;
        belt.EndTrans.LocalPosition = new Vector3(100, 0, 0);
        // The stripe starts half a unit before the end, so one frame carries it past.
        var a = new GameObject("a", root.Transform).Transform; a.LocalPosition = new Vector3(99.5f, 0, 0);
        var b = new GameObject("b", root.Transform).Transform; b.LocalPosition = new Vector3(50, 0, 0);
        belt.LineList = new List<Transform> { a, b };
        TestLoop.Frames(1);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.Equal(new[] { b, a }, belt.LineList);
        Assert.True(b.LocalPosition.X > 50);
    }
}
