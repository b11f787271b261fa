namespace Helm;

/// <summary>
/// What the engine needs from the platform's sound output: voices, each playing one clip from its start with a gain,
/// a pan and a pitch that the engine sets every frame. The engine computes everything else itself (delays, loops,
/// distance roll-off, pan from the listener, mixer volumes), so a device only plays. Several voices may play one
/// clip at once. Called on the main thread; <see cref="SetVoice"/> runs for every playing voice every frame and must
/// not allocate.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False for a device that plays nothing (no sound card, a headless run).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice of <paramref name="clip"/> from its beginning; a voice id, or -1 when the clip cannot be played.</summary>
    int StartVoice(AudioClip clip);

    /// <summary>The voice's gain (0 silent .. 1 as recorded), pan (-1 left .. 1 right) and pitch (1 as recorded).</summary>
    void SetVoice(int voice, float gain, float pan, float pitch);

    /// <summary>Plays the voice again from the clip's beginning (a loop's next pass).</summary>
    void RestartVoice(int voice);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Stops the voice and frees its id.</summary>
    void StopVoice(int voice);

    /// <summary>Whether the voice is still sounding; the engine asks only for clips whose length it does not know.</summary>
    bool IsVoicePlaying(int voice);
}
