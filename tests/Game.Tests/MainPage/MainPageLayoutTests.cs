/*
 * Checks the geometry and legibility of the main page by measuring instead of comparing pictures.
 * Box turns a transform into an axis-aligned rectangle and Overlap compares two of them, while
 * Luminance feeds a contrast ratio between text and background. Start builds the page for a new
 * player over PopupEnv; the last test uses GuideWorld, since the tutorial highlight has to be
 * measured at its later steps.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Guide;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.MainPageLayout;

/// <summary>The main page tells the truth and keeps its pieces apart; the tutorial's highlight stays on screen.</summary>
public sealed class MainPageLayoutTests
{
    /// <summary>
    /// Takes the smallest and largest coordinates over the four corners, so the result does not
    /// depend on the corner order and still encloses a rotated element.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Transform t)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        t.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that share just an edge do not overlap: for x ranges
    /// 0..10 and 10..20, 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// A new player gets no automatic sign-in view over the page. The flag is set before prepare
    /// runs, so a test can still override it.
    /// </summary>
    private static PopupEnv Start(Action<PlayerData>? prepare = null) =>
        PopupEnv.Start(mainPage: true, prepare: p => { p.IsNewPlayer = true; prepare?.Invoke(p); });

    [Fact]
    public void TheHeadButtonShowsThePlayersOwnHead()
    {
        var env = Start(p => p.HeadName = "icon_head_7");
        Assert.Equal("icon_head_7", env.Main!.HeadBtn!.GetComponent<Image>()!.Sprite?.Name);
        // Changing the record alone must be enough; the page has one frame to follow it.
        env.Player.HeadName = "icon_head_3";
        TestLoop.Frames(1);
        Assert.Equal("icon_head_3", env.Main.HeadBtn.GetComponent<Image>()!.Sprite?.Name);
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: the sRGB channels, from 0 to 1, are made linear and
    /// then weighted. Black gives 0 and white gives 1.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    [Fact]
    public void TheDividendLineSaysWhatItIsAndIsReadable()
    {
        var env = Start();
        var rmb = env.Main!.RMB!;
        TestLoop.Frames(2);
        var income = DataManager.Instance!.PublicData.BonusData.OneBuildingYesterdayIncome;
        // The invariant culture fixes the decimal point, so the expected text does not change with
        // the machine's regional settings.
        Assert.Equal(LocalizationManager.GetStringFormat("money_rule", income.ToString(System.Globalization.CultureInfo.InvariantCulture)), rmb.Value);
        // labelled, so that it is not mistaken for the balance's cash value
        var title = rmb.Transform.Parent!.Find("RMBTitle")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(LocalizationManager.GetString("main_dividend_title"), title.Value);
        Assert.Contains("昨日每棵树", title.Value);
        var pill = rmb.Transform.Parent!.GameObject.GetComponent<Image>()!;
        // The contrast below uses the pill's colour alone, which is meaningful only if hardly
        // anything behind it shines through.
        Assert.True(pill.Color.A >= 0.9f, "the pill behind the line is see-through");
        foreach (var t in new[] { rmb, title })
        {
            var (l1, l2) = (Luminance(t.Color), Luminance(pill.Color));
            // The lighter luminance goes on top, so the ratio runs from 1 to 21; white on black
            // gives 1.05 / 0.05 = 21. The limit of 4.5 is the WCAG AA value for normal text.
            var contrast = (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
            Assert.True(contrast >= 4.5, $"{t.GameObject.Name}: contrast {contrast:0.0}:1");
        }
    }

    [Fact]
    public void TheMoneyLabelRisesClearOfTheStageRibbon()
    {
        var env = Start();
        var ribbon = Box(env.Main!.Stage!.Transform.Parent!);
        var jump = env.Main.JumpMoney!;
        env.Main.ShowJumpMoney(123, EGetMoneyType.Merge, false);
        var label = jump.AddValue!.Transform;
        // The label moves, so its box is measured anew on each pass. The loop stops when the label
        // finishes, or after 60 frames at the latest.
        for (var i = 0; i < 60 && jump.Playing; i++)
        {
            Assert.False(Overlap(Box(label), ribbon), "the +N label covers the stage ribbon at frame " + i);
            TestLoop.Frames(1);
        }
    }

    [Fact]
    public void TheCloudDriftsAboveTheRoadAndTheEnergyLineBelowTheBuyButton()
    {
        var env = Start();
        var fx = env.Main!.GameObject.GetComponentInChildren<FxMainView>(true)!;
        var cloud = Box(fx.FX_Cloud!);
        var roadTop = BattleField.RoadPoints.Max(p => p.Y) + 156f; // a boss on the top leg
        Assert.True(cloud.Min.Y >= roadTop, $"cloud bottom {cloud.Min.Y} reaches the enemies (up to {roadTop})");
        var buy = new Vector2(GridView.BuyButtonPosition.X, GridView.BuyButtonPosition.Y);
        // The button's box is built from its centre and half sizes, which makes it 230 wide and
        // 120 high.
        var buyBox = (buy - new Vector2(115, 60), buy + new Vector2(115, 60));
        Assert.False(Overlap(Box(env.Main.LeaveCount!.Transform), buyBox), "the energy line sits over the buy button");
        // The design plane has its origin in the middle of the screen, so the lower edge is at
        // minus half the height.
        Assert.True(Box(env.Main.LeaveCount.Transform).Min.Y >= -Transform.DesignHeight / 2, "the energy line leaves the screen");
    }

    [Fact]
    public void TheTutorialHighlightAndHaloStayOnScreen()
    {
        var w = GuideWorld.Create();
        var half = new Vector2(Transform.DesignWidth / 2, Transform.DesignHeight / 2);
        void OnScreen(Transform t, string what)
        {
            var (min, max) = Box(t);
            Assert.True(min.X >= -half.X && min.Y >= -half.Y && max.X <= half.X && max.Y <= half.Y, $"{what} is cut at the screen edge: {min}..{max}");
        }
        w.ToStep3();
        TestLoop.Frames(2);
        OnScreen(w.Guide.Mask!.Frame!.Transform, "the highlight of step 3");
        w.Drag(w.Item1.GameObject, w.Item2.GameObject);
        TestLoop.Frames(2);
        OnScreen(w.Guide.Mask.Frame.Transform, "the highlight of step 4");
        // The argument true includes inactive images, so a part of the halo that is hidden at this
        // moment is measured too.
        foreach (var g in w.Guide.DrawAni!.GetComponentsInChildren<Image>(true)) OnScreen(g.Transform, "the halo " + g.GameObject.Name);
    }
}
