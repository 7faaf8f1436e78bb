/*
 * Runs each pop-up in Cases through three scripts: repeated clicks and answers, a close before the
 * answer, and a failed video. A Case holds what differs between pop-ups, namely how to open one,
 * find its buttons, read the balance and know the sum due. Open starts a new environment, notes
 * the balance and shows the view; the test then presses the button and plays the host's part
 * through env.Host.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>
/// Every pop-up that pays after a rewarded video pays exactly once per press: a double click in one frame asks
/// for one video, a host that answers twice pays once, and a pop-up closed before the answer pays nothing.
/// </summary>
public class RewardPayOnceTests
{
    /// <summary>
    /// Get and Close are functions because the view exists only after Open has shown it. Paid is
    /// one so that amounts from Config are read during the test and not when the static array is
    /// built.
    /// </summary>
    public sealed record Case(string Name, string View, object[] Parms, Func<UIBase, Button?> Get, Func<UIBase, Button?> Close,
        Func<PlayerData, long> Value, Func<long> Paid, Action<PlayerData>? Prepare = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Two amounts follow from their input: 499 doubled is 998, and the boss pocket pays 321, the
    /// first queued value, not the sum of 361.
    /// </summary>
    private static readonly Case[] Cases =
    {
        new("money 500 by advert", "ui_getmoney", new object[] { 500, EGetMoneyType.Sign },
            v => ((GetMoneyView)v).AdGetBtn, v => ((GetMoneyView)v).CloseBtn, p => p.Money, () => 500),
        new("money 499 doubled", "ui_getmoney", new object[] { 499, EGetMoneyType.FlyRed },
            v => ((GetMoneyView)v).AdDoubleGetBtn, v => ((GetMoneyView)v).CloseBtn, p => p.Money, () => 998),
        new("boss red pocket", "ui_getbossmoney", Array.Empty<object>(),
            v => ((BossGetMoneyView)v).GetMoneyButton, v => ((BossGetMoneyView)v).CloseButton, p => p.Money, () => 321,
            p => p.BossRedPocketList.AddRange(new[] { 321, 40 })),
        new("free energy", "ui_getFreeEnergy", Array.Empty<object>(),
            v => ((GetFreeEnergyView)v).SureBtn, v => ((GetFreeEnergyView)v).CloseBtn, p => p.Energy,
            () => MergeLane.Game.Config.Get<int>("FreeEnergyCount")),
        new("free gold", "ui_getFreeGold", Array.Empty<object>(),
            v => ((GetFreeGold)v).SureBtn, v => ((GetFreeGold)v).CloseBtn, p => p.Gold,
            () => MergeLane.Game.Config.Get<int>("FreeGold")),
        new("advert reward energy", "ui_adreward", new object[] { ERewardType.Energy, 9, "" },
            v => ((AdRewardView)v).AdSureButton, v => ((AdRewardView)v).CloseBtn, p => p.Energy, () => 9),
    };

    /// <summary>
    /// Only the name is handed to the theory, and Open finds the case by it. Names must be unique,
    /// since First would take the earlier of two.
    /// </summary>
    public static IEnumerable<object[]> All() => Cases.Select(c => new object[] { c.Name });

    private static (PopupEnv env, UIBase view, Case c, long before) Open(string name)
    {
        var env = PopupEnv.Start();
        var c = Cases.First(x => x.Name == name);
        c.Prepare?.Invoke(env.Player);
        // Read after the preparation but before the view opens, so a payment made by merely
        // opening it would also fail the tests.
        var before = c.Value(env.Player);
        env.Ui.ShowUI(c.View, c.Parms);
        var view = env.Ui.GetView(c.View)!;
        TestLoop.Seconds(2.6f); // past every reveal delay
        return (env, view, c, before);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void ADoubleClickAndADoubleAnswerPayOnce(string name)
    {
        var (env, view, c, before) = Open(name);
        var get = c.Get(view)!;
        get.SimulateClick();
        get.SimulateClick(); // same frame
        Assert.Equal(1, env.Host.Count(HostMethods.PlayVideoAd));
        // The press alone must leave the balance as it was; payment waits for the host's answer.
        Assert.Equal(before, c.Value(env.Player));
        env.Host.VideoWatched();
        env.Host.VideoWatched(); // the host answers twice
        TestLoop.Frames(2);
        Assert.Equal(before + c.Paid(), c.Value(env.Player));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void ClosedBeforeTheAnswerPaysNothing(string name)
    {
        var (env, view, c, before) = Open(name);
        c.Get(view)!.SimulateClick();
        var close = c.Close(view);
        Assert.True(close != null && close.GameObject.ActiveInHierarchy, "the close button shows after the delay");
        close!.SimulateClick();
        Assert.False(view.GameObject.ActiveSelf);
        env.Host.VideoWatched(); // a late answer
        TestLoop.Frames(2);
        Assert.Equal(before, c.Value(env.Player));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void AFailedVideoKeepsThePopUpOpenAndUnpaid(string name)
    {
        var (env, view, c, before) = Open(name);
        c.Get(view)!.SimulateClick();
        env.Host.VideoFailed();
        TestLoop.Frames(2);
        Assert.Equal(before, c.Value(env.Player));
        // The same instance must still be on top, so closing it and showing another view would not
        // pass.
        Assert.Same(view, env.Ui.CurrentUI);
    }
}
