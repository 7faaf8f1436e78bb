/*
 * Restarts a skeleton by resetting its pose and clearing its tracks before an animation starts on
 * track 0; nothing happens without the component or its data.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Restarts the skeleton of its object from the set-up pose.</summary>
public sealed class SkeletonPlay : Behaviour
{
    private SkeletonAnimation? _graphic;
    private SkeletonAnimation? Graphic => _graphic ??= GetComponent<SkeletonAnimation>();

    public void Play()
    {
        var g = Graphic;
        if (g?.Data == null) return;
        g.SetToSetupPose();
        g.ClearTracks();
        // An empty StartingAnimation takes both name and loop from the data; if that name is empty
        // too, the skeleton stays in its set-up pose.
        var anim = g.StartingAnimation.Length > 0 ? g.StartingAnimation : g.Data.DefaultAnimation;
        var loop = g.StartingAnimation.Length > 0 ? g.StartingLoop : g.Data.DefaultLoop;
        if (anim.Length > 0) g.SetAnimation(0, anim, loop);
    }

    public void Play(string animationName, bool loop)
    {
        var g = Graphic;
        if (g?.Data == null) return;
        g.SetToSetupPose();
        g.ClearTracks();
        g.SetAnimation(0, animationName, loop);
    }
}
