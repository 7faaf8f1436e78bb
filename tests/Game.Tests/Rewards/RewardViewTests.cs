/*
 * Checks the reward view ui_reward: its icon, text and number for each kind of reward, the pieces
 * it marks or pays out, and the timing of its adverts and buttons. Tests open it directly with a
 * kind, an amount and sometimes a flag saying that an advert was just watched. The view displays
 * money that its opener has already paid, so opening or closing it leaves Player.Money alone; an
 * already owned piece is the exception. The confirm button unlocks after a delay, which is why
 * tests wait 2.6 seconds before clicking it.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Rewards;

public class RewardViewTests
{
    /// <summary>
    /// Money is the kind tested both ways: audit mode swaps its icon but keeps its text. Expected
    /// texts are looked up by key, so rewording a message does not break the test.
    /// </summary>
    [Theory]
    [InlineData(ERewardType.Energy, false, "ui_icon_ft", "message_des_energy")]
    [InlineData(ERewardType.Money, false, "ui_icon_hb_1", "message_des_money")]
    [InlineData(ERewardType.Money, true, "ui_icon_zs", "message_des_money")]
    [InlineData(ERewardType.MaxLevel, false, "ui_icon_ft", "message_des_maxLevel")]
    [InlineData(ERewardType.WinPhone_PhoneChip, false, "ui_icon_sj", "message_des_phoneChip")]
    [InlineData(ERewardType.WinPhone_MoneyChip, false, "ui_icon_hb_1", "message_des_moneyChip")]
    [InlineData(ERewardType.Gold, false, "ui_icon_jb", "message_des_gold")]
    [InlineData(ERewardType.LZ_5, false, "ui_icon_hl_5", "message_des_lz")]
    public void IconAndTextByKind(ERewardType kind, bool audit, string sprite, string key)
    {
        var env = PopupEnv.Start(audit);
        env.Ui.ShowUI("ui_reward", kind, 42);
        var view = env.View<RewardView>("ui_reward");
        Assert.Equal(sprite, view.ItemIcon!.Sprite?.Name);
        Assert.Equal(LocalizationManager.GetString(key), view.Des!.Value);
        Assert.Equal("42", view.Num!.Value);
    }

    [Fact]
    public void AnOwnedPiecePays1000EachTimeItIsShown()
    {
        var env = PopupEnv.Start();
        // LZ_3 corresponds to the piece with id 3. Marking it owned beforehand sends the view down
        // the paying path.
        env.Player.WinPhoneData.LZList.First(p => p.id == 3).isget = true;
        env.Ui.ShowUI("ui_reward", ERewardType.LZ_3, 1);
        var view = env.View<RewardView>("ui_reward");
        Assert.Equal(1000, env.Player.Money);
        Assert.True(PopupEnv.Shown(view.Mes));
        Assert.Equal(LocalizationManager.GetStringFormat("more_lz", 1000), view.Mes!.Value);

        // Opening another view on top and closing it shows the reward view a second time, which
        // pays again: 1000 + 1000 = 2000.
        env.Ui.ShowUI("ui_tipsView", "x");
        env.Ui.CloseUI(null); // the reward view opens again with its parameters
        Assert.Equal(2000, env.Player.Money);
    }

    /// <summary>
    /// The first time a piece is shown it is only recorded as owned, and the message about the
    /// payout stays hidden.
    /// </summary>
    [Fact]
    public void ANewPieceIsMarkedOwnedWithoutPay()
    {
        var env = PopupEnv.Start();
        env.Ui.ShowUI("ui_reward", ERewardType.LZ_3, 1);
        var view = env.View<RewardView>("ui_reward");
        Assert.Equal(0, env.Player.Money);
        Assert.False(PopupEnv.Shown(view.Mes));
        Assert.True(env.Player.WinPhoneData.LZList.First(p => p.id == 3).isget);
    }

    [Fact]
    public void AnUnknownKindShowsNothingOfAnEarlierOpeningAndLogsIt()
    {
        var env = PopupEnv.Start();
        // Fills the icon, text and number first, so that leftovers would be noticed when the
        // unknown kind reuses the view.
        env.Ui.ShowUI("ui_reward", ERewardType.Gold, 100);
        env.Ui.CloseUI(null);
        using var log = new LogCapture();
        env.Ui.ShowUI("ui_reward", (ERewardType)99, 5);
        var view = env.View<RewardView>("ui_reward");
        Assert.Equal("", view.Des!.Value);
        Assert.Equal("", view.Num!.Value);
        Assert.False(PopupEnv.Shown(view.ItemIcon));
        Assert.True(log.Has("no icon and text for a reward of kind 99"));
        // a known kind afterwards shows its icon again
        env.Ui.CloseUI(null);
        // The unknown kind hid the icon object, so a known kind has to switch it on again as well
        // as set the sprite.
        env.Ui.ShowUI("ui_reward", ERewardType.Energy, 3);
        Assert.True(PopupEnv.Shown(view.ItemIcon));
        Assert.Equal("ui_icon_ft", view.ItemIcon!.Sprite?.Name);
    }

    [Fact]
    public void ClosingBeforeTheInterstitialDelayCancelsIt()
    {
        var env = PopupEnv.Start();
        PopupEnv.SetConfig("RewardViewInteractionAdPro", "1");
        PopupEnv.SetConfig("RewardViewInteractionAdDelaySeconds", "4");
        env.Ui.ShowUI("ui_reward", ERewardType.Energy, 3);
        var view = env.View<RewardView>("ui_reward");
        Assert.True(view.InterstitialPending);
        // Long enough to unlock the confirm button, yet short of the 4 second interstitial delay.
        TestLoop.Seconds(2.6f);
        view.SureButton!.SimulateClick();
        // Brings the total to 5.6 seconds, past the point where an interstitial that was not
        // cancelled would have run.
        TestLoop.Seconds(3f);
        Assert.Equal(0, env.Host.Count(HostMethods.ShowInteractionAd));
        Assert.False(view.InterstitialPending);
    }

    /// <summary>
    /// Both rows wait 1.2 seconds against a delay of 1, so the flag passed as the last value is the
    /// only difference.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheInterstitialRunsAfterItsDelayUnlessAnAdvertWasJustWatched(bool advertWatched, int interstitials)
    {
        var env = PopupEnv.Start();
        PopupEnv.SetConfig("RewardViewInteractionAdPro", "1");
        PopupEnv.SetConfig("RewardViewInteractionAdDelaySeconds", "1");
        env.Ui.ShowUI("ui_reward", ERewardType.Energy, 3, advertWatched);
        TestLoop.Seconds(1.2f);
        Assert.Equal(interstitials, env.Host.Count(HostMethods.ShowInteractionAd));
    }

    /// <summary>
    /// The feed advert is requested on opening, while the confirm button is locked and the close
    /// button hidden. Both become available together after the delay.
    /// </summary>
    [Fact]
    public void TheConfirmButtonIsLockedUntilTheFeedAdvertDelay()
    {
        var env = PopupEnv.Start();
        env.Ui.ShowUI("ui_reward", ERewardType.Energy, 3);
        var view = env.View<RewardView>("ui_reward");
        Assert.False(view.SureButton!.Interactable);
        Assert.False(PopupEnv.Shown(view.CloseBtn));
        Assert.Equal(1, env.Host.Count(HostMethods.ShowFeedAd));
        TestLoop.Seconds(2.6f);
        Assert.True(view.SureButton.Interactable);
        Assert.True(PopupEnv.Shown(view.CloseBtn));
    }

    [Fact]
    public void ClosingAMoneyRewardShowsTheLabelWithoutPaying()
    {
        // The jumping label belongs to the main page, which Start builds only on request.
        var env = PopupEnv.Start(mainPage: true);
        env.Ui.ShowUI("ui_reward", ERewardType.Money, 250);
        TestLoop.Seconds(2.6f);
        env.View<RewardView>("ui_reward").SureButton!.SimulateClick();
        Assert.Null(env.Ui.CurrentUI);
        Assert.True(env.Main!.JumpMoney!.Playing);
        Assert.Equal("+250", env.Main.JumpMoney.AddValue!.Value);
        TestLoop.Seconds(2f);
        Assert.False(env.Main.JumpMoney.Playing);
        // The label is only a display: +250 has been shown and the balance is still 0, because
        // whoever opens the view has to pay.
        Assert.Equal(0, env.Player.Money);
    }
}
