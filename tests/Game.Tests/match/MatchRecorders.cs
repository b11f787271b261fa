using Framework.Sound;
using Game.Match;
using System.Numerics;
using Helm;

namespace Game.Tests.match;

/// <summary>The screens of a match scene as a test sees them: what the match asked them to show.</summary>
internal sealed class RecordingScreens : IMatchScreens
{
    public List<(int Local, int Visit)> EndScreens { get; } = new();

    public List<string> GoalTexts { get; } = new();

    public int DrawPanels { get; private set; }

    public void SetEndGameMenu(int scoreLocal, int scoreVisiting) => EndScreens.Add((scoreLocal, scoreVisiting));

    public void SetGoalText(string text) => GoalTexts.Add(text);

    public void StartDrawPanel() => DrawPanels++;
}

/// <summary>A sound engine that plays every id and remembers which.</summary>
internal sealed class SoundRecorder : ISoundManagerInterface
{
    public List<string> Played { get; } = new();

    public float SFXVolume { get; set; } = 1f;

    public float BGMVolume { get; set; } = 1f;

    public int Count(string id) => Played.Count(p => p == id);

    public bool HasSoundId(string soundId) => true;

    public PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay)
    {
        Played.Add(soundId);
        return null;
    }

    public PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay)
    {
        Played.Add(soundId);
        return null;
    }
}
