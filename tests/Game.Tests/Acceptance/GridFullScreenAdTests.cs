using MergeLane.Engine;
using MergeLane.Game.Tests.Grid;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>The grid's full-screen advert chances: a percent of the player-level row, rolled on every buy click
/// (even one that buys nothing) and on every merge.</summary>
public class GridFullScreenAdTests
{
    private static (GridWorld w, FakeHost host) World(int buyRate, int mergeRate, int energy)
    {
        var host = new FakeHost();
        var w = GridWorld.Create(setup: p => { p.Level = 3; p.Energy = energy; }, battle: false);
        SDKManager.CurrentActivity = host;
        new GameObject("Services").AddComponent<SDKManager>();
        var row = TableManager.GetTable<HeroTbl>()!.GetConfig(3)!;
        row.BuyFSAdRate = buyRate;
        row.MergeFSAdPro = mergeRate;
        return (w, host);
    }

    [Theory]
    [InlineData(100, 10, 1)]
    [InlineData(100, 0, 1)] // no energy: nothing is bought, the advert still shows
    [InlineData(0, 10, 0)]
    public void EveryBuyClickRollsTheBuyRate(int rate, int energy, int adverts)
    {
        var (w, host) = World(rate, 0, energy);
        w.Grid.OnClickBuyBtn();
        Assert.Equal(adverts, host.Count(HostMethods.PlayFullScreen));
    }

    [Fact]
    public void AClickOnAFullGridStillRollsTheBuyRate()
    {
        var (w, host) = World(100, 0, 10);
        // Filling each cell leaves no room to buy, so the click opens one tip view, and the roll
        // must still happen.
        for (var i = 0; i < w.Grid.Cells.Count; i++) w.Put(i, 1);
        w.Grid.OnClickBuyBtn();
        Assert.Equal(1, host.Count(HostMethods.PlayFullScreen));
        Assert.Single(w.Opened("ui_tipsView"));
    }

    [Theory]
    [InlineData(100, 1)]
    [InlineData(0, 0)]
    public void EveryMergeRollsTheMergeRate(int rate, int adverts)
    {
        var (w, host) = World(0, rate, 0);
        w.Put(0, 1);
        w.Put(1, 1);
        w.Drag(0, 1);
        TestLoop.Seconds(1f); // the merge effect
        Assert.Equal(2, w.Cell(1).Level);
        Assert.Equal(adverts, host.Count(HostMethods.PlayFullScreen));
    }
}
