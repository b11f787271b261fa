namespace Helm;

/// <summary>
/// The world's audio: the enabled sources and listeners, the device they play on, and the pass that runs once a
/// frame (in the drawing phase, after every object has moved): delayed starts, played time, loops and ends, and the
/// gain and pan of every voice. The pass allocates nothing.
/// </summary>
internal sealed class AudioState
{
    /// <summary>A delay within this of its end counts as over, so a sum of frame times that misses it by rounding does not cost a frame.</summary>
    private const float DelayTolerance = 1e-4f;

    internal readonly List<AudioSource> sources = new();
    internal readonly List<AudioListener> listeners = new();

    /// <summary>Where voices play; the player puts its backend's device here.</summary>
    internal IAudioDevice device = new SilentAudioDevice();

    internal void Add(AudioSource source)
    {
        source.listIndex = sources.Count;
        sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        var at = source.listIndex;
        if (at < 0 || at >= sources.Count || !ReferenceEquals(sources[at], source))
        {
            return;
        }

        var last = sources.Count - 1;
        sources[at] = sources[last];
        sources[at].listIndex = at;
        sources.RemoveAt(last);
        source.listIndex = -1;
    }

    internal void Update()
    {
        var dt = Time.unscaledDeltaTime;
        var frame = Time.frameCount;
        var listener = listeners.Count > 0 ? listeners[0].transform : null;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.state == AudioSource.PlayState.Stopped || source.paused)
            {
                continue;
            }

            var clip = source.clip;
            if (clip is null || clip.IsDestroyed)
            {
                source.Stop();
                continue;
            }

            if (source.state == AudioSource.PlayState.Waiting)
            {
                if (!Begin(source, clip, dt, frame))
                {
                    continue;
                }
            }
            else if (!Advance(source, clip, dt))
            {
                continue;
            }

            Mix(source, listener);
        }
    }

    /// <summary>Counts the delay down (not in the frame it was asked in) and starts the voice when it is over; false while it waits or when the device refused the clip.</summary>
    private bool Begin(AudioSource source, AudioClip clip, float dt, int frame)
    {
        if (source.askedFrame != frame)
        {
            source.delayLeft -= dt;
        }

        if (source.delayLeft > DelayTolerance)
        {
            return false;
        }

        source.voice = device.StartVoice(clip);
        if (source.voice < 0)
        {
            HelmLog.Log(LogType.Warning, "The audio device cannot play the clip '" + clip.name + "'.");
            source.Stop();
            return false;
        }

        source.state = AudioSource.PlayState.Playing;
        source.playTime = 0f;
        return true;
    }

    /// <summary>Counts the time played, loops or ends the clip; false once it ended.</summary>
    private bool Advance(AudioSource source, AudioClip clip, float dt)
    {
        source.playTime += dt * source.pitch;
        var length = clip.length;
        var over = length > 0f ? source.playTime >= length : !device.IsVoicePlaying(source.voice);
        if (!over)
        {
            return true;
        }

        if (source.loop)
        {
            source.playTime = length > 0f ? source.playTime % length : 0f;
            device.RestartVoice(source.voice);
            return true;
        }

        source.Stop();
        return false;
    }

    private void Mix(AudioSource source, Transform? listener)
    {
        var gain = source.volume;
        if (source.outputAudioMixerGroup is { } group)
        {
            gain *= group.audioMixer.gain;
        }

        var pan = 0f;
        var blend = source.spatialBlend;
        if (blend > 0f && listener is not null)
        {
            var offset = source.transform.position - listener.position;
            var distance = offset.Length();
            var rolloff = SpatialAudio.Rolloff(source.rolloffMode, distance, source.minDistance, source.maxDistance, source.customRolloffCurve);
            gain *= 1f + ((rolloff - 1f) * blend);
            pan = blend * SpatialAudio.Pan(listener, offset, distance);
        }

        source.audibleGain = gain;
        source.audiblePan = pan;
        device.SetVoice(source.voice, gain, pan, source.pitch);
    }
}
