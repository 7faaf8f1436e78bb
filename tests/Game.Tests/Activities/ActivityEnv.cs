using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities;

/// <summary>Helpers for driving the activity screens through the money pop-up and the toast line.</summary>
public static class ActivityEnv
{
    /// <summary>The main scene on <paramref name="now"/>, with a loaded (new) player record.</summary>
    public static PopupEnv Start(DateTime? now = null, bool audit = false, Action<PlayerData>? prepare = null)
    {
        var env = PopupEnv.Start(audit, prepare: prepare);
        if (now != null) env.Clock.Set(now.Value);
        return env;
    }

    public static string Current(PopupEnv env) => env.Ui.CurrentUI?.GameObject.Name ?? "";

    public static string Toast => TipsView.Instance?.CurrentText ?? "";

    public static void ClearToast()
    {
        if (TipsView.Instance?.TipsText != null) TipsView.Instance.TipsText.Value = "";
    }

    public static string Text(string key) => LocalizationManager.GetString(key);

    /// <summary>Takes the offered amount of the open money pop-up (with a watched video when it needs one).</summary>
    public static void CollectMoney(PopupEnv env)
    {
        var pop = env.View<GetMoneyView>("ui_getmoney");
        Assert.Equal("ui_getmoney", Current(env));
        TestLoop.Seconds(2.6f);
        if (pop.NeedsAdvert)
        {
            pop.AdGetBtn!.SimulateClick();
            env.Host.VideoWatched();
        }
        else
        {
            pop.SmallGetBtn!.SimulateClick();
        }
        PopupEnv.CoolDown();
    }

    /// <summary>Closes the open money pop-up without taking anything.</summary>
    public static void CloseMoney(PopupEnv env)
    {
        var pop = env.View<GetMoneyView>("ui_getmoney");
        TestLoop.Seconds(2.6f);
        pop.CloseBtn!.SimulateClick();
    }

    /// <summary>Closes the reward view that follows a collection, back to the screen below it.</summary>
    public static void CloseReward(PopupEnv env)
    {
        if (Current(env) != "ui_reward") return;
        var reward = env.View<RewardView>("ui_reward");
        TestLoop.Seconds(2.6f);
        if (reward.SureButton != null && reward.SureButton.GameObject.ActiveInHierarchy) reward.SureButton.SimulateClick();
        else reward.CloseBtn?.SimulateClick();
        TestLoop.Frames(2);
    }
}
