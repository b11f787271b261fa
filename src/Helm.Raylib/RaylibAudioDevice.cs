using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Helm.Raylib;

/// <summary>
/// The sound card through the window library. Each clip is decoded once into a sound; each voice is an alias of it
/// (its own playback state over the shared samples), so one clip can play on several voices at once. Aliases stay
/// with their slot and are reused when the slot next plays the same clip. Without a sound card it plays nothing and
/// records what would play, as the headless device does.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> slots = new();
    private SilentAudioDevice? silent;
    private bool open;

    public bool IsAudible => open;

    /// <summary>Opens the sound card; without one, logs a notice and stays silent. Once opened (or found missing), again does nothing.</summary>
    public void Open()
    {
        if (open || silent is not null)
        {
            return;
        }

        // The library's own warning would print to standard output; the notice below says it once, in the log.
        SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Quiet(InitAudioDevice);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady())
        {
            open = true;
            return;
        }

        silent = new SilentAudioDevice();
        HelmLog.Log(LogType.Log, "No audio device: the game runs without sound.");
    }

    /// <summary>Stops every voice and frees the sounds and the card.</summary>
    public void Close()
    {
        if (!open)
        {
            return;
        }

        foreach (var slot in slots)
        {
            if (slot.clip is not null)
            {
                StopSound(slot.alias);
                UnloadSoundAlias(slot.alias);
            }
        }

        foreach (var sound in sounds.Values)
        {
            UnloadSound(sound);
        }

        slots.Clear();
        sounds.Clear();
        CloseAudioDevice();
        open = false;
    }

    public int StartVoice(AudioClip clip)
    {
        if (!open)
        {
            return (silent ??= new SilentAudioDevice()).StartVoice(clip);
        }

        if (!TryGetSound(clip, out var sound))
        {
            return -1;
        }

        var id = FreeSlot(clip);
        var slot = slots[id];
        if (!ReferenceEquals(slot.clip, clip))
        {
            if (slot.clip is not null)
            {
                UnloadSoundAlias(slot.alias);
            }

            slot.alias = LoadSoundAlias(sound);
            slot.clip = clip;
        }

        slot.used = true;
        PlaySound(slot.alias);
        return id;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        if (Live(voice) is { } slot)
        {
            SetSoundVolume(slot.alias, gain);

            // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
            SetSoundPan(slot.alias, 0.5f - (pan * 0.5f));
            SetSoundPitch(slot.alias, MathF.Max(pitch, 0.01f));
        }
        else
        {
            silent?.SetVoice(voice, gain, pan, pitch);
        }
    }

    public void RestartVoice(int voice)
    {
        if (Live(voice) is { } slot)
        {
            StopSound(slot.alias);
            PlaySound(slot.alias);
        }
        else
        {
            silent?.RestartVoice(voice);
        }
    }

    public void PauseVoice(int voice)
    {
        if (Live(voice) is { } slot)
        {
            PauseSound(slot.alias);
        }
        else
        {
            silent?.PauseVoice(voice);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (Live(voice) is { } slot)
        {
            ResumeSound(slot.alias);
        }
        else
        {
            silent?.ResumeVoice(voice);
        }
    }

    public void StopVoice(int voice)
    {
        if (Live(voice) is { } slot)
        {
            StopSound(slot.alias);
            slot.used = false;
        }
        else
        {
            silent?.StopVoice(voice);
        }
    }

    public bool IsVoicePlaying(int voice) => Live(voice) is { } slot ? IsSoundPlaying(slot.alias) : silent?.IsVoicePlaying(voice) ?? false;

    private Slot? Live(int voice) => open && voice >= 0 && voice < slots.Count && slots[voice].used ? slots[voice] : null;

    /// <summary>A free slot, one that last played <paramref name="clip"/> when there is one.</summary>
    private int FreeSlot(AudioClip clip)
    {
        var free = -1;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!slots[i].used)
            {
                if (ReferenceEquals(slots[i].clip, clip))
                {
                    return i;
                }

                free = free < 0 ? i : free;
            }
        }

        if (free >= 0)
        {
            return free;
        }

        slots.Add(new Slot());
        return slots.Count - 1;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound))
        {
            return sound.FrameCount > 0;
        }

        var wave = LoadWaveFromMemory(FileType(clip.data), clip.data);
        sound = IsWaveValid(wave) ? LoadSoundFromWave(wave) : default;
        UnloadWave(wave);
        if (sound.FrameCount == 0)
        {
            HelmLog.Log(LogType.Warning, "The audio clip '" + clip.name + "' could not be decoded.");
        }

        sounds[clip] = sound;
        return sound.FrameCount > 0;
    }

    /// <summary>The file type the decoder wants, from the file's first bytes.</summary>
    private static string FileType(byte[] data)
    {
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
        {
            return ".ogg";
        }

        if (data.Length >= 4 && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F')
        {
            return ".wav";
        }

        return ".mp3";
    }

    private sealed class Slot
    {
        public Sound alias;
        public AudioClip? clip;
        public bool used;
    }
}
