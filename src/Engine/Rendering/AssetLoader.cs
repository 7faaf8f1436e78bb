/*
 * Turns data files into engine objects in two ways. LoadAll reads atlases and sound headers
 * straight away and fills a report, but for controllers and skeletons it only installs callbacks
 * on Assets, which read a file when asked for one. Loading methods deal with paths and file
 * errors, while the Parse methods work on text alone and hand back null with a reason. The parsers
 * share the tolerant readers at the end of the class, where a missing or wrongly typed value
 * becomes a fallback, and ReadKeys, which checks animation keys strictly.
 */
using System.Text.Json;
using MergeLane.Engine;

namespace MergeLane.Engine.Rendering;

/// <summary>What <see cref="AssetLoader.LoadAll"/> found.</summary>
public sealed class AssetLoadReport
{
    /// <summary>
    /// Sprites counts the entries kept, not those listed. Controllers counts the files found, which
    /// have not been parsed at that point.
    /// </summary>
    public int Atlases, Sprites, Clips, Controllers;
    /// <summary>Files that were skipped because they could not be read or parsed.</summary>
    public readonly List<string> Errors = new();
    public override string ToString() => $"{Atlases} atlases ({Sprites} sprites), {Controllers} animation controllers, {Clips} sound clips, {Errors.Count} errors";
}

/// <summary>
/// Loads the shipped data files into <see cref="Assets"/>: sprite atlases (art/*.json), UI animation controllers
/// (anim/*.json, on demand), skeletons (hero/N/N_SkeletonData.json, on demand) and sound clips (sound/*.wav, header
/// only). Needs no graphics device: textures are created later by a window host from <see cref="SpriteAtlas.TexturePath"/>.
/// A malformed file is logged and skipped.
/// </summary>
public static class AssetLoader
{
    /// <summary>Loads everything below <paramref name="dataDir"/> and installs the on-demand loaders.</summary>
    public static AssetLoadReport LoadAll(string dataDir)
    {
        var report = new AssetLoadReport();
        // Made absolute once, so the loaders captured below keep working if the current directory
        // changes later.
        var root = Path.GetFullPath(dataDir);
        var art = Path.Combine(root, "art");
        if (Directory.Exists(art))
        {
            var files = Directory.GetFiles(art, "*.json");
            // Ordinal sorting fixes the order in which atlases are added, whatever order the file
            // system returns.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var atlas = LoadAtlas(f, out var error);
                // A bad atlas is recorded and the loop goes on, so one broken file does not stop
                // the rest.
                if (atlas == null) { Fail(report, error); continue; }
                Assets.AddAtlas(atlas);
                report.Atlases++;
                report.Sprites += atlas.Sprites.Count;
            }
        }
        else Log.Warning($"no sprite atlases: folder {art} is missing");

        var anim = Path.Combine(root, "anim");
        // Only counted here; errors inside these files appear in the log when a controller is
        // first requested, not in this report.
        if (Directory.Exists(anim)) report.Controllers = Directory.GetFiles(anim, "*.json").Length;
        // Both callbacks capture the absolute root and return null after logging when a file
        // cannot be used.
        Assets.ControllerLoader = name => LoadControllerFile(root, name);
        Assets.SkeletonLoader = path => LoadSkeletonFile(root, path);

        var sound = Path.Combine(root, "sound");
        // A missing sound or anim folder is passed over silently, while a missing art folder gives
        // a warning.
        if (Directory.Exists(sound))
        {
            var files = Directory.GetFiles(sound, "*.wav");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var clip = LoadWav(f, out var error);
                if (clip == null) { Fail(report, error); continue; }
                Assets.AddClip(clip);
                report.Clips++;
            }
        }
        Log.Info($"assets loaded from {root}: {report}");
        return report;
    }

    /// <summary>
    /// Adds the error to the report as well as the log. Problems with a single sprite, state or
    /// timeline are logged elsewhere and do not reach the report.
    /// </summary>
    private static void Fail(AssetLoadReport report, string error)
    {
        report.Errors.Add(error);
        Log.Error(error);
    }

    // ---------------------------------------------------------------- atlases

    /// <summary>Reads an atlas index; none (with the reason) when the file is unreadable or malformed.</summary>
    public static SpriteAtlas? LoadAtlas(string jsonPath, out string error)
    {
        string text;
        try { text = File.ReadAllText(jsonPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"atlas {jsonPath}: cannot be read: {e.Message}";
            return null;
        }
        // The full path is taken first so that a bare file name still yields a folder to resolve
        // the texture against.
        var atlas = ParseAtlas(text, Path.GetDirectoryName(Path.GetFullPath(jsonPath))!, out error);
        // ParseAtlas knows nothing of the file, so its reason is completed with the path here.
        if (atlas == null) error = $"atlas {jsonPath}: {error}";
        return atlas;
    }

    /// <summary>Parses an atlas index; the texture path is resolved against <paramref name="folder"/>.</summary>
    public static SpriteAtlas? ParseAtlas(string json, string folder, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, DocOptions);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { error = "the index is not a JSON object"; return null; }
            var name = Str(r, "name");
            if (name.Length == 0) { error = "the atlas has no name"; return null; }
            var texture = Str(r, "texture");
            // Without a texture entry the atlas name is used: an atlas named "ui" looks for
            // "ui.png".
            if (texture.Length == 0) texture = name + ".png";
            // Path.Combine would drop the folder if the texture path were rooted, and ".." could
            // climb out of it. The test is on plain text, so a name such as "a..b.png" is refused
            // too.
            if (Path.IsPathRooted(texture) || texture.Contains("..")) { error = $"texture path not allowed: {texture}"; return null; }
            var atlas = new SpriteAtlas
            {
                Name = name,
                TexturePath = Path.Combine(folder, texture),
                Width = (int)Num(r, "width"),
                Height = (int)Num(r, "height"),
            };
            // A missing or non-numeric size reads as 0 and ends up here. The size has to be valid
            // before the sprites are checked against it.
            if (atlas.Width <= 0 || atlas.Height <= 0) { error = "the atlas size (width, height) is missing or not positive"; return null; }
            if (!r.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array) { error = "no \"sprites\" list"; return null; }
            foreach (var s in sprites.EnumerateArray())
            {
                // Entries that are not objects are passed over without a message.
                if (s.ValueKind != JsonValueKind.Object) continue;
                var sn = Str(s, "name");
                var sp = new Sprite
                {
                    Name = sn, Atlas = atlas,
                    X = (int)Num(s, "x"), Y = (int)Num(s, "y"), Width = (int)Num(s, "w"), Height = (int)Num(s, "h"),
                };
                // A rectangle may touch the edge: in an atlas 128 wide, x 96 with width 32 ends at
                // 128 and is kept, while x 97 is skipped. Only the sprite is lost, not the atlas.
                if (sn.Length == 0 || sp.Width <= 0 || sp.Height <= 0 || sp.X < 0 || sp.Y < 0 ||
                    sp.X + sp.Width > atlas.Width || sp.Y + sp.Height > atlas.Height)
                {
                    Log.Error($"atlas {name}: sprite \"{sn}\" has an empty or out-of-range rectangle; skipped");
                    continue;
                }
                // Used only as a list of exactly four items; otherwise the sprite keeps its
                // default border. An item that is not a number counts as 0.
                if (s.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                    sp.Border = new Vector4(F(b[0]), F(b[1]), F(b[2]), F(b[3]));
                if (s.TryGetProperty("pivot", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2)
                    sp.Pivot = new Vector2(F(p[0]), F(p[1]));
                // On a repeated name the first sprite wins, unlike controller states, where the
                // last one does.
                if (!atlas.Sprites.TryAdd(sn, sp)) Log.Error($"atlas {name}: sprite \"{sn}\" is listed twice; the first is kept");
            }
            error = "";
            return atlas;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = $"malformed JSON: {e.Message}";
            return null;
        }
    }

    // ---------------------------------------------------------------- animation controllers

    private static AnimatorController? LoadControllerFile(string root, string name)
    {
        // The name becomes part of a path, so it is checked before being combined with the root.
        if (!SafeRelative(name)) { Log.Error($"animation controller name not allowed: {name}"); return null; }
        var path = Path.Combine(root, "anim", name + ".json");
        if (!File.Exists(path)) { Log.Error($"animation controller file missing: {path}"); return null; }
        try
        {
            var c = ParseController(File.ReadAllText(path), out var error);
            if (c == null) Log.Error($"animation controller {path}: {error}");
            return c;
        }
        catch (IOException e) { Log.Error($"animation controller {path}: cannot be read: {e.Message}"); return null; }
    }

    public static AnimatorController? ParseController(string json, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, DocOptions);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            // The name comes from the JSON and is not compared with the file name.
            var c = new AnimatorController { Name = Str(r, "name"), Default = Str(r, "default") };
            if (c.Name.Length == 0) { error = "the controller has no name"; return null; }
            if (r.TryGetProperty("states", out var states) && states.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in states.EnumerateArray())
                {
                    // A state lasts 1 and does not loop unless the file says otherwise; skeleton
                    // animations loop by default.
                    var st = new AnimationState { Name = Str(s, "name"), Duration = (float)Num(s, "duration", 1), Loop = Bool(s, "loop") };
                    if (st.Name.Length == 0) { Log.Error($"controller {c.Name}: a state has no name; skipped"); continue; }
                    if (s.TryGetProperty("tracks", out var tracks) && tracks.ValueKind == JsonValueKind.Array)
                        foreach (var t in tracks.EnumerateArray())
                        {
                            var tr = new ClipTrack { Path = Str(t, "path"), Prop = Str(t, "prop") };
                            // The track's property decides how keys are read: "sprite" expects
                            // names, anything else numbers. A track that fails is dropped with its
                            // partly filled arrays, and the state keeps its other tracks.
                            if (!ReadKeys(t, tr.Prop == "sprite", out tr.Times, out tr.Values, out tr.Sprites, out var ke))
                            {
                                Log.Error($"controller {c.Name} state {st.Name} track {tr.Path}.{tr.Prop}: {ke}; skipped");
                                continue;
                            }
                            st.Tracks.Add(tr);
                        }
                    // A later state with the same name replaces the earlier one.
                    c.States[st.Name] = st;
                }
            }
            // Only logged; the controller is still returned, so code that starts the default state
            // must cope with its absence.
            if (c.Default.Length > 0 && !c.States.ContainsKey(c.Default))
                Log.Error($"controller {c.Name}: default state \"{c.Default}\" is not defined");
            error = "";
            return c;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = $"malformed JSON: {e.Message}";
            return null;
        }
    }

    // ---------------------------------------------------------------- skeletons

    private static SkeletonData? LoadSkeletonFile(string root, string resourcePath)
    {
        if (!SafeRelative(resourcePath)) { Log.Error($"skeleton path not allowed: {resourcePath}"); return null; }
        // The extension is added only when absent, so "hero/1/1_SkeletonData" and the same path
        // ending in ".json" lead to one file.
        var path = Path.Combine(root, resourcePath.EndsWith(".json", StringComparison.Ordinal) ? resourcePath : resourcePath + ".json");
        if (!File.Exists(path)) { Log.Error($"skeleton file missing: {path}"); return null; }
        try
        {
            var s = ParseSkeleton(File.ReadAllText(path), out var error);
            if (s == null) Log.Error($"skeleton {path}: {error}");
            return s;
        }
        catch (IOException e) { Log.Error($"skeleton {path}: cannot be read: {e.Message}"); return null; }
    }

    public static SkeletonData? ParseSkeleton(string json, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, DocOptions);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            var d = new SkeletonData
            {
                Name = Str(r, "name"),
                Atlas = Str(r, "atlas", "role"),
                DefaultAnimation = Str(r, "defaultAnimation"),
                DefaultLoop = Bool(r, "defaultLoop", true),
            };
            // A skeleton without bones is refused outright, since the timelines below refer to
            // bones by name.
            if (!r.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            { error = "no bones"; return null; }
            // Names of the bones read so far; it serves the duplicate and parent checks and later
            // tells which timelines have a bone to drive.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in bones.EnumerateArray())
            {
                var bone = new BoneData
                {
                    Name = Str(b, "name"), Parent = Str(b, "parent"),
                    X = (float)Num(b, "x"), Y = (float)Num(b, "y"), Rotation = (float)Num(b, "rotation"),
                    ScaleX = (float)Num(b, "scaleX", 1), ScaleY = (float)Num(b, "scaleY", 1),
                    Sprite = Str(b, "sprite"), Alpha = (float)Num(b, "alpha", 1),
                };
                // A bone error rejects the whole skeleton, whereas a bad timeline only costs that
                // timeline: other bones may depend on this one.
                if (bone.Name.Length == 0 || !names.Add(bone.Name)) { error = $"bone name missing or repeated: \"{bone.Name}\""; return null; }
                // parents come first: the pose is composed in bone order
                if (bone.Parent.Length > 0 && !names.Contains(bone.Parent)) { error = $"bone {bone.Name}: parent \"{bone.Parent}\" is not defined before it"; return null; }
                // File order is kept, and that order is what the parent check relies on: a child
                // listed above its parent makes the load fail.
                d.Bones.Add(bone);
            }
            if (r.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
            {
                foreach (var ap in anims.EnumerateObject())
                {
                    var a = ap.Value;
                    var sa = new SkeletonAnimationData { Name = ap.Name, Duration = (float)Num(a, "duration", 1), Loop = Bool(a, "loop", true) };
                    if (a.TryGetProperty("timelines", out var tls) && tls.ValueKind == JsonValueKind.Array)
                        foreach (var t in tls.EnumerateArray())
                        {
                            var tl = new SkeletonTimeline { Bone = Str(t, "bone"), Prop = Str(t, "prop") };
                            // A timeline for an unknown bone is left out, and the rest of the
                            // animation still loads.
                            if (!names.Contains(tl.Bone)) { Log.Error($"skeleton {d.Name} animation {sa.Name}: unknown bone \"{tl.Bone}\"; timeline skipped"); continue; }
                            if (!ReadKeys(t, tl.Prop == "sprite", out tl.Times, out tl.Values, out tl.Sprites, out var ke))
                            {
                                Log.Error($"skeleton {d.Name} animation {sa.Name} timeline {tl.Bone}.{tl.Prop}: {ke}; skipped");
                                continue;
                            }
                            sa.Timelines.Add(tl);
                        }
                    if (a.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
                        foreach (var ev in evs.EnumerateArray())
                            if (ev.ValueKind == JsonValueKind.Array && ev.GetArrayLength() == 2 && ev[0].ValueKind == JsonValueKind.Number && ev[1].ValueKind == JsonValueKind.String)
                                sa.Events.Add((ev[0].GetSingle(), ev[1].GetString()!));
                    // If an animation name appears twice in the file, the later one replaces the
                    // earlier.
                    d.Animations[sa.Name] = sa;
                }
            }
            if (d.DefaultAnimation.Length > 0 && !d.Animations.ContainsKey(d.DefaultAnimation))
                Log.Error($"skeleton {d.Name}: default animation \"{d.DefaultAnimation}\" is not defined");
            error = "";
            return d;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = $"malformed JSON: {e.Message}";
            return null;
        }
    }

    // ---------------------------------------------------------------- sound

    /// <summary>A clip for a PCM WAV file (name = file name without extension; length from the header).</summary>
    public static AudioClip? LoadWav(string path, out string error)
    {
        try
        {
            using var fs = File.OpenRead(path);
            // At most 4096 bytes are read, so the samples of a long clip stay on disk. The data
            // chunk's header must start within that part for the length to be found.
            var header = new byte[Math.Min(fs.Length, 4096)];
            fs.ReadExactly(header);
            // The real file length goes along because the buffer usually holds only the beginning
            // of the file.
            if (!TryReadWavLength(header, fs.Length, out var length, out error)) { error = $"sound {path}: {error}"; return null; }
            return new AudioClip { Name = Path.GetFileNameWithoutExtension(path), Path = Path.GetFullPath(path), Length = length };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"sound {path}: cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Reads the RIFF chunks of a WAV header and computes the play length in seconds.</summary>
    public static bool TryReadWavLength(ReadOnlySpan<byte> head, long fileLength, out float seconds, out string error)
    {
        seconds = 0;
        // Twelve bytes are the least that hold "RIFF", a size and "WAVE"; the size at offset 4 is
        // not used.
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        { error = "not a RIFF/WAVE file"; return false; }
        // These stay 0 until a format chunk is read, and the data branch uses that to notice a
        // missing or late one.
        int channels = 0, rate = 0, bits = 0, format = 0;
        // The first chunk follows the 12-byte file header. Each chunk has a 4-byte id and a 4-byte
        // size before its body, hence the 8 in the loop condition.
        var pos = 12;
        while (pos + 8 <= head.Length)
        {
            var id = head.Slice(pos, 4);
            var size = BitConverter.ToUInt32(head.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read here end at offset 16 of the body, so both the declared size and
                // the buffer must reach that far. Longer format chunks are accepted and their
                // extra bytes ignored.
                if (size < 16 || body + 16 > head.Length) { error = "the format chunk is too short"; return false; }
                format = BitConverter.ToUInt16(head.Slice(body, 2));
                channels = BitConverter.ToUInt16(head.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(head.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(head.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) { error = "the data chunk comes before a valid format chunk"; return false; }
                // Format 1 is PCM; 0xFFFE is let through as well and measured the same way,
                // without looking at its extra fields.
                if (format != 1 && format != 0xFFFE) { error = $"unsupported sample format {format} (PCM expected)"; return false; }
                var available = Math.Max(0, fileLength - body);
                // The declared size may exceed what is on disk, so only bytes present count: a
                // size of 1000 with 600 bytes left gives 600.
                var bytes = Math.Min((long)size, available);
                // Bytes divided by bytes per second. For 44100 Hz, 2 channels and 16 bits that is
                // 44100 * 2 * 2 = 176400, so 352800 bytes last 2 seconds.
                seconds = bytes / (float)(rate * channels * (bits / 8));
                error = "";
                return true;
            }
            // Chunk bodies are padded to an even length, so one of size 5 takes up 6 bytes;
            // without the extra byte the next id would be read from the wrong place.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        error = "no data chunk";
        return false;
    }

    // ---------------------------------------------------------------- helpers

    private static readonly JsonDocumentOptions DocOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Accepts only a non-empty relative path with forward slashes, so subfolders such as "hero/1"
    /// work while rooted paths, "..", backslashes and NUL characters are refused.
    /// </summary>
    private static bool SafeRelative(string path)
        => path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains("..") && path.IndexOf('\\') < 0 && path.IndexOf('\0') < 0;

    /// <summary>
    /// Reads "keys" as a list of [time, value] pairs into parallel arrays. With sprites set, names
    /// is filled and values stays empty; otherwise values is filled and names is null. On false the
    /// arrays may be partly filled, so callers must discard them.
    /// </summary>
    private static bool ReadKeys(JsonElement track, bool sprites, out float[] times, out float[] values, out string[]? names, out string error)
    {
        times = Array.Empty<float>(); values = Array.Empty<float>(); names = null;
        if (!track.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        { error = "no keys"; return false; }
        var n = keys.GetArrayLength();
        times = new float[n];
        if (sprites) names = new string[n]; else values = new float[n];
        var i = 0;
        // Starts below any number, so the first key may have any time, even a negative one.
        var last = float.NegativeInfinity;
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number)
            { error = $"key {i} is not [time, value]"; return false; }
            times[i] = k[0].GetSingle();
            // Equal times are allowed: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4 fails at key 2, since
            // keys are counted from 0.
            if (times[i] < last) { error = $"key {i}: times must not decrease"; return false; }
            last = times[i];
            if (sprites)
            {
                if (k[1].ValueKind != JsonValueKind.String) { error = $"key {i}: sprite name expected"; return false; }
                names![i] = k[1].GetString()!;
            }
            else
            {
                if (k[1].ValueKind != JsonValueKind.Number) { error = $"key {i}: number expected"; return false; }
                values[i] = k[1].GetSingle();
            }
            i++;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A value of
    /// another type gives the fallback, so a name written as a number reads as missing.
    /// </summary>
    private static string Str(JsonElement o, string name, string fallback = "")
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    /// <summary>
    /// A number in quotes is not converted and gives the fallback. Callers that cast to int drop
    /// the fraction, so 12.7 becomes 12.
    /// </summary>
    private static double Num(JsonElement o, string name, double fallback = 0)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;

    /// <summary>
    /// Only the JSON literals true and false count; 1 or "true" gives the fallback.
    /// </summary>
    private static bool Bool(JsonElement o, string name, bool fallback = false)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && (v.ValueKind == JsonValueKind.True || v.ValueKind == JsonValueKind.False) ? v.GetBoolean() : fallback;

    private static float F(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : 0f;
}
