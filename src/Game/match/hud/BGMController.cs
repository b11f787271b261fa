using System.Collections;
using Framework;
using Helm;

namespace Game.Match;

/// <summary>
/// The music of the match scene: the menu track and the match track, switched with a fade-out of the playing track
/// followed by a fade-in of the new one. Asking for the state already playing changes nothing; <see cref="AudioState.None"/>
/// fades the music out and pauses it. The digits 1, 2 and 3 switch to the match track, the menu track and silence.
/// </summary>
public sealed class BGMController : Behaviour
{
    public enum AudioState
    {
        InGame = 0,
        MainMenu = 1,
        None = 2,
    }

    /// <summary>Delay before a stopped source starts its new track.</summary>
    public const float StartDelay = 0.01f;

    private static BGMController? instance;

    static BGMController() => FrameworkReset.Register(static () => instance = null);

    private readonly TweenCallback fadedOut;

    // The fade-out, made at the first and played again at each later one once it has ended.
    private Tween? fadeTweener;
    private Routine? routine;

    public BGMController() => fadedOut = FadedOut;

    public static BGMController? Instance => HelmObject.IsNull(instance) ? null : instance;

    public AudioSource? BGMSource { get; set; }

    public float fadeInTime { get; set; } = 2f;

    public float fadeOutTime { get; set; } = 1.5f;

    public AudioClip? IngameMusic { get; set; }

    public AudioClip? MainmenuMusic { get; set; }

    public float volumeIngame { get; set; } = 1f;

    public float volumeMenu { get; set; } = 1f;

    public AudioState currentState { get; private set; } = AudioState.None;

    private bool FadeOutPlaying => fadeTweener is not null && fadeTweener.IsPlaying();

    /// <summary>Switches to the music of <paramref name="type"/>; nothing when it is already the current state.</summary>
    public void PlayMusic(AudioState type)
    {
        if (type == currentState)
        {
            return;
        }

        StopCoroutine(routine);
        routine = null;
        if (type == AudioState.None)
        {
            KillMusic();
        }
        else
        {
            routine = StartCoroutine(ChangeMusic(type));
        }
    }

    /// <summary>Fades the playing track out; once silent the source pauses and the state is <see cref="AudioState.None"/>.</summary>
    public void KillMusic()
    {
        if (BGMSource is not { } source)
        {
            currentState = AudioState.None;
            return;
        }

        Tweens.Kill(source);
        Tweens.Fade(ref fadeTweener, source, 0f, fadeOutTime).OnComplete(fadedOut);
    }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
        {
            PlayMusic(AudioState.InGame);
        }
        else if (Input.GetKeyDown(KeyCode.Alpha2))
        {
            PlayMusic(AudioState.MainMenu);
        }
        else if (Input.GetKeyDown(KeyCode.Alpha3))
        {
            PlayMusic(AudioState.None);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator ChangeMusic(AudioState state)
    {
        if (currentState != state && !FadeOutPlaying)
        {
            KillMusic();
        }

        while (FadeOutPlaying)
        {
            yield return null;
        }

        currentState = state;
        var menu = state == AudioState.MainMenu;
        var clip = menu ? MainmenuMusic : IngameMusic;
        var volume = menu ? volumeMenu : volumeIngame;
        routine = null;
        if (BGMSource is not { } source)
        {
            yield break;
        }

        source.clip = clip;
        Tweens.Kill(source);
        Tweens.Fade(source, volume, fadeInTime);
        if (!source.isPlaying)
        {
            source.PlayDelayed(StartDelay);
        }
    }

    private void FadedOut()
    {
        BGMSource?.Pause();
        currentState = AudioState.None;
    }
}
