namespace MergeLane.Engine.UI;

/// <summary>Measures text with the host's font; the headless host uses an estimate (CJK = 1 em, ASCII = 0.55 em).</summary>
public interface IFontMetrics
{
    /// <summary>Advance width of one codepoint at a font size.</summary>
    float Advance(int codepoint, int fontSize);
}

public static class TextLayout
{
    private sealed class Estimate : IFontMetrics
    {
        public float Advance(int cp, int size) => cp < 0x2E80 ? (cp == ' ' ? 0.3f : 0.55f) * size : size;
    }

    /// <summary>The estimate used without a real font (headless runs and tests).</summary>
    public static readonly IFontMetrics EstimateMetrics = new Estimate();

    [field: OutlivesReset("host wiring: the font of the window")]
    public static IFontMetrics Metrics { get; set; } = EstimateMetrics;

    public static float LineHeight(int fontSize, float spacing = 1f) => fontSize * 1.25f * spacing;

    /// <summary>Splits text into lines that fit <paramref name="maxWidth"/> (breaking between CJK characters or at spaces).</summary>
    public static List<string> WrapLines(string text, int fontSize, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var para in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsInfinity(maxWidth) || maxWidth <= 0) { lines.Add(para); continue; }
            var start = 0; var width = 0f; var lastBreak = -1;
            for (var i = 0; i < para.Length; i++)
            {
                var ch = para[i];
                var w = Metrics.Advance(ch, fontSize);
                if (ch == ' ' || ch >= 0x2E80) lastBreak = ch == ' ' ? i + 1 : i;
                if (width + w > maxWidth && i > start)
                {
                    var cut = lastBreak > start && lastBreak <= i ? lastBreak : i;
                    lines.Add(para[start..cut].TrimEnd());
                    start = cut;
                    width = 0;
                    for (var k = start; k <= i; k++) width += Metrics.Advance(para[k], fontSize);
                    lastBreak = -1;
                    continue;
                }
                width += w;
            }
            lines.Add(para[start..]);
        }
        return lines;
    }

    public static float LineWidth(string line, int fontSize)
    {
        var w = 0f;
        foreach (var ch in line) w += Metrics.Advance(ch, fontSize);
        return w;
    }

    public static Vector2 Measure(string text, int fontSize, float maxWidth, float spacing = 1f)
    {
        var lines = WrapLines(text, fontSize, maxWidth);
        var w = 0f;
        foreach (var l in lines) w = MathF.Max(w, LineWidth(l, fontSize));
        return new Vector2(w, lines.Count * LineHeight(fontSize, spacing));
    }
}
