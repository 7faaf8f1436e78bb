using System.Globalization;
using System.Text;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Reads a key=value text line by line (UTF-8; lines end at "\n" or "\r").</summary>
public sealed class ByteReader
{
    private readonly byte[] mBuffer;
    private int mOffset;

    public ByteReader(byte[] bytes) { mBuffer = bytes ?? Array.Empty<byte>(); }
    public ByteReader(string text) : this(Encoding.UTF8.GetBytes(text ?? "")) { }
    public ByteReader(TextResource asset) : this(asset.text) { }

    /// <summary>A reader over a whole file; none when it cannot be read.</summary>
    public static ByteReader? Open(string path)
    {
        try { return new ByteReader(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("ByteReader.Open failed: " + path + " " + e.Message);
            return null;
        }
    }

    public bool canRead => mOffset < mBuffer.Length;

    public string? ReadLine() => ReadLine(true);

    public string? ReadLine(bool skipEmptyLines)
    {
        var max = mBuffer.Length;
        if (skipEmptyLines)
            while (mOffset < max && mBuffer[mOffset] < 32) ++mOffset;
        var end = mOffset;
        if (end >= max) { mOffset = max; return null; }
        while (end < max)
        {
            var ch = mBuffer[end];
            if (ch == '\n' || ch == '\r') break;
            ++end;
        }
        // a UTF-8 byte-order mark at the very start is not part of the first key
        var start = mOffset;
        if (start == 0 && end - start >= 3 && mBuffer[0] == 0xEF && mBuffer[1] == 0xBB && mBuffer[2] == 0xBF) start = 3;
        var line = Encoding.UTF8.GetString(mBuffer, start, end - start);
        mOffset = end + 1;
        return line;
    }

    /// <summary>Every key=value entry; comments ("//") and lines without both sides are skipped, later keys win.</summary>
    public Dictionary<string, string> ReadDictionary()
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        while (canRead)
        {
            var line = ReadLine();
            if (line == null) break;
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            var split = line.Split('=', 2, StringSplitOptions.RemoveEmptyEntries);
            if (split.Length != 2) continue;
            var key = split[0].Trim();
            if (key.Length == 0) continue;
            dict[key] = split[1].Trim().Replace("\\n", "\n");
        }
        return dict;
    }
}

/// <summary>Screen texts by key, from the shipped localisation text or its stored replacement (one per run).</summary>
public static partial class LocalizationManager
{
    public const string TextName = "zhhans";
    public const string TextAuditName = "zhhans_audit";

    /// <summary>The normal text resource (also the settings key and table name of a server replacement).</summary>
    public static readonly string Text = TextName;
    /// <summary>The audit-mode text resource.</summary>
    public static readonly string Text_Audit = TextAuditName;
    /// <summary>Folder of both texts.</summary>
    public static readonly string Folder = "Config";

    private static Dictionary<string, string>? _dic;
    private static int _generation;

    /// <summary>Grows every time the dictionary is replaced: labels that show a key read it again when it changed.</summary>
    public static int Generation => _generation;
    /// <summary>True while the review (audit) text set is in use.</summary>
    public static bool AuditTexts { get; private set; }

    private static Dictionary<string, string> Dic
    {
        get
        {
            if (_dic == null) Init();
            return _dic!;
        }
    }

    /// <summary>Forgets the dictionary (part of <see cref="GameStatics.Reset"/>; a replaced text also calls it);
    /// the next lookup builds it again.</summary>
    public static void Reset() { _dic = null; AuditTexts = false; _generation++; }

    public static int Count => Dic.Count;
    public static bool HasKey(string key) => Dic.ContainsKey(key);

    public static void Init()
    {
        _generation++;
        AuditTexts = false;
        _dic = new Dictionary<string, string>(StringComparer.Ordinal);
        // a stored replacement from the server's update, unless it is empty or lacks keys the game uses
        var stored = TableUpdates.StoredText();
        if (stored != null)
        {
            _dic = new ByteReader(stored).ReadDictionary();
            return;
        }
        var text = Services.Resources.ReadText(Folder + "/" + Text);
        if (text == null)
        {
            Log.Error("加载资源出错 请检查路径或者名字是否正确 :" + Folder + "/" + Text);
            return;
        }
        _dic = new ByteReader(text).ReadDictionary();
    }

    public static void RefreshDic(string val)
    {
        _dic = new ByteReader(val ?? "").ReadDictionary();
        _generation++;
    }

    public static void SwitchAudit()
    {
        _generation++;
        AuditTexts = true;
        var text = Services.Resources.ReadText(Folder + "/" + Text_Audit);
        if (text == null)
        {
            Log.Error("加载资源出错 请检查路径或者名字是否正确 :" + Folder + "/" + Text_Audit);
            _dic = new Dictionary<string, string>(StringComparer.Ordinal);
            return;
        }
        _dic = new ByteReader(text).ReadDictionary();
    }

    /// <summary>The text of <paramref name="key"/>; a missing key is logged and shown as the key itself.</summary>
    public static string GetString(string key)
    {
        if (key != null && Dic.TryGetValue(key, out var value)) return value;
        Log.Error("can not find key in zhhans.txt, key : " + key);
        return key ?? "";
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1} … filled from <paramref name="pars"/>.</summary>
    public static string GetStringFormat(string key, params object[] pars)
    {
        var text = GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("can not find key in zhhans.txt, key : " + key);
            return key ?? "";
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, pars ?? Array.Empty<object>());
        }
        catch (FormatException)
        {
            Log.Error("text of key " + key + " does not fit its arguments: " + text);
            return text;
        }
    }
}

/// <summary>Shows the text of a localisation key on the label it sits on.</summary>
public sealed partial class UILocalize : Behaviour
{
    public string LanguageKey = "";

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.Value = LocalizationManager.GetString(LanguageKey);
    }
}
