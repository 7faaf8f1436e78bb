using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Shown outside audit mode, hidden in it (applied once, when first shown).</summary>
public sealed class AuditHide : Behaviour
{
    private bool _done;
    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        if (SDKManager.Instance?.InAudit == true) GameObject.SetActive(false);
    }
}
