/*
 * Gives screens short calls for showing, hiding, greying and scaling, passing the grey and enable
 * work to AtlasManager. Optional references can be handed over unchecked, since the show, hide,
 * grey and enable helpers ignore null.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Small static helpers used by every screen.</summary>
public static class Extension
{
    public static void Show(GameObject? obj) => obj?.SetActive(true);
    public static void Show(Component? c) => c?.GameObject.SetActive(true);
    public static void Hide(GameObject? obj) => obj?.SetActive(false);
    public static void Hide(Component? c) => c?.GameObject.SetActive(false);
    public static void SetEnable(Button? btn, bool enable) => AtlasManager.SetButtonEnable(btn, enable);
    public static void SetGary(Image? img) => AtlasManager.SetImageGray(img);
    public static void SetNormal(Image? img) => AtlasManager.SetImageNormal(img);
    public static void SetChildrensGary(GameObject? go, bool isGary) => AtlasManager.SetObjectInChildGray(go, isGary);
    /// <summary>
    /// Needs a real transform, unlike the helpers above.
    /// </summary>
    public static void SetScale(Transform trans, float x, float y, float z) => trans.LocalScale = new Vector3(x, y, z);
    public static void SetScale(Transform trans, float total) => trans.LocalScale = new Vector3(total, total, total);
}
