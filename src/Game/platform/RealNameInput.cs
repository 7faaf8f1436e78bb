using System.Text;

namespace MergeLane.Game;

/// <summary>
/// What the name and ID number of the real-name form may hold. The form travels without percent-encoding (the
/// service signs and reads the raw text), so a value must never carry "&amp;" or "=": a name holds letters (CJK
/// included) and the middle dot, an ID number 17 digits and its check character (a digit or "X").
/// </summary>
public static class RealNameInput
{
    public const int IdLength = 18;
    /// <summary>Longest name, in characters (names of several parts joined by the middle dot are long).</summary>
    public const int NameMaxLength = 30;
    public const char MiddleDot = '\u00B7';
    /// <summary>The CJK zero "〇", written in some names; a letter number rather than a letter.</summary>
    private const int CjkZero = 0x3007;

    public const string NameTipKey = "IdAuthentic_nameInvalid";
    public const string IdTipKey = "IdAuthentic_idInvalid";

    private static readonly int[] Weights = { 7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2 };
    private const string CheckChars = "10X98765432";

    /// <summary>The name as typed, without surrounding blanks.</summary>
    public static string NormalizeName(string? name) => (name ?? "").Trim();

    /// <summary>The ID number as typed, without surrounding blanks, a final "x" written "X".</summary>
    public static string NormalizeId(string? id) => (id ?? "").Trim().ToUpperInvariant();

    /// <summary>Letters (any script, CJK included), "〇" and the middle dot between parts; at most 30 characters.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var count = 0;
        var previousDot = true; // a dot is never first
        foreach (var rune in name.EnumerateRunes()) // a lone surrogate comes out as U+FFFD, which is no letter
        {
            if (++count > NameMaxLength) return false;
            if (rune.Value == MiddleDot)
            {
                if (previousDot) return false;
                previousDot = true;
                continue;
            }
            if (!Rune.IsLetter(rune) && rune.Value != CjkZero) return false;
            previousDot = false;
        }
        return !previousDot;
    }

    /// <summary>18 characters: 17 digits and the check character of the national standard (ISO 7064 MOD 11-2).</summary>
    public static bool IsValidId(string? id)
    {
        if (id == null || id.Length != IdLength) return false;
        var sum = 0;
        for (var i = 0; i < IdLength - 1; i++)
        {
            var c = id[i];
            if (!char.IsAsciiDigit(c)) return false;
            sum += (c - '0') * Weights[i];
        }
        return id[IdLength - 1] == CheckChars[sum % 11];
    }

    /// <summary>The text key of the tip for the first field that cannot be sent, or null when both can.</summary>
    public static string? TipKey(string? name, string? id) =>
        !IsValidName(name) ? NameTipKey : !IsValidId(id) ? IdTipKey : null;
}
