/*
 * Opens the user centre in a cash-out test environment and checks the balance and profile it
 * shows, its two sound switches and its links to other views. Each test gets the environment and
 * the view from Open, which lets the test edit the player record before the view appears. The
 * switches are checked against the stored settings, the links against the UI stack.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Cashout;

namespace MergeLane.Game.Tests.UserCenter;

[Collection("cashout")]
public class UserCenterTests
{
    /// <summary>
    /// The prepare action runs as part of starting the environment, before ShowUI, so the first
    /// frame already shows its values. The caller owns the returned environment and has to dispose
    /// it.
    /// </summary>
    private static (CashEnv env, UserCenterView view) Open(Action<PlayerData>? prepare = null, params object[] parms)
    {
        var env = CashEnv.Start(prepare);
        env.Ui.ShowUI(UserCenterView.ViewName, parms);
        TestLoop.Frames(1);
        return (env, env.View<UserCenterView>(UserCenterView.ViewName));
    }

    /// <summary>
    /// 10000 units make one yuan, rounded to two decimals without trailing zeros: 123456 / 10000 =
    /// 12.3456 is shown as 12.35, and 15000 as 1.5.
    /// </summary>
    [Theory]
    [InlineData(123456L, "12.35")]
    [InlineData(15000L, "1.5")]
    [InlineData(0L, "0")]
    [InlineData(125000L, "12.5")]
    [InlineData(10000L, "1")]
    public void BalanceInUnitsAndRoundedYuan(long money, string yuan)
    {
        var (env, view) = Open(p => p.Money = money);
        using var _ = env;
        Assert.Equal(money.ToString(), view.Money!.Value);
        Assert.Equal(CashEnv.Text("usercenter_rmb", yuan), view.RMB!.Value);
    }

    [Fact]
    public void ProfileFollowsTheRecordEveryFrame()
    {
        var (env, view) = Open(p => { p.NickName = "游客12345"; p.Id = "987654321"; p.PlayerLevel = 7; });
        using var _ = env;
        Assert.Equal("游客12345", view.Name!.Value);
        Assert.Contains("987654321", view.Id!.Value);
        Assert.Equal("7", view.Lv!.Value);
        // The record is changed directly, with no refresh call on the view, so the new values
        // appear only if the view reads the record again.
        env.Player.PlayerLevel = 8;
        env.Player.Money = 20000;
        TestLoop.Frames(1);
        Assert.Equal(("8", "20000"), (view.Lv.Value, view.Money!.Value));
    }

    [Fact]
    public void MusicOffIsStoredAndShownOnTheNextOpening()
    {
        var (env, view) = Open();
        using var _ = env;
        Assert.True(view.MusicToggle!.IsOn);
        Assert.True(CashEnv.Shown(view.MusicOn));
        view.MusicToggle.OnPointerClick(new MergeLane.Engine.UI.PointerEventData());
        // The stored value is the reverse of the toggle: 1 means music off, and 0, also the
        // fallback here, means on.
        Assert.Equal(1, Services.Settings.GetInt("sound", 0));
        Assert.False(CashEnv.Shown(view.MusicOn));
        env.Ui.CloseUI();
        env.Ui.ShowUI(UserCenterView.ViewName);
        Assert.False(view.MusicToggle.IsOn);
        Assert.True(CashEnv.Shown(view.MusicOff));
        Assert.False(CashEnv.Shown(view.MusicOn));
        // The effects toggle stays on after the reopening, so the music setting has not leaked
        // into it.
        Assert.True(view.EffectToggle!.IsOn);
    }

    [Fact]
    public void EffectsSwitchIsStoredUnderItsOwnKey()
    {
        var (env, view) = Open();
        using var _ = env;
        using var log = new LogCapture();
        // Setting IsOn from code is enough to run the switch's handler; no pointer event is
        // needed.
        view.EffectToggle!.IsOn = false;
        Assert.Equal(1, Services.Settings.GetInt("soundEffect", 0));
        Assert.Equal(0, Services.Settings.GetInt("sound", 0));
        Assert.True(CashEnv.Shown(view.EffectOff));
        Assert.True(log.Has("点击了音效按钮False"));
    }

    [Fact]
    public void ParametersMakeNoDifference()
    {
        // ShowUI gets values of unrelated types, and the view must open as if it had been given
        // none.
        var (env, view) = Open(p => p.Money = 50, "x", 3, new object());
        using var _ = env;
        Assert.Equal("50", view.Money!.Value);
    }

    [Theory]
    [InlineData("WithDrawBtn", "ui_withdraw")]
    [InlineData("HandBookBtn", "ui_pig")]
    public void LinksOpenTheirViews(string button, string target)
    {
        var (env, view) = Open();
        using var _ = env;
        var btn = button == "WithDrawBtn" ? view.WithDrawBtn! : view.HandBookBtn!;
        btn.SimulateClick();
        Assert.Equal(target, env.Ui.CurrentUI!.GameObject.Name);
        // The link put its view on top of the user centre, so one close leads back here and
        // closing the user centre as well leaves nothing showing.
        env.Ui.CloseUI();
        Assert.Equal(UserCenterView.ViewName, env.Ui.CurrentUI!.GameObject.Name);
        view.CloseBtn!.SimulateClick();
        Assert.Null(env.Ui.CurrentUI);
    }
}
