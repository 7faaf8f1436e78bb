/*
 * Tests the main page against a PopupEnv: automatic sign-in, texts that follow the player record,
 * the floating red pocket, reward flights and money labels, entry buttons, and the differences in
 * audit mode. Start prepares the player record before the page is built, then the tests change the
 * record or click, let TestLoop advance the game, and read the page, the open view or the host's
 * recorded calls. Many tests use a new player, because a returning one who has not signed today
 * gets a sign-in view that would become the current one.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.MainPageTests;

public class MainPageTests
{
    /// <summary>
    /// The flag is set before the test's own prepare runs, so prepare has the last word on the
    /// record. The default is a returning player.
    /// </summary>
    private static PopupEnv Start(bool newPlayer = false, bool audit = false, Action<PlayerData>? prepare = null)
        => PopupEnv.Start(audit, mainPage: true, prepare: p =>
        {
            p.IsNewPlayer = newPlayer;
            prepare?.Invoke(p);
        });

    /// <summary>
    /// Signed days are kept as a list, so emptying it makes today count as unsigned.
    /// </summary>
    private static void NoSignToday(PlayerData p) => p.SignData.SignTimeList.Clear();

    [Fact]
    public void ANewPlayerNeverGetsTheAutomaticSignIn()
    {
        var env = Start(newPlayer: true, prepare: NoSignToday);
        // Today is unsigned, so being new is what holds the view back; three seconds leave room
        // for a delayed opening to show itself.
        TestLoop.Seconds(3f);
        Assert.Null(env.Ui.CurrentUI);
        Assert.False(env.Main!.SignOpenedAutomatically);
    }

    [Fact]
    public void AReturningPlayerGetsTheSignInOncePerRun()
    {
        var env = Start(prepare: NoSignToday);
        // The view is already open when Start returns. After it is closed today is still unsigned,
        // so a later reopening would show that the once-per-run rule is broken.
        Assert.Equal("ui_sign", env.Ui.CurrentUI?.GameObject.Name);
        env.Ui.CloseUI(null);
        TestLoop.Seconds(1f);
        Assert.Null(env.Ui.CurrentUI);
    }

    [Fact]
    public void TheSignInWaitsUntilNoViewIsOpen()
    {
        // Started without the main page, because the other view has to be open before the page
        // exists and can ask for the sign-in.
        var env = PopupEnv.Start(prepare: p => { p.IsNewPlayer = false; NoSignToday(p); });
        env.Ui.ShowUI("ui_task");
        env.Main = MainPage.Build(env.Layers.Hud);
        TestLoop.Seconds(1f);
        Assert.Equal("ui_task", env.Ui.CurrentUI?.GameObject.Name);
        env.Ui.CloseUI(null);
        // The request was held back and not dropped: one frame after the task view closes, the
        // sign-in appears.
        TestLoop.Frames(1);
        Assert.Equal("ui_sign", env.Ui.CurrentUI?.GameObject.Name);
    }

    [Fact]
    public void NoSignInWhenTodayIsSigned()
    {
        // The entry is formatted with the game's own helper and clock, so it matches the form in
        // which the page looks for today.
        var env = Start(prepare: p => p.SignData.SignTimeList.Add(TimeUtils.FormatDate(Services.Clock.Now)));
        TestLoop.Seconds(1f);
        Assert.Null(env.Ui.CurrentUI);
    }

    /// <summary>
    /// The ribbon shows the plain level number, below, at and above 5 alike, and not a stage with a
    /// step.
    /// </summary>
    [Theory]
    [InlineData(12, 12)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    public void TheGameLevelText(int gameLevel, int shown)
    {
        var env = Start(newPlayer: true, prepare: p => p.GameLevel = gameLevel);
        Assert.Equal(LocalizationManager.GetStringFormat("game_level", shown), env.Main!.Stage!.Value);
    }

    [Fact]
    public void Stage3Step2Shows12()
    {
        var env = Start(newPlayer: true, prepare: p => p.GameLevel = 12);
        // The record can split level 12 into stage 3, step 2, yet the label keeps to the undivided
        // 12.
        Assert.Equal(new List<int> { 3, 2 }, env.Player.GetGameLevelStage(12));
        Assert.Contains("12", env.Main!.Stage!.Value);
    }

    [Fact]
    public void TheHeadUpDisplayFollowsTheRecord()
    {
        var env = Start(newPlayer: true);
        // The fields are set without telling the page, which has to notice the new values by
        // itself within the 0.7 seconds below.
        env.Player.Money = 12345;
        env.Player.Gold = 7;
        env.Player.Energy = 3;
        TestLoop.Seconds(0.7f);
        Assert.Equal("12345", env.Main!.Money!.Value);
        Assert.Equal("7", env.Main.Gold!.Value);
        Assert.Equal(LocalizationManager.GetStringFormat("buy_energy", 3, MergeLane.Game.Config.Get<int>("MaxEnergy")), env.Main.LeaveCount!.Value);
    }

    /// <summary>
    /// Nine pockets today still allow a tenth, while ten or more do not, however long the wait. The
    /// last row has a free count but just 10 seconds since the previous pocket, which is too soon.
    /// </summary>
    [Theory]
    [InlineData(9, 61f, true)]
    [InlineData(10, 61f, false)]
    [InlineData(11, 61f, false)]
    [InlineData(0, 10f, false)]
    public void TheFloatingRedPocketKeepsToItsDailyLimitAndCoolDown(int countToday, float secondsSince, bool shown)
    {
        var env = Start(newPlayer: true, prepare: p =>
        {
            p.FlyRedPocketDailyCount = countToday;
            p.FlyRedPocketTime = secondsSince;
        });
        TestLoop.Frames(2);
        Assert.Equal(shown, env.Main!.FlyReward!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFloatingRedPocketIsNeverShownInAuditMode()
    {
        // Ten minutes are far beyond the cool-down, so the wait cannot be the reason for the
        // pocket staying hidden.
        var env = Start(newPlayer: true, audit: true, prepare: p => p.FlyRedPocketTime = 600);
        TestLoop.Frames(2);
        Assert.False(env.Main!.FlyReward!.GameObject.ActiveSelf);
    }

    [Fact]
    public void CollectingTheFloatingRedPocketCountsItAndOpensTheMoneyPopUp()
    {
        // Nine already collected and the cool-down over, so this one is the last of the day.
        var env = Start(newPlayer: true, prepare: p => { p.FlyRedPocketDailyCount = 9; p.FlyRedPocketTime = 100; });
        TestLoop.Frames(2);
        var fly = env.Main!.FlyReward!;
        Assert.True(fly.GameObject.ActiveSelf);
        TestLoop.Seconds(1f); // it moves along its path
        Assert.NotEqual(fly.Points[0], fly.Transform.Position);
        env.Main.FlyButton!.SimulateClick();
        // The second click must do nothing: the count below is 10 and not 11, and a single view is
        // on the stack.
        env.Main.FlyButton!.SimulateClick();
        Assert.False(fly.GameObject.ActiveSelf);
        Assert.Equal(flyReward.state.end, fly.CurrentState);
        Assert.Equal(10, env.Player.FlyRedPocketDailyCount);
        // Collecting restarts the cool-down from zero; the small margin allows for time that has
        // passed since.
        Assert.True(env.Player.FlyRedPocketTime < 0.1f);
        var view = env.View<GetMoneyView>("ui_getmoney");
        Assert.Same(view, env.Ui.CurrentUI);
        Assert.Equal(EGetMoneyType.FlyRed, view.Type);
        Assert.InRange(view.Money, MergeLane.Game.Config.Get("FlyRedPocketMoneyMin", 100), MergeLane.Game.Config.Get("FlyRedPocketMoneyMax", 200));
        Assert.Equal(1, env.Ui.StackCount);
        // the daily limit is reached: it does not come back
        env.Player.FlyRedPocketTime = 1000;
        TestLoop.Frames(2);
        Assert.False(fly.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoFlightsLandAfterHalfASecondAndAThirdReusesACopy()
    {
        var env = Start(newPlayer: true);
        var main = env.Main!;
        var landed = new List<string>();
        // The two starts lie at different distances from the end point, yet both flights must take
        // the same time.
        main.GenerateFlyRed(new Vector3(0, -500, 0), () => landed.Add("long"));
        main.GenerateFlyRed(new Vector3(-200, 560, 0), () => landed.Add("short"));
        Assert.Equal(2, main.FlyRedPool.Count);
        Assert.All(main.FlyRedPool, f => Assert.True(f.Playing));
        // Brackets the landing: nothing has arrived after 27 frames, and both have after 31.
        TestLoop.Frames(27);
        Assert.Empty(landed);
        TestLoop.Frames(4);
        // Sorted by name, because the order in which two flights land on the same frame is of no
        // interest here.
        Assert.Equal(new[] { "long", "short" }, landed.OrderBy(x => x, StringComparer.Ordinal));
        Assert.All(main.FlyRedPool, f => Assert.False(f.Playing));
        Assert.All(main.FlyRedPool, f => Assert.Equal(main.FlyEndPoint!.Position, f.Transform.Position));

        main.GenerateFlyRed(new Vector3(100, 0, 0), () => landed.Add("third"));
        // Both earlier copies have finished, so the third flight takes one of them and the pool
        // stays at two.
        Assert.Equal(2, main.FlyRedPool.Count);
        TestLoop.Frames(31);
        Assert.Contains("third", landed);
    }

    [Fact]
    public void ACopyReusedManyTimesStillLands()
    {
        var env = Start(newPlayer: true);
        var landed = 0;
        for (var i = 0; i < 6; i++)
        {
            env.Main!.GenerateFlyRed(new Vector3(0, -400, 0), () => landed++);
            // A flight needs at most 31 frames, so the copy is free again before the next round
            // and a pool of one is enough. A reused copy that kept its old finished state would
            // miss its callback.
            TestLoop.Frames(32);
        }
        Assert.Equal(6, landed);
        Assert.Single(env.Main!.FlyRedPool);
    }

    [Fact]
    public void InAuditModeAFlightFinishesAtOnceAndNoLabelIsShown()
    {
        var env = Start(newPlayer: true, audit: true);
        var landed = false;
        env.Main!.GenerateFlyRed(Vector3.Zero, () => landed = true);
        // No frame has run since the call, so the callback must have come from inside
        // GenerateFlyRed itself, without a copy from the pool.
        Assert.True(landed);
        Assert.Empty(env.Main.FlyRedPool);
        env.Main.ShowJumpMoney(10, EGetMoneyType.Enemy, true);
        TestLoop.Seconds(2f);
        Assert.False(env.Main.JumpMoney!.Playing);
        // The label was asked to pay, but in audit mode it does not start, and the balance stays
        // at 0.
        Assert.Equal(0, env.Player.Money);
    }

    /// <summary>
    /// The page has one money label, so a new amount cuts the running one short; the money that
    /// label still owed must not be lost.
    /// </summary>
    [Fact]
    public void ASecondLabelPaysTheFirstAtOnce()
    {
        var env = Start(newPlayer: true);
        var main = env.Main!;
        main.ShowJumpMoney(100, EGetMoneyType.Enemy, true);
        TestLoop.Frames(10);
        // Ten frames are in the middle of the animation, and payment comes at its end, so nothing
        // has arrived yet.
        Assert.Equal(0, env.Player.Money);
        main.ShowJumpMoney(40, EGetMoneyType.Merge, false);
        Assert.Equal(100, env.Player.Money);
        Assert.Equal("+40", main.JumpMoney!.AddValue!.Value);
        TestLoop.Seconds(2f);
        // Still 100: the second label was shown with false and adds nothing, and the first is not
        // paid again.
        Assert.Equal(100, env.Player.Money);
        Assert.False(main.JumpMoney.Playing);
    }

    [Fact]
    public void ALabelThatPaysPaysOnceWhenItEnds()
    {
        var env = Start(newPlayer: true);
        env.Main!.ShowJumpMoney(75, EGetMoneyType.Enemy, true);
        TestLoop.Seconds(0.5f);
        // Halfway through nothing is paid; by 1.5 seconds the label has ended, hidden itself and
        // paid its 75 once.
        Assert.Equal(0, env.Player.Money);
        TestLoop.Seconds(1f);
        Assert.Equal(75, env.Player.Money);
        Assert.False(env.Main.JumpMoney!.GameObject.ActiveSelf);
        env.Main.ShowJumpMoney(5, EGetMoneyType.Enemy, false);
        Assert.Equal(75, env.Player.Money);
    }

    /// <summary>
    /// The first value is the name of a public field of MainPage and also the name reported to the
    /// host, so renaming a button field breaks its row at run time and not at compile time.
    /// </summary>
    [Theory]
    [InlineData("BonusBtn", "ui_pig")]
    [InlineData("WithdrawBtn", "ui_withdraw")]
    [InlineData("WithdrawvideoBtn", "ui_withDrawVideo")]
    [InlineData("SevenGoalBtn", "ui_sevengoal")]
    [InlineData("SignBtn", "ui_sign")]
    [InlineData("ExpeditionBtn", "ui_technology")]
    [InlineData("ResearchBtn", "ui_research")]
    [InlineData("WinPhoneBtn", "ui_winPhone")]
    [InlineData("RoleUpgradeBtn", "ui_heroupgrade")]
    [InlineData("TaskBtn", "ui_task")]
    [InlineData("HeadBtn", "ui_usercenter")]
    [InlineData("TreeBtn", "ui_pig")]
    [InlineData("ZhanBuBtn", "ui_zhanbu")]
    [InlineData("AddGoldBtn", "ui_getFreeGold")]
    public void EntryButtonsOpenTheirViews(string button, string view)
    {
        var env = Start(newPlayer: true);
        var btn = (Button)typeof(MergeLane.Game.MainPage).GetField(button)!.GetValue(env.Main)!;
        btn.SimulateClick();
        Assert.Equal(view, env.Ui.CurrentUI?.GameObject.Name);
        // Opening the view is not enough: the click must also be reported, with the button's name
        // as the second argument.
        Assert.Contains(env.Host.Calls, c => c.Method == HostMethods.UIEvent && (string)c.Args[1] == button);
    }

    /// <summary>
    /// The same clicks open views in normal mode; here the buttons exist and accept the click, but
    /// no view may follow.
    /// </summary>
    [Theory]
    [InlineData("WithdrawBtn")]
    [InlineData("HeadBtn")]
    [InlineData("TreeBtn")]
    public void MoneyButtonsAreInertInAuditMode(string button)
    {
        var env = Start(newPlayer: true, audit: true);
        var btn = (Button)typeof(MergeLane.Game.MainPage).GetField(button)!.GetValue(env.Main)!;
        btn.SimulateClick();
        Assert.Null(env.Ui.CurrentUI);
    }

    [Fact]
    public void TheSevenDayButtonAfterTheEventShowsAToast()
    {
        var env = Start(newPlayer: true, prepare: p => p.SevenGoalDatas.IsEnd = true);
        env.Main!.SevenGoalBtn!.SimulateClick();
        Assert.Null(env.Ui.CurrentUI);
        // The toast is the player's sole answer to the click, so its text is checked along with
        // the absence of a view.
        Assert.Equal(LocalizationManager.GetString("seven_end"), TipsView.Instance!.TipsText!.Value);
    }

    [Fact]
    public void BossRewardRemovesTheFirstPendingEntry()
    {
        var env = Start(newPlayer: true, prepare: p => p.BossRedPocketList.AddRange(new[] { 3, 4 }));
        env.Main!.BossDoReward();
        // Entries leave from the front: 3 goes first and 4 remains.
        Assert.Equal(new[] { 4 }, env.Player.BossRedPocketList);
        env.Main.BossDoReward();
        // One call more than there are entries, which shows that an empty list is accepted without
        // an exception.
        env.Main.BossDoReward();
        Assert.Empty(env.Player.BossRedPocketList);
    }

    [Fact]
    public void TheHostIsToldOfTheEntranceAndTheLogin()
    {
        var env = Start(newPlayer: true);
        Assert.Equal(1, env.Host.Count(HostMethods.GameEntrance));
        // Single fails on a missing login and on a repeated one, so it also proves that the host
        // is told once.
        var login = env.Host.Calls.Single(c => c.Method == HostMethods.SDKLogin);
        Assert.Equal(env.Player.GUID, login.Args[0]);
    }

    [Fact]
    public void TheSignRedPointShowsWhileTodayIsNotSigned()
    {
        var env = Start(newPlayer: true, prepare: NoSignToday);
        TestLoop.Frames(8);
        Assert.True(env.Main!.SignRed!.ActiveSelf);
        // The day is signed in the record alone, without opening the sign-in view, so the point
        // must follow the data within the next 8 frames.
        env.Player.SignData.SignTimeList.Add(TimeUtils.FormatDate(Services.Clock.Now));
        TestLoop.Frames(8);
        Assert.False(env.Main.SignRed.ActiveSelf);
    }

    [Fact]
    public void InAuditModeTheLabelsComeFromTheReviewTexts()
    {
        var env = Start(newPlayer: true, audit: true);
        var label = env.Main!.WinPhoneBtn!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(LocalizationManager.GetString("main_winphone"), label.Value);
        // The comparison by key shows where the label comes from; this one checks the wording in
        // the table itself.
        Assert.DoesNotContain("手机", label.Value);
        env.Ui.ShowUI("ui_getmoney", 10, EGetMoneyType.Sign);
        // the pop-up pays at once in review mode; the reward view shows the review wording
        var reward = env.View<RewardView>("ui_reward");
        Assert.DoesNotContain("红包", reward.Des!.Value);
        // Found by its path in the hierarchy, so renaming or moving one of these objects makes the
        // lookup fail.
        var title = reward.Transform.Find("Panel/Title/TitleText")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(LocalizationManager.GetString("reward_title"), title.Value);
    }
}
