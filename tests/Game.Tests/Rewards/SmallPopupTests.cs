/*
 * Covers the smaller reward pop-ups: boss red pocket, free energy, free gold, advert reward and
 * item list. The tests share one pattern: note the balances, open the view with its positional
 * values, wait until its buttons unlock, click, and answer the video through the fake host. They
 * check that payment follows a watched video where one is required, that repeated clicks or
 * answers pay once, and that a failed or closed pop-up pays nothing. Balances are compared with
 * values noted earlier wherever the player may start with some gold or energy.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Rewards;

public class SmallPopupTests
{
    /// <summary>
    /// Closing is no refusal: both entries stay in the list in their order, so the red pocket can
    /// be offered again.
    /// </summary>
    [Fact]
    public void TheBossRedPocketStaysPendingWhenClosed()
    {
        var env = PopupEnv.Start(prepare: p => p.BossRedPocketList.AddRange(new[] { 321, 50 }));
        env.Ui.ShowUI("ui_getbossmoney");
        var view = env.View<BossGetMoneyView>("ui_getbossmoney");
        Assert.False(PopupEnv.Shown(view.CloseButton));
        // The close button comes a little sooner here than in the other pop-ups, where the tests
        // wait 2.6 seconds.
        TestLoop.Seconds(2.1f);
        Assert.True(PopupEnv.Shown(view.CloseButton));
        view.CloseButton!.SimulateClick();
        Assert.Null(env.Ui.CurrentUI);
        Assert.Equal(0, env.Player.Money);
        Assert.Equal(new[] { 321, 50 }, env.Player.BossRedPocketList);
    }

    [Fact]
    public void TheBossRedPocketPaysTheFirstEntryAfterAVideo()
    {
        // Two entries show that only the first is taken: 321 is paid and 50 remains.
        var env = PopupEnv.Start(prepare: p => p.BossRedPocketList.AddRange(new[] { 321, 50 }));
        env.Ui.ShowUI("ui_getbossmoney");
        var view = env.View<BossGetMoneyView>("ui_getbossmoney");
        // No wait is needed, since the boss view's get button works as soon as the view opens.
        view.GetMoneyButton!.SimulateClick();
        Assert.Equal((int)AdType.Boss, env.Host.Calls.Last(c => c.Method == HostMethods.PlayVideoAd).Args[0]);
        env.Host.VideoFailed();
        // The entry must survive a failed video, or the player would lose it without being paid.
        Assert.Equal(new[] { 321, 50 }, env.Player.BossRedPocketList);
        PopupEnv.CoolDown();
        view.GetMoneyButton!.SimulateClick();
        env.Host.VideoWatched();
        // A repeated answer must not go on to the next entry, which would bring the money to 371
        // and empty the list.
        env.Host.VideoWatched();
        Assert.Equal(321, env.Player.Money);
        Assert.Equal(new[] { 50 }, env.Player.BossRedPocketList);
        Assert.Equal("ui_reward", env.Ui.CurrentUI?.GameObject.Name);
    }

    /// <summary>
    /// An empty list stops the click before the request, so no one watches a video for nothing.
    /// </summary>
    [Fact]
    public void TheBossButtonDoesNothingWithoutAPendingRedPocket()
    {
        var env = PopupEnv.Start();
        env.Ui.ShowUI("ui_getbossmoney");
        env.View<BossGetMoneyView>("ui_getbossmoney").GetMoneyButton!.SimulateClick();
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
    }

    /// <summary>
    /// Opened without values, the view takes its amount from the FreeEnergyCount setting and
    /// requires a video. Reading the setting here too keeps the test valid when the table changes.
    /// </summary>
    [Fact]
    public void FreeEnergyByVideoPaysTheConfiguredAmountAndCountsTheTask()
    {
        var env = PopupEnv.Start();
        var energy = env.Player.Energy;
        env.Ui.ShowUI("ui_getFreeEnergy");
        var view = env.View<GetFreeEnergyView>("ui_getFreeEnergy");
        Assert.Equal(MergeLane.Game.Config.Get<int>("FreeEnergyCount").ToString(), view.Count!.Value);
        TestLoop.Seconds(2.6f);
        view.SureBtn!.SimulateClick();
        Assert.Equal((int)AdType.FreeEnergy, env.Host.Calls.Last(c => c.Method == HostMethods.PlayVideoAd).Args[0]);
        env.Host.VideoWatched();
        Assert.Equal(energy + MergeLane.Game.Config.Get<int>("FreeEnergyCount"), env.Player.Energy);
        Assert.Null(env.Ui.CurrentUI);
    }

    [Fact]
    public void FreeEnergyWithFourValuesPaysAtOnceAndRunsTheTechAction()
    {
        var env = PopupEnv.Start();
        var energy = env.Player.Energy;
        var got = 0;
        // Given four values, the view pays the passed 7 in place of the configured amount, needs
        // no video, and runs the action once it is collected.
        env.Ui.ShowUI("ui_getFreeEnergy", true, 7, false, (Action)(() => got++));
        var view = env.View<GetFreeEnergyView>("ui_getFreeEnergy");
        Assert.Equal("恭喜获得能量", view.Des!.Value);
        TestLoop.Seconds(2.6f);
        view.SureBtn!.SimulateClick();
        // A second payment would add 14 and run the action twice.
        view.SureBtn!.SimulateClick();
        Assert.Equal(energy + 7, env.Player.Energy);
        Assert.Equal(1, got);
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
    }

    [Fact]
    public void FreeGoldPaysAfterTheVideoOnly()
    {
        var env = PopupEnv.Start();
        var gold = env.Player.Gold;
        env.Ui.ShowUI("ui_getFreeGold");
        var view = env.View<GetFreeGold>("ui_getFreeGold");
        TestLoop.Seconds(2.6f);
        view.SureBtn!.SimulateClick();
        env.Host.VideoFailed();
        Assert.Equal(gold, env.Player.Gold);
        Assert.Same(view, env.Ui.CurrentUI);
        // The retry waits for the cool-down of the failed video before clicking again.
        PopupEnv.CoolDown();
        view.SureBtn!.SimulateClick();
        env.Host.VideoWatched();
        Assert.Equal(gold + MergeLane.Game.Config.Get<int>("FreeGold"), env.Player.Gold);
    }

    [Fact]
    public void AdvertRewardPaysEnergyAndOpensTheRewardView()
    {
        var env = PopupEnv.Start();
        var energy = env.Player.Energy;
        // The view uses only the kind and the amount; an extra third value must do no harm.
        env.Ui.ShowUI("ui_adreward", ERewardType.Energy, 9, "ignored");
        var view = env.View<AdRewardView>("ui_adreward");
        TestLoop.Seconds(2.6f);
        view.AdSureButton!.SimulateClick();
        env.Host.VideoWatched();
        Assert.Equal(energy + 9, env.Player.Energy);
        var reward = env.View<RewardView>("ui_reward");
        Assert.Same(reward, env.Ui.CurrentUI);
        Assert.Equal(9, reward.Amount);
        // an advert was just watched: no interstitial is rolled
        Assert.False(reward.InterstitialPending);
    }

    [Theory]
    [InlineData(ERewardType.Gold, "ui_icon_jb", "message_des_gold")]
    [InlineData(ERewardType.Energy, "ui_icon_ft", "message_des_energy")]
    public void AdvertRewardShowsTheIconAmountAndTextOfWhatItPays(ERewardType kind, string sprite, string key)
    {
        var env = PopupEnv.Start();
        // an earlier opening of another kind leaves nothing behind
        env.Ui.ShowUI("ui_adreward", kind == ERewardType.Gold ? ERewardType.Energy : ERewardType.Gold, 7);
        // Closing puts the view away with the other kind's icon, number and text still set, so the
        // next opening has to replace them all.
        env.Ui.CloseUI(null);
        // Noted after the first opening, so the comparison covers only the second one.
        var (gold, energy) = (env.Player.Gold, env.Player.Energy);
        env.Ui.ShowUI("ui_adreward", kind, 100);
        var view = env.View<AdRewardView>("ui_adreward");
        Assert.Equal(sprite, view.ItemIcon!.Sprite?.Name);
        Assert.True(PopupEnv.Shown(view.ItemIcon));
        Assert.Equal("100", view.Num!.Value);
        Assert.Equal(LocalizationManager.GetString(key), view.Des!.Value);
        TestLoop.Seconds(2.6f);
        view.AdSureButton!.SimulateClick();
        env.Host.VideoWatched();
        // Checking both balances catches payment in the wrong currency: for Gold, gold rises by
        // 100 and energy by 0.
        Assert.Equal(gold + (kind == ERewardType.Gold ? 100 : 0), env.Player.Gold);
        Assert.Equal(energy + (kind == ERewardType.Energy ? 100 : 0), env.Player.Energy);
        var reward = env.View<RewardView>("ui_reward");
        Assert.Equal(sprite, reward.ItemIcon!.Sprite?.Name);
        Assert.Equal("100", reward.Num!.Value);
    }

    /// <summary>
    /// Money is a kind this view does not pay. Even after a watched video the balance stays as it
    /// was and no reward view opens.
    /// </summary>
    [Fact]
    public void AdvertRewardOfAKindItCannotPayShowsAndPaysNothing()
    {
        var env = PopupEnv.Start();
        var money = env.Player.Money;
        env.Ui.ShowUI("ui_adreward", ERewardType.Money, 100);
        var view = env.View<AdRewardView>("ui_adreward");
        Assert.False(PopupEnv.Shown(view.ItemIcon));
        Assert.Equal("", view.Num!.Value);
        TestLoop.Seconds(2.6f);
        view.AdSureButton!.SimulateClick();
        env.Host.VideoWatched();
        Assert.Equal(money, env.Player.Money);
        Assert.NotSame(env.View<RewardView>("ui_reward"), env.Ui.CurrentUI);
    }

    [Fact]
    public void AClosedVideoSaysItWasNotFinished()
    {
        var env = PopupEnv.Start();
        env.Ui.ShowUI("ui_adreward", ERewardType.Gold, 100);
        TestLoop.Seconds(2.6f);
        env.View<AdRewardView>("ui_adreward").AdSureButton!.SimulateClick();
        env.Host.VideoFailed(); // the stand-in sends the same empty answer for a closed video
        Assert.Contains("未看完", TipsView.Instance!.CurrentText);
    }

    /// <summary>
    /// Each row holds the mode, then the expected videos and interstitials: mode 0 runs no advert,
    /// mode 2 one interstitial and mode 1 one video.
    /// </summary>
    public static IEnumerable<object[]> ItemLists()
    {
        yield return new object[] { 0, 0, 0 };
        yield return new object[] { 2, 0, 1 };
        yield return new object[] { 1, 1, 0 };
    }

    [Theory]
    [MemberData(nameof(ItemLists))]
    public void ItemListPaysEveryRowOnceAndRunsTheBackAction(int mode, int videos, int interstitials)
    {
        var env = PopupEnv.Start();
        var (gold, energy) = (env.Player.Gold, env.Player.Energy);
        var backs = 0;
        // The id decides what a row pays: 1 is gold, 2 energy and 3 money. The three amounts
        // differ, so a mix-up would show in the balances.
        var items = new List<Item>
        {
            new() { id = 1, num = 5, icon = "ui_icon_spb" },
            new() { id = 2, num = 6, icon = "ui_icon_ft" },
            new() { id = 3, num = 700, icon = "ui_icon_hb_1" },
        };
        // Values go by position; the last two are the back action and the flag that allows a close
        // button.
        env.Ui.ShowUI(GetItemList.ViewName, "ui_text_gxhd", items, mode, "a", "b", (Action)(() => backs++), true);
        var view = env.View<GetItemList>(GetItemList.ViewName);
        Assert.Equal(3, view.RowCount);
        TestLoop.Seconds(2.6f);
        view.SureButton!.SimulateClick();
        view.SureButton!.SimulateClick();
        // Only the video mode waits for the host; in the other modes the click alone has to pay.
        if (videos > 0) env.Host.VideoWatched();
        Assert.Equal(videos, env.Host.Count(HostMethods.PlayVideoAd));
        Assert.Equal(interstitials, env.Host.Count(HostMethods.ShowInteractionAd));
        Assert.Equal(gold + 5, env.Player.Gold);
        Assert.Equal(energy + 6, env.Player.Energy);
        Assert.Equal(700, env.Player.Money);
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// An empty list and a null back action are accepted here. The confirm button unlocks after the
    /// delay, which shows that the close button is hidden because of the flag and not because it is
    /// too early.
    /// </summary>
    [Fact]
    public void ItemListWithoutCloseFlagKeepsTheCloseButtonHidden()
    {
        var env = PopupEnv.Start();
        env.Ui.ShowUI(GetItemList.ViewName, "ui_text_gxhd", new List<Item>(), 0, "", "", null!, false);
        var view = env.View<GetItemList>(GetItemList.ViewName);
        TestLoop.Seconds(2.6f);
        Assert.True(view.SureButton!.Interactable);
        Assert.False(PopupEnv.Shown(view.CloseBtn));
    }
}
