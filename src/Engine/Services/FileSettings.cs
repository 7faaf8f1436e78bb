using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace MergeLane.Engine;

/// <summary>
/// Stored settings on disk: one file per key in "&lt;data folder&gt;/settings". Key names are escaped into safe file
/// names (no separators, dots or reserved names). Every write goes to a temporary file beside the target, is
/// flushed to the disk and then renamed over the old file, and the folder is flushed after the rename (where the
/// platform allows it), so a crash or a power cut leaves either the old or the new value. Each
/// file carries a SHA-256 checksum of its key and value; a file that cannot be read or fails its check is moved
/// aside as "&lt;file&gt;.corrupt-&lt;timestamp&gt;", reported with <see cref="Log.Error"/> and treated as absent.
/// </summary>
public sealed class FileSettings : ISettingsStore
{
    private const string Magic = "MLSET1";
    private const string Extension = ".kv";
    private const string TempMarker = ".tmp-";
    private const int MaxPlainNameLength = 120;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The folder holding one file per key.</summary>
    public string Folder { get; }

    private readonly List<string> _setAside = new();

    /// <summary>Names of the files found damaged when the store was opened (each moved aside beside itself).</summary>
    public IReadOnlyList<string> SetAsideFiles => _setAside;

    /// <summary>The message of the last write that failed (empty when the last write succeeded).</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Opens (and creates) the settings folder below <paramref name="dataDir"/> (default: the per-user data folder).</summary>
    public FileSettings(string? dataDir = null)
    {
        Folder = Path.Combine(Path.GetFullPath(string.IsNullOrEmpty(dataDir) ? HostOptions.DefaultDataDir : dataDir), "settings");
        try
        {
            Directory.CreateDirectory(Folder);
            Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // keep running; every write below reports its own failure
            LastError = $"stored settings folder {Folder} cannot be used: {e.Message}";
            Log.Error(LastError);
        }
    }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key ?? ""); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key ?? "", out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value) => Store(key, value ?? "");

    public int GetInt(string key, int defaultValue = 0)
        => int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => Store(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0)
        => float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => Store(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        lock (_gate)
        {
            _values.Remove(key);
            var path = PathOf(key);
            try { if (File.Exists(path)) File.Delete(path); LastError = ""; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LastError = $"stored setting \"{key}\" could not be deleted: {e.Message}";
                Log.Error(LastError);
            }
        }
    }

    public IEnumerable<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>File name for a key: lower-case letters, digits, '_' and '-' as they are, upper-case letters as
    /// '^' + the letter, everything else as %XX per UTF-8 byte; long keys are shortened and get a hash.</summary>
    public static string FileNameOf(string key)
    {
        var sb = new StringBuilder("k_", key.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(key))
        {
            var ch = (char)b;
            if (ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-') sb.Append(ch);
            else if (ch is >= 'A' and <= 'Z') sb.Append('^').Append(char.ToLowerInvariant(ch));
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        if (sb.Length > MaxPlainNameLength)
        {
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16].ToLowerInvariant();
            sb.Length = MaxPlainNameLength;
            sb.Append('~').Append(hash);
        }
        return sb.Append(Extension).ToString();
    }

    private string PathOf(string key) => Path.Combine(Folder, FileNameOf(key));

    private void Store(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) { Log.Error("stored setting with an empty key ignored"); return; }
        lock (_gate)
        {
            _values[key] = value;
            var path = PathOf(key);
            var temp = path + TempMarker + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
            try
            {
                var bytes = Encode(key, value);
                using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                // the rename lives in the folder: without this a power cut can bring back the old file
                if (!FolderFlush(Folder)) Log.Warning($"stored settings: the folder {Folder} could not be flushed after writing \"{key}\"");
                LastError = "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LastError = $"stored setting \"{key}\" could not be written: {e.Message}";
                Log.Error(LastError);
                try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* best effort */ }
            }
        }
    }

    /// <summary>Flushes a folder's entries to the disk; replaceable by tests.</summary>
    [OutlivesReset("how a folder is flushed to disk; tests swap it and put it back")]
    internal static Func<string, bool> FolderFlush = FlushFolder;

    /// <summary>
    /// Flushes the entries of a folder (the names and renames in it) to the disk. On Linux and macOS the folder is
    /// opened read-only and synced; Windows journals a rename with the file system's metadata and cannot open a
    /// folder for flushing, so there is nothing to do.
    /// </summary>
    internal static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            var fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return FSync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    internal static byte[] Encode(string key, string value)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var v = Encoding.UTF8.GetBytes(value);
        var sum = Checksum(k, v);
        var header = Encoding.ASCII.GetBytes($"{Magic} {sum} {k.Length.ToString(CultureInfo.InvariantCulture)} {v.Length.ToString(CultureInfo.InvariantCulture)}\n");
        var all = new byte[header.Length + k.Length + v.Length];
        header.CopyTo(all, 0);
        k.CopyTo(all, header.Length);
        v.CopyTo(all, header.Length + k.Length);
        return all;
    }

    private static string Checksum(ReadOnlySpan<byte> key, ReadOnlySpan<byte> value)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(len, key.Length);
        h.AppendData(len);
        h.AppendData(key);
        h.AppendData(value);
        return Convert.ToHexString(h.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>Reads one file; false with a reason when it is damaged.</summary>
    internal static bool TryDecode(byte[] data, out string key, out string value, out string why)
    {
        key = value = "";
        var nl = Array.IndexOf(data, (byte)'\n');
        if (nl < 0 || nl > 200) { why = "no header"; return false; }
        var parts = Encoding.ASCII.GetString(data, 0, nl).Split(' ');
        if (parts.Length != 4 || parts[0] != Magic) { why = "unknown header"; return false; }
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var kl) ||
            !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var vl))
        { why = "bad lengths"; return false; }
        var start = nl + 1;
        if ((long)start + kl + vl != data.Length) { why = $"length {data.Length - start} instead of {(long)kl + vl} (truncated or padded)"; return false; }
        var k = new ReadOnlySpan<byte>(data, start, kl);
        var v = new ReadOnlySpan<byte>(data, start + kl, vl);
        if (!string.Equals(Checksum(k, v), parts[1], StringComparison.Ordinal)) { why = "checksum mismatch"; return false; }
        try
        {
            var strict = new UTF8Encoding(false, true);
            key = strict.GetString(k);
            value = strict.GetString(v);
        }
        catch (DecoderFallbackException) { why = "not UTF-8"; return false; }
        why = "";
        return true;
    }

    private void Load()
    {
        foreach (var file in Directory.GetFiles(Folder))
        {
            var name = Path.GetFileName(file);
            if (name.Contains(TempMarker, StringComparison.Ordinal))
            {
                // an interrupted write: the target still holds the previous value
                try { File.Delete(file); Log.Warning($"stored settings: removed an unfinished write {name}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"stored settings: cannot remove {name}: {e.Message}"); }
                continue;
            }
            if (!name.EndsWith(Extension, StringComparison.Ordinal)) continue;
            byte[] data;
            string why;
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetAside(file, $"cannot be read: {e.Message}");
                continue;
            }
            if (!TryDecode(data, out var key, out var value, out why)) { SetAside(file, why); continue; }
            if (FileNameOf(key) != name) { SetAside(file, $"holds key \"{key}\" that does not belong to this file name"); continue; }
            _values[key] = value;
        }
    }

    private void SetAside(string file, string why)
    {
        _setAside.Add(Path.GetFileName(file));
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{file}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(file, target);
            Log.Error($"stored setting file {Path.GetFileName(file)} is damaged ({why}); moved aside to {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored setting file {Path.GetFileName(file)} is damaged ({why}) and could not be moved aside: {e.Message}");
        }
    }
}
