using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Keeps its height at half the parent's plus <see cref="ExtraHeight"/>.</summary>
public sealed class UIResize : Behaviour
{
    public float ExtraHeight;
    protected override void Update()
    {
        if (Transform.Parent == null) return;
        Transform.SetSizeWithCurrentAnchors(false, Transform.Parent.Height / 2 + ExtraHeight);
    }
}
