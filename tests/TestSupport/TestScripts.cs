namespace MergeLane.TestSupport;

/// <summary>Steps of input scripts that several tests play.</summary>
public static class TestScripts
{
    /// <summary>From the start button's press into the main scene and through the tutorial: two buys, the merge of
    /// the two heroes, the draw (which opens the withdrawal pop-up).</summary>
    public const string Tutorial = """
        wait for MainPage 30
        wait seconds 2
        click GuideBuyBtn
        wait seconds 0.5
        click GuideBuyBtn
        wait seconds 0.5
        drag GuideItem1 GuideItem2
        wait seconds 1.5
        click GuideDrawBtn
        """;

    /// <summary>After <see cref="Tutorial"/>: the withdrawal pop-up closed, then one buy on the main page.</summary>
    public const string CloseWithdrawalAndBuy = """
        wait seconds 1
        click ui_withdraw/Panel/CloseBtn
        wait seconds 1
        click BuyBtn
        """;
}
