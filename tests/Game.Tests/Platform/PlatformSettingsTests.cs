/*
 * Checks how PlatformSettings reads command-line switches, which values it refuses and what its
 * text form leaves out.
 */
namespace MergeLane.Game.Tests.Platform;

public class PlatformSettingsTests
{
    [Fact]
    public void CommandLineSetsAddressesAndAuditFlag()
    {
        // A value may follow its switch or be joined to it with an equals sign. The two base
        // addresses end in exactly one slash, added only where it is missing, while the IP and
        // version addresses stay as given. The unknown switch and its value are skipped.
        var s = PlatformSettings.FromCommandLine(new[]
        {
            "--server-url", "http://10.0.0.2:9000/game", "--realname-url=https://rn.example/base/", "--ip-url", "http://ip.example/json",
            "--version-url", "http://v.example/version", "--audit", "off", "--other", "x",
        });
        Assert.Equal("http://10.0.0.2:9000/game/", s.ServerUrl);
        Assert.Equal("https://rn.example/base/", s.RealNameUrl);
        Assert.Equal("http://ip.example/json", s.IpUrl);
        Assert.Equal("http://v.example/version", s.VersionUrl);
        Assert.False(s.Audit);
    }

    /// <summary>
    /// A bare switch means true, and a following switch is not taken as its value. Without the
    /// switch the result is null, which is distinct from an explicit false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--audit" }, true)]
    [InlineData(new[] { "--audit", "--server-url", "http://a/" }, true)]
    [InlineData(new[] { "--audit=1" }, true)]
    [InlineData(new[] { "--audit", "0" }, false)]
    [InlineData(new string[0], null)]
    public void AuditSwitch(string[] args, bool? expected) => Assert.Equal(expected, PlatformSettings.FromCommandLine(args).Audit);

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void NonWebAddressesKeepTheDefault(string url)
    {
        // The results are compared with a fresh instance, so the test stays valid if the default
        // addresses change.
        var s = PlatformSettings.FromCommandLine(new[] { "--server-url", url, "--ip-url", url });
        Assert.Equal(new PlatformSettings().ServerUrl, s.ServerUrl);
        Assert.Equal(new PlatformSettings().IpUrl, s.IpUrl);
    }

    [Fact]
    public void TheKeyIsNeverPartOfTheDescription()
    {
        // Guards text such as log lines, where printing the settings would otherwise reveal the
        // key.
        var s = new PlatformSettings { BootstrapKey = "secret-key-12345" };
        Assert.DoesNotContain("secret-key-12345", s.ToString());
    }
}
