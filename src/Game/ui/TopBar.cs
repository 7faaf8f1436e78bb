/*
 * Maps a life fraction, clamped to 0..1, linearly onto a bar width from Min to Max: 0.25 gives 20
 * with the defaults.
 */
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The life bar over an enemy.</summary>
public sealed class TopBar : Behaviour
{
    public Transform? LifeBar;
    public float Max = 80;
    public float Min = 0;

    public void SetLife(float life)
    {
        if (LifeBar == null) return;
        life = Mathf.Clamp01(life);
        LifeBar.SetSizeWithCurrentAnchors(true, Min + (Max - Min) * life);
    }
}
