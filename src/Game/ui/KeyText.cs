using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// A label whose text comes from a key: read again each time it is shown and whenever the text set changes (the
/// review mode's texts replace the normal ones).
/// </summary>
public sealed class KeyText : Behaviour
{
    public string Key = "";
    private int _generation = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_generation != LocalizationManager.Generation) Refresh();
    }

    public void Refresh()
    {
        _generation = LocalizationManager.Generation;
        var text = GetComponent<Text>();
        if (text != null && Key.Length > 0) text.Value = LocalizationManager.GetString(Key);
    }
}
