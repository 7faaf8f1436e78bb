/*
 * Shows one message at a time on a shared text and background, driven by a coroutine. The static
 * Show overloads do nothing without a registered instance; otherwise they pass text, position and
 * colour to ShowInternal, which stops a running toast before it starts Routine. Routine holds the
 * line for half a second, raises and fades it over ShowTime, then hides both objects.
 */
using System.Collections;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The single toast line: rises and fades.</summary>
public sealed class TipsView : SingletonBehaviour<TipsView>
{
    public Text? TipsText;
    public Image? Bg;
    public float ShowTime = 1.2f;
    private Vector3 _localPosition;
    private bool _showing;
    private float _distance = 120f;
    private Coroutine? _routine;

    public bool Showing => _showing;
    public string CurrentText => TipsText?.Value ?? "";

    /// <summary>
    /// Reuses the colour the text has now, which the previous toast may have set; the overload with
    /// only a position uses black.
    /// </summary>
    public static void Show(string tips) => Instance?.ShowInternal(tips, Vector3.Zero, Instance.TipsText?.Color ?? Color.White);
    public static void Show(string tips, Vector3 localPosition) => Instance?.ShowInternal(tips, localPosition, Color.Black);
    public static void Show(string tips, Vector3 localPosition, Color color) => Instance?.ShowInternal(tips, localPosition, color);

    public static void ShowByKey(string key, params object[] pars) => Show(LocalizationManager.GetStringFormat(key, pars));

    private void ShowInternal(string tips, Vector3 localPosition, Color color)
    {
        if (TipsText == null || Bg == null) return;
        if (_showing)
        {
            Bg.GameObject.SetActive(false);
            TipsText.GameObject.SetActive(false);
            StopCoroutine(_routine);
            _routine = null;
            // The colour may have been read from the text in mid-fade, say at alpha 0.5, and would
            // start the new toast half transparent.
            color.A = 1;
        }
        TipsText.Value = tips ?? "";
        _localPosition = localPosition;
        TipsText.Color = color;
        GameObject.SetActive(true);
        _routine = StartCoroutine(Routine());
    }

    private IEnumerator Routine()
    {
        var text = TipsText!; var bg = Bg!;
        _showing = true;
        text.Transform.LocalPosition = _localPosition;
        bg.Transform.LocalPosition = _localPosition;
        text.GameObject.SetActive(true);
        bg.GameObject.SetActive(true);
        bg.Color = Color.White;
        yield return new WaitForSeconds(0.5f);
        var start = Time.time;
        var textColor = text.Color; var bgColor = bg.Color;
        while (Time.time - start < ShowTime)
        {
            // With ShowTime at 1.2, 0.6 seconds into the fade gives t = 0.5: 60 units up and half
            // transparent.
            var t = (Time.time - start) / ShowTime;
            var y = _localPosition.Y + t * _distance;
            text.Transform.LocalPosition = new Vector3(_localPosition.X, y, _localPosition.Z);
            bg.Transform.LocalPosition = new Vector3(_localPosition.X, y, _localPosition.Z);
            text.Color = textColor.WithAlpha(1 - t);
            bg.Color = bgColor.WithAlpha(1 - t);
            yield return null;
        }
        // Restores full opacity, because the next Show without a colour reads it from here.
        text.Color = textColor.WithAlpha(1);
        text.GameObject.SetActive(false);
        bg.GameObject.SetActive(false);
        text.Transform.LocalPosition = Vector3.Zero;
        bg.Transform.LocalPosition = Vector3.Zero;
        _showing = false;
        _routine = null;
    }
}
