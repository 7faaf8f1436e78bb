/*
 * Checks DesktopDevice against temporary data folders. Each new instance on the same folder plays
 * the part of a restart, so an id that stays equal must have been read back from disk. The last
 * test turns on DryRun, reads the recorded address, and follows Quit to the App.QuitRequested
 * flag.
 */
namespace MergeLane.Engine.Tests.Acceptance;

/// <summary>The desktop's device services: an id per installation, the browser, quitting.</summary>
public sealed class DeviceServicesTests : EngineTest
{
    [Fact]
    public void TheDeviceIdIsStablePerInstallation()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        var first = new DesktopDevice(a.Path).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new DesktopDevice(a.Path).DeviceId); // after a restart
        Assert.NotEqual(first, new DesktopDevice(b.Path).DeviceId); // another installation
        Assert.Empty(Directory.GetFiles(a.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    public void AnUnusableStoredIdIsReplacedOnce(string stored)
    {
        using var dir = new TempDir();
        // The id is kept in the file device_id. Neither an empty text nor five letters match 32
        // hex digits, so both must be replaced.
        File.WriteAllText(Path.Combine(dir.Path, "device_id"), stored);
        var id = new DesktopDevice(dir.Path).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance must read the replacement back, not generate yet another id.
        Assert.Equal(id, new DesktopDevice(dir.Path).DeviceId);
    }

    [Fact]
    public void OpeningAUrlIsRecordedAndQuitEndsTheLoop()
    {
        using var dir = new TempDir();
        var device = new DesktopDevice(dir.Path) { DryRun = true };
        device.OpenUrl("https://download.example.com/app");
        Assert.Equal(new[] { "https://download.example.com/app" }, device.OpenedUrls);
        Assert.False(App.QuitRequested);
        device.Quit();
        Assert.True(App.QuitRequested);
    }
}
