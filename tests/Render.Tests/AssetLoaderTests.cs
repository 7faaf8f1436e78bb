/*
 * Tests how art, animation, skeleton and sound data become engine assets, and how bad data is
 * turned away. ParseAtlas, ParseSkeleton and TryReadWavLength are fed from memory and report a
 * reason through an out parameter. LoadAll is run on a temporary folder filled by Write, and its
 * results are read back through the static Assets class. LogCapture collects the errors logged on
 * the way, and Dispose detaches the loaders and deletes the folder.
 */
using MergeLane.Engine;
using MergeLane.Engine.Rendering;

namespace MergeLane.Render.Tests;

public class AssetLoaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ml-render-tests-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one, theory rows included, starts
    /// with an empty folder and a new log.
    /// </summary>
    public AssetLoaderTests()
    {
        App.Reset();
        Directory.CreateDirectory(_dir);
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        // Assets is static and LoadAll installs loaders in it for this folder. They are replaced
        // by ones that find nothing, so later tests do not look in a deleted folder.
        Assets.ControllerLoader = _ => null;
        Assets.SkeletonLoader = _ => null;
        // A file still in use must not fail a test that has passed, so an IOException leaves the
        // folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Write(string rel, string text)
    {
        var p = Path.Combine(_dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// The texture is 64 wide. Sprite tst_a ends at 0 + 32 = 32 and fits; tst_out ends at 40 + 32 =
    /// 72 and does not.
    /// </summary>
    private const string GoodAtlas = """
        { "name": "tst_ok", "texture": "tst_ok.png", "width": 64, "height": 32,
          "sprites": [ { "name": "tst_a", "x": 0, "y": 0, "w": 32, "h": 32, "border": [1,2,3,4], "pivot": [0.5, 0] },
                       { "name": "tst_out", "x": 40, "y": 0, "w": 32, "h": 32 } ] }
        """;

    [Fact]
    public void Atlas_index_gives_sprites_with_border_pivot_and_texture_path()
    {
        var atlas = AssetLoader.ParseAtlas(GoodAtlas, "/data/art", out var error);
        Assert.NotNull(atlas);
        // The error text concerns the atlas as a whole; a skipped sprite is reported in the log
        // and leaves it empty.
        Assert.Equal("", error);
        Assert.Equal(Path.Combine("/data/art", "tst_ok.png"), atlas!.TexturePath);
        var s = atlas.Sprites["tst_a"];
        Assert.Equal(new Vector4(1, 2, 3, 4), s.Border);
        Assert.Equal(new Vector2(0.5f, 0), s.Pivot);
        Assert.Same(atlas, s.Atlas);
        // the second sprite reaches past the texture: skipped with an error
        Assert.False(atlas.Sprites.ContainsKey("tst_out"));
        Assert.Contains(_log.Errors, e => e.Contains("tst_out"));
    }

    /// <summary>
    /// Each row has one defect, and the reason is a fragment that the error must contain. The last
    /// row shows that a texture path may not climb out of the folder.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "malformed JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("""{ "name": "x", "width": 0, "height": 10, "sprites": [] }""", "size")]
    [InlineData("""{ "name": "x", "width": 10, "height": 10 }""", "sprites")]
    [InlineData("""{ "name": "x", "texture": "../../etc/passwd", "width": 10, "height": 10, "sprites": [] }""", "not allowed")]
    public void Bad_atlas_index_is_refused_with_a_reason(string json, string reason)
    {
        Assert.Null(AssetLoader.ParseAtlas(json, "/d", out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Load_all_skips_malformed_files_and_installs_the_loaders()
    {
        Write("art/tst_ok.json", GoodAtlas);
        Write("art/tst_bad.json", "{ \"name\": ");
        Write("anim/tst_pulse.json", """
            { "name": "tst_pulse", "default": "play",
              "states": [ { "name": "play", "duration": 0.5, "loop": true,
                            "tracks": [ { "path": "", "prop": "scale", "keys": [[0, 1], [0.5, 2]] },
                                        { "path": "img", "prop": "sprite", "keys": [[0, "tst_a"]] },
                                        { "path": "x", "prop": "alpha", "keys": [[0.5, 1], [0.1, 0]] } ] } ] }
            """);
        Write("hero/tst/tst_SkeletonData.json", """
            { "name": "tst", "atlas": "tst_ok",
              "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 10, "sprite": "tst_a" } ],
              "animations": { "idle": { "duration": 1, "loop": true,
                  "timelines": [ { "bone": "body", "prop": "y", "keys": [[0, 10], [1, 12]] } ], "events": [[0.5, "hit"]] } },
              "defaultAnimation": "idle" }
            """);
        // Write is called for the folder it creates; WriteAllBytes does not create one and then
        // replaces the empty file with real sound data.
        Write("sound/tst_beep.wav", "");
        File.WriteAllBytes(Path.Combine(_dir, "sound", "tst_beep.wav"), Wav(22050, 1, 16, 22050));

        var report = AssetLoader.LoadAll(_dir);
        Assert.Equal(1, report.Atlases);
        // Only the malformed file counts as a report error. The track dropped from tst_pulse is
        // not listed here, and its controller still loads.
        Assert.Single(report.Errors);
        Assert.Contains("tst_bad", report.Errors[0]);
        Assert.NotNull(Assets.GetSprite("tst_a"));

        var c = Assets.GetAnimatorController("tst_pulse");
        Assert.NotNull(c);
        var st = c!.States["play"];
        Assert.Equal(2, st.Tracks.Count); // the track with decreasing times was dropped
        Assert.Equal(new[] { "tst_a" }, st.Tracks[1].Sprites);

        // The skeleton is asked for by its path below the data folder, without the .json ending.
        var sk = Assets.GetSkeleton("hero/tst/tst_SkeletonData");
        Assert.NotNull(sk);
        Assert.Equal(2, sk!.Bones.Count);
        Assert.Equal(("hit"), sk.Animations["idle"].Events[0].name);

        var clip = Assets.GetClip("tst_beep");
        Assert.NotNull(clip);
        // 22050 frames at 22050 frames per second last 1 s.
        Assert.Equal(1f, clip!.Length, 3);
    }

    [Theory]
    [InlineData("../outside/x_SkeletonData")]
    [InlineData("/etc/passwd")]
    [InlineData("hero/missing/missing_SkeletonData")]
    public void Skeleton_loader_refuses_paths_outside_the_data_folder_and_missing_files(string path)
    {
        AssetLoader.LoadAll(_dir);
        // The loader is called directly, so the refusal is seen at its source: null and a logged
        // error, with no exception.
        Assert.Null(Assets.SkeletonLoader(path));
        Assert.NotEmpty(_log.Errors);
    }

    /// <summary>
    /// In the second row the parent does exist but comes after its child; bones must be listed
    /// parents first.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "s", "bones": [] }""", "no bones")]
    [InlineData("""{ "name": "s", "bones": [ { "name": "arm", "parent": "body" }, { "name": "body" } ] }""", "parent")]
    [InlineData("""{ "name": "s", "bones": [ { "name": "a" }, { "name": "a" } ] }""", "repeated")]
    public void Bad_skeleton_is_refused(string json, string reason)
    {
        Assert.Null(AssetLoader.ParseSkeleton(json, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Frames count one sample per channel, so length is frames / rate whatever the format. In the
    /// stereo row, 22050 * 2 * 16 / 8 = 88200 data bytes at 88200 bytes per second give 1 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100 / 2, 0.5f)]
    [InlineData(22050, 2, 16, 22050, 1f)]
    [InlineData(22050, 1, 8, 11025, 0.5f)]
    public void Wav_length_comes_from_the_header(int rate, int channels, int bits, int frames, float seconds)
    {
        var bytes = Wav(rate, channels, bits, frames);
        Assert.True(AssetLoader.TryReadWavLength(bytes, bytes.Length, out var len, out _));
        Assert.Equal(seconds, len, 3);
    }

    [Fact]
    public void Truncated_wav_counts_only_the_samples_present_and_garbage_is_refused()
    {
        var bytes = Wav(22050, 1, 16, 22050);
        // The header takes 44 bytes and the full data 22050 * 2 = 44100. Keeping 22050 data bytes
        // leaves 0.5 s, although the header still announces 44100.
        var cut = bytes.AsSpan(0, 44 + 22050).ToArray(); // half the samples
        Assert.True(AssetLoader.TryReadWavLength(cut, cut.Length, out var len, out _));
        Assert.Equal(0.5f, len, 3);
        // The text is exactly 23 bytes long, so it is refused for its missing RIFF mark and not
        // for a wrong length argument.
        Assert.False(AssetLoader.TryReadWavLength("hello world, not a wave"u8, 23, out _, out var error));
        Assert.Contains("RIFF", error);
    }

    /// <summary>
    /// Builds a silent PCM file in memory with the smallest usual header, 44 bytes.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int frames)
    {
        var data = frames * channels * bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out the first 8 bytes: 4 for WAVE, 24 for the format chunk and 8
        // for the data chunk header make 36, plus the data. The u8 literals write bare bytes,
        // where a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        // The writer is flushed before the copy is taken, so no buffered bytes are missing from
        // it.
        w.Flush();
        return ms.ToArray();
    }
}
