namespace MergeLane.Game;

// First pieces of the host bridge that the view framework calls; the bridge's owner replaces them.
public partial class SDKManager : SingletonBehaviour<SDKManager>
{
    public bool InAudit { get; private set; }
    public void UIEvent(string window, string btn) { }
    public void CloseFeedAd() { }
    public void CloseBannerAd() { }
    public void PlayFeedAd(Action before, Action after) { before(); after(); }
}
