/*
 * Drives a BGMController through simulated time and checks how one track gives way to another. The
 * constructor builds the source, two silent clips and a different volume for each, then steps one
 * frame. Tests ask for a state and look just before and just after the fade out ends, between 1.4
 * and 1.6 seconds, because the controller reports the new state only then. xUnit creates a new
 * instance for each test, so each has its own host.
 */
using Game.Match;
using Helm;

namespace Game.Tests.match;

[Collection("broker")]
public sealed class MusicTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioClip matchTrack = AudioClip.Create("IngameMusic", new float[8000 * 60], 1, 8000);
    private readonly AudioClip menuTrack = AudioClip.Create("MainmenuMusic", new float[8000 * 60], 1, 8000);
    private readonly BGMController music;
    private readonly AudioSource source;

    public MusicTests()
    {
        var holder = new SceneObject("BGM");
        source = holder.AddComponent<AudioSource>();
        // Playback must come from the controller alone, or the isPlaying checks would prove
        // nothing.
        source.playOnAwake = false;
        source.loop = true;
        music = holder.AddComponent<BGMController>();
        music.BGMSource = source;
        music.IngameMusic = matchTrack;
        music.MainmenuMusic = menuTrack;
        music.volumeIngame = 0.8f;
        music.volumeMenu = 0.6f;
        host.Step();
    }

    [Fact]
    public void TheMatchTrackFadesInAfterTheFadeOutAndTheMenuTrackReplacesItTheSameWay()
    {
        Assert.Same(music, BGMController.Instance);
        music.PlayMusic(BGMController.AudioState.InGame);
        host.StepSeconds(1.4);
        Assert.Equal((BGMController.AudioState.None, false), (music.currentState, source.isPlaying));

        host.StepSeconds(0.2);
        Assert.Equal((BGMController.AudioState.InGame, matchTrack), (music.currentState, source.clip));
        // With the 0.2 seconds before it, this leaves enough time for the fade in to reach the
        // full in-game volume.
        host.StepSeconds(2.1);
        Assert.True(source.isPlaying);
        Assert.Equal(0.8f, source.volume, 3);

        music.PlayMusic(BGMController.AudioState.MainMenu);
        // About halfway through the fade out the old clip must still be loaded, at a lowered
        // volume.
        host.StepSeconds(0.75);
        Assert.InRange(source.volume, 0.1f, 0.6f);
        Assert.Same(matchTrack, source.clip);
        host.StepSeconds(0.85);
        Assert.Equal((BGMController.AudioState.MainMenu, menuTrack), (music.currentState, source.clip));
        host.StepSeconds(2.1);
        Assert.Equal(0.6f, source.volume, 3);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void AskingForThePlayingStateAgainChangesNothingAndSilenceFadesOutAndPauses()
    {
        music.PlayMusic(BGMController.AudioState.InGame);
        // Four seconds outlast both fades, so a tween found after the repeated request could only
        // come from that request.
        host.StepSeconds(4);
        music.PlayMusic(BGMController.AudioState.InGame);
        Assert.False(Tweens.IsTweening(source));

        music.PlayMusic(BGMController.AudioState.None);
        host.StepSeconds(1.4);
        Assert.Equal(BGMController.AudioState.InGame, music.currentState);
        host.StepSeconds(0.2);
        Assert.Equal((BGMController.AudioState.None, false, 0f), (music.currentState, source.isPlaying, source.volume));
    }

    [Fact]
    public void TheDigitKeysSwitchTheMusic()
    {
        // The key is down for a single frame; the wait then covers the fade out, after which the
        // state changes.
        host.Backend.Input.SetKey(KeyCode.Alpha2, true);
        host.Step();
        host.Backend.Input.SetKey(KeyCode.Alpha2, false);
        host.StepSeconds(1.6);
        Assert.Equal(BGMController.AudioState.MainMenu, music.currentState);
    }

    public void Dispose() => host.Dispose();
}
