/*
 * Checks that SilentAudio lets go of one-shot voices once their clips run out while a looping
 * voice keeps playing, so the held count stays bounded over 5000 plays.
 */
using MergeLane.Engine;

namespace MergeLane.Engine.Tests.Audio;

public class SilentAudioTests
{
    [Fact]
    public void FinishedVoicesAreForgottenSoLongRunsDoNotGrow()
    {
        // Called here because this class does not derive from EngineTest.
        App.Reset();
        var audio = new SilentAudio();
        var clip = new AudioClip { Name = "click", Length = 0.1f };
        var loop = audio.Play(clip, 1, true);
        for (var i = 0; i < 5000; i++)
        {
            var v = audio.Play(clip, 1, false);
            Assert.True(audio.IsPlaying(v));
            // One 0.2 s step outlasts the 0.1 s clip.
            App.Tick(0.2f);
            Assert.False(audio.IsPlaying(v));
        }
        Assert.True(audio.VoiceCount <= 257, $"voices held: {audio.VoiceCount}");
        Assert.True(audio.IsPlaying(loop));
    }
}
