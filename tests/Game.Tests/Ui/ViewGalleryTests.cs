/*
 * Starts the view gallery on a reset game and checks its two ways in: a named view opened directly
 * over the main page, and the index of buttons shown when no name is given. Both tests go through
 * Start, which prepares the game state, assets and host before the gallery runs and then steps a
 * few frames. The results are read from the singletons and from the scene's objects.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Ui;

/// <summary>The view gallery: any registered view opens alone over the main page with a fixture player.</summary>
public class ViewGalleryTests
{
    private static void Start(string? view, bool audit)
    {
        GameFixture.Reset();
        MergeLane.Engine.Rendering.AssetLoader.LoadAll(Repo.Data);
        SDKManager.CurrentActivity = new FakeHost();
        ViewGallery.Start(view, audit);
        TestLoop.Frames(3);
    }

    [Theory]
    [InlineData("ui_sign", false)]
    [InlineData("HandBookView", true)]
    [InlineData("ui_getmoney@plain", false)]
    public void OneViewOpensOverTheMainPageWithTheFixturePlayer(string view, bool audit)
    {
        Start(view, audit);
        // The expected name goes through SplitVariant, because an argument such as
        // ui_getmoney@plain is not itself the name of the opened object.
        Assert.Equal(ViewFixtures.SplitVariant(view).Name, UIManager.Instance!.CurrentUI?.GameObject.Name);
        Assert.True(MergeLane.Game.MainPage.Instance!.GameObject.ActiveInHierarchy);
        Assert.Equal(audit, SDKManager.IsInAudit);
        Assert.Equal(audit, LocalizationManager.AuditTexts);
        Assert.Equal(23456, DataManager.Instance!.PlayerData.Money);
    }

    [Fact]
    public void TheIndexOpensEveryViewAndComesBackWhenItCloses()
    {
        Start(null, false);
        var index = GameObject.Find(ViewGallery.IndexName)!;
        Assert.True(index.ActiveInHierarchy);
        foreach (var name in ViewGallery.AllViews())
        {
            // The null-conditional chain lets a missing entry reach the assertion as null, so the
            // failure names the view instead of being a null reference.
            var button = index.Transform.Find(ViewGallery.ButtonPrefix + name)?.GameObject.GetComponent<Button>();
            Assert.True(button != null, "no index entry for " + name);
        }
        index.Transform.Find(ViewGallery.ButtonPrefix + "ui_task")!.GameObject.GetComponent<Button>()!.SimulateClick();
        TestLoop.Frames(1);
        Assert.Equal("ui_task", UIManager.Instance!.CurrentUI?.GameObject.Name);
        Assert.False(index.ActiveInHierarchy);
        UIManager.Instance.CloseUI(null);
        TestLoop.Frames(1);
        Assert.True(index.ActiveInHierarchy);
    }
}
