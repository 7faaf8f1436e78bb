/*
 * Tests a settings store that keeps each key in its own file, so that a crash or damage costs at
 * most the key concerned. A restart is played by opening a second FileSettings on the same
 * temporary folder: what it returns has come from disk. No save call stands between setting and
 * reopening, so each setter must have written its file by the time it returns. Some tests go below
 * get and set, using FileNameOf, Encode, TryDecode and the FolderFlush hook to plant files or
 * watch a write.
 */
namespace MergeLane.Engine.Tests;

public class FileSettingsTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempDir();
        var a = new FileSettings(dir.Path);
        a.SetString("Player_vexol", "{\"Gold\":5}");
        a.SetInt("sound", 1);
        a.SetFloat("vol", 0.3f);
        a.SetString("gone", "x");
        // The deletion has to reach the disk too, or the key would come back in the second
        // instance.
        a.DeleteKey("gone");

        var b = new FileSettings(dir.Path);
        Assert.Equal("{\"Gold\":5}", b.GetString("Player_vexol"));
        Assert.Equal(1, b.GetInt("sound"));
        Assert.Equal(0.3f, b.GetFloat("vol"));
        Assert.False(b.HasKey("gone"));
        // Keys reports the names as they were set, not the file names. The ordinal sort puts the
        // capital P before the lower-case names.
        Assert.Equal(new[] { "Player_vexol", "sound", "vol" }, b.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void TheFolderIsFlushedAfterTheRename()
    {
        using var dir = new TempDir();
        var s = new FileSettings(dir.Path);
        var seen = new List<string>();
        var real = FileSettings.FolderFlush;
        // The hook is static and shared by every store, so the replacement checks only this
        // store's folder, still performs the real flush, and is put back in the finally block.
        FileSettings.FolderFlush = folder =>
        {
            if (folder == s.Folder)
            {
                // by now the new value is in place under its own name and no temporary file is left
                var files = Directory.GetFiles(folder);
                var file = Assert.Single(files);
                Assert.True(FileSettings.TryDecode(File.ReadAllBytes(file), out _, out var value, out _));
                seen.Add(value);
            }
            return real(folder);
        };
        try
        {
            s.SetString("Player_vexol", "one");
            s.SetString("Player_vexol", "two");
        }
        finally { FileSettings.FolderFlush = real; }
        // One flush per save, in order: each call saw the value just written.
        Assert.Equal(new[] { "one", "two" }, seen);
        if (!OperatingSystem.IsWindows()) Assert.True(FileSettings.FlushFolder(s.Folder));
        Assert.False(OperatingSystem.IsWindows() || FileSettings.FlushFolder(Path.Combine(dir.Path, "no-such-folder")));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b\\c")]
    [InlineData("CON")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("名字 with spaces")]
    [InlineData("Sound")]
    public void KeyNamesBecomeSafeFileNames(string key)
    {
        using var dir = new TempDir();
        var s = new FileSettings(dir.Path);
        s.SetString(key, "v");
        // Searches the whole temporary tree, so a key with separators or dots that created a
        // subfolder or a second file would fail here or at the folder check below.
        var files = Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories);
        var file = Assert.Single(files);
        Assert.Equal(s.Folder, Path.GetDirectoryName(file));
        var name = Path.GetFileName(file);
        // The pattern allows no separator, no dot before the extension and no capital beyond F.
        // The fixed prefix keeps a key such as CON from becoming a bare device name.
        Assert.Matches("^k_[a-z0-9A-F_%^~-]+\\.kv$", name);
        Assert.Equal("v", new FileSettings(dir.Path).GetString(key));
    }

    [Fact]
    public void KeysDifferingOnlyInCaseDoNotShareAFile()
    {
        Assert.NotEqual(FileSettings.FileNameOf("sound"), FileSettings.FileNameOf("Sound"));
        // The keys are 301 characters long and differ only in the last one, so cutting them to a
        // file-name length would make them collide.
        Assert.NotEqual(FileSettings.FileNameOf(new string('a', 300) + "1"), FileSettings.FileNameOf(new string('a', 300) + "2"));
    }

    [Fact]
    public void AnInterruptedWriteKeepsTheOldValue()
    {
        using var dir = new TempDir();
        var a = new FileSettings(dir.Path);
        a.SetString("Player_vexol", "old");
        // a crash after writing part of the temporary file, before the rename
        var target = Path.Combine(a.Folder, FileSettings.FileNameOf("Player_vexol"));
        var partial = FileSettings.Encode("Player_vexol", "new value that never got renamed");
        // Plants half an encoded record under a temporary name, next to the intact file with the
        // old value.
        File.WriteAllBytes(target + ".tmp-dead", partial[..(partial.Length / 2)]);

        using var log = new LogCapture();
        var b = new FileSettings(dir.Path);
        Assert.Equal("old", b.GetString("Player_vexol"));
        // A leftover temporary file counts as a normal result of a crash: opening the store
        // deletes it without logging an error.
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(target + ".tmp-dead"));
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void ADamagedFileIsSetAsideAndReported(string damage)
    {
        using var dir = new TempDir();
        var a = new FileSettings(dir.Path);
        a.SetString("Player_vexol", "precious record");
        a.SetString("other", "fine");
        var file = Path.Combine(a.Folder, FileSettings.FileNameOf("Player_vexol"));
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Changes one bit of the third byte from the end. The length stays the same, so only a
            // check of the content can notice it.
            case "flip": bytes[^3] ^= 0x20; break;
            case "truncate": bytes = bytes[..^4]; break;
            case "garbage": bytes = "not a settings file"u8.ToArray(); break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(file, bytes);

        using var log = new LogCapture();
        var b = new FileSettings(dir.Path);
        // A damaged value reads as a missing key, and the file beside it still loads.
        Assert.False(b.HasKey("Player_vexol"));
        Assert.Equal("fine", b.GetString("other"));
        var aside = Assert.Single(Directory.GetFiles(a.Folder, "*.corrupt-*"));
        Assert.StartsWith(Path.GetFileName(file) + ".corrupt-", Path.GetFileName(aside));
        Assert.Equal(bytes, File.ReadAllBytes(aside)); // kept as it was, for inspection
        Assert.Contains(log.Errors, e => e.Contains(Path.GetFileName(file)) && e.Contains("moved aside"));

        // a new save does not touch the damaged copy
        b.SetString("Player_vexol", "fresh");
        Assert.True(File.Exists(aside));
        // The damaged copy is still in the folder during this reopening, so the loader must ignore
        // it and return the new value.
        Assert.Equal("fresh", new FileSettings(dir.Path).GetString("Player_vexol"));
    }

    [Fact]
    public void SmallSavesDoNotRewriteLargeValues()
    {
        using var dir = new TempDir();
        var s = new FileSettings(dir.Path);
        s.SetString("big", new string('x', 2_000_000));
        var bigFile = Path.Combine(s.Folder, FileSettings.FileNameOf("big"));
        var stamp = File.GetLastWriteTimeUtc(bigFile);
        // Moves the time stamp back an hour so that a rewrite would show, even one made within the
        // file system's time resolution.
        File.SetLastWriteTimeUtc(bigFile, stamp.AddHours(-1));
        s.SetInt("small", 3);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(bigFile));
        Assert.Equal(2_000_000, new FileSettings(dir.Path).GetString("big").Length);
    }

    [Fact]
    public void UnicodeAndEmptyValuesRoundTrip()
    {
        using var dir = new TempDir();
        var s = new FileSettings(dir.Path);
        s.SetString("name", "玩家\n第二行 😀");
        s.SetString("empty", "");
        var b = new FileSettings(dir.Path);
        Assert.Equal("玩家\n第二行 😀", b.GetString("name"));
        Assert.True(b.HasKey("empty"));
        // A stored empty string is not a missing key, so the default must not be returned.
        Assert.Equal("", b.GetString("empty", "default"));
    }
}
