namespace MergeLane.Game;

// First pieces of the text dictionary that the view framework calls; the dictionary's owner replaces them.
public static partial class LocalizationManager
{
    public static string GetString(string key) => key;
    public static string GetStringFormat(string key, params object[] pars) => pars.Length == 0 ? key : string.Format(key, pars);
}
