using System.Numerics;
using Helm;

namespace Framework.Sound;

/// <summary>
/// The clip-list engine's bank as the content build ships it: "Sounds/SoundBank.json" (the lists) beside one WAV
/// file per clip, "Sounds/&lt;clip&gt;.wav", in the streaming assets. <see cref="CreateEngine"/> puts an engine with that
/// bank, a music and an effects mixer and a pool of sources into the loaded scene. No bank is a warning; a bank that cannot be read, a list
/// that names a missing clip or an unknown mixer is logged as an error and left out; the game goes on with the rest.
/// </summary>
public sealed class SoundBankFile
{
    public const string BankPath = "Sounds/SoundBank.json";
    public const string MusicGroup = "music";
    public const string EffectsGroup = "sfx";

    public List<Entry> lists { get; set; } = new();

    /// <summary>
    /// Makes the object "SoundManager" with its engine and bank from <paramref name="streamingAssets"/>; the engine
    /// wakes before this returns. It lives for the run: the object outlives the scene that made it.
    /// </summary>
    public static SoundManagerHelm CreateEngine(string streamingAssets)
    {
        var holder = new SceneObject("SoundManager");
        HelmObject.DontDestroyOnLoad(holder);
        holder.SetActive(false);
        var engine = holder.AddComponent<SoundManagerHelm>();
        engine.music = new AudioMixerGroup("Music", new AudioMixer("Music"));
        engine.sfxs = new AudioMixerGroup("SFX", new AudioMixer("SFX"));
        engine.main = engine.sfxs;
        engine.defaultMixerGroup = engine.sfxs;
        engine.audioBank.AddRange(Load(streamingAssets, engine.music, engine.sfxs));
        holder.SetActive(true);
        return engine;
    }

    private static readonly StartupPreload<Reading> preload = new();

    static SoundBankFile() => FrameworkReset.Register(preload.Clear);

    /// <summary>Starts reading the bank of <paramref name="streamingAssets"/> and the clips it names on a worker; <see cref="Load"/> takes what it read.</summary>
    public static void Preload(string streamingAssets)
    {
        var path = Path.Combine(streamingAssets, BankPath);
        preload.Start(path, () =>
        {
            var reading = Read(path);
            return reading.Bank is { } bank ? reading with { Clips = ReadClips(streamingAssets, bank) } : reading;
        });
    }

    /// <summary>The lists of the bank with their clips loaded; empty (and logged) when the bank cannot be read.</summary>
    public static List<AudioClipList> Load(string streamingAssets, AudioMixerGroup music, AudioMixerGroup effects)
    {
        var result = new List<AudioClipList>();
        var path = Path.Combine(streamingAssets, BankPath);
        var reading = preload.Take(path) ?? Read(path);
        if (reading.Missing)
        {
            Log.WarningCategory(SoundManager.LogId, "No sound bank at {0}: the game runs without sounds", path);
            return result;
        }

        if (reading.Error is { } error)
        {
            Log.ErrorCategory(SoundManager.LogId, "The sound bank {0} cannot be read: {1}", path, error);
            return result;
        }

        var bank = reading.Bank;
        var clips = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var entry in bank?.lists ?? [])
        {
            if (entry.ToList(streamingAssets, reading.Clips, clips, music, effects) is { } list)
            {
                result.Add(list);
            }
        }

        return result;
    }

    /// <summary>The bank file at <paramref name="path"/>: its record, or that it is missing, or why it cannot be read.</summary>
    private static Reading Read(string path)
    {
        if (!File.Exists(path))
        {
            return new Reading(null, true, null);
        }

        try
        {
            return new Reading(SoundBankReader.Read(File.ReadAllBytes(path)), false, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return new Reading(null, false, e.Message);
        }
    }

    /// <summary>The clip "Sounds/&lt;name&gt;.wav" of the streaming assets (the music tracks load this way); null, logged, when it is missing or damaged.</summary>
    public static AudioClip? LoadClip(string streamingAssets, string clipName)
    {
        try
        {
            return MakeClip(ReadClipFile(streamingAssets, clipName), clipName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorCategory(SoundManager.LogId, "The sound clip '{0}' is missing: {1}", clipName, e.Message);
            return null;
        }
    }

    // The clip of a file's bytes; null when they are no WAV file, logged with the file and what is wrong, since a
    // damaged clip would otherwise only be found (or not, without a sound device) when it is first played.
    private static AudioClip? MakeClip(byte[] bytes, string clipName)
    {
        if (AudioClip.FindWaveFault(bytes) is { } fault)
        {
            Log.ErrorCategory(SoundManager.LogId, "The sound clip file Sounds/{0}.wav cannot be played: {1}", clipName, fault);
            return null;
        }

        return new AudioClip(bytes) { name = clipName };
    }

    /// <summary>The bytes of a clip's file; raises when the name leaves the sounds folder or the file cannot be read.</summary>
    private static byte[] ReadClipFile(string streamingAssets, string clipName)
    {
        var file = Path.GetFullPath(Path.Combine(streamingAssets, "Sounds", clipName + ".wav"));
        var folder = Path.GetFullPath(Path.Combine(streamingAssets, "Sounds")) + Path.DirectorySeparatorChar;
        if (!file.StartsWith(folder, StringComparison.Ordinal))
        {
            throw new IOException("the clip name leaves the sounds folder");
        }

        return File.ReadAllBytes(file);
    }

    // The clips of the bank's lists that can be read; one that cannot is left to the main thread's load, which reports it.
    private static Dictionary<string, byte[]> ReadClips(string streamingAssets, SoundBankFile bank)
    {
        var read = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in bank.lists)
        {
            foreach (var clipName in entry.clips)
            {
                if (read.ContainsKey(clipName))
                {
                    continue;
                }

                try
                {
                    read[clipName] = ReadClipFile(streamingAssets, clipName);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    // Read again on the main thread, where the failure is logged.
                }
            }
        }

        return read;
    }

    /// <summary>What one read of the bank file found, with the clips' bytes when it was read on the worker.</summary>
    private sealed record Reading(SoundBankFile? Bank, bool Missing, string? Error)
    {
        public Dictionary<string, byte[]>? Clips { get; init; }
    }

    /// <summary>One list of the bank: its sound id, clip names and playback settings.</summary>
    public sealed class Entry
    {
        public string name { get; set; } = string.Empty;

        public List<string> clips { get; set; } = new();

        /// <summary>"sfx" or "music".</summary>
        public string mixer { get; set; } = EffectsGroup;

        public float volume { get; set; } = 1f;

        public float[] range { get; set; } = [1f, 100f];

        public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

        public float[] pitchRange { get; set; } = [0.9f, 1.1f];

        public float spatialBlend { get; set; } = 1f;

        public float delay { get; set; }

        public int priority { get; set; } = 128;

        /// <summary>The list with its clips: each made once, from the bytes read ahead when there are some, else read now.</summary>
        internal AudioClipList? ToList(string streamingAssets, Dictionary<string, byte[]>? readAhead, Dictionary<string, AudioClip?> loaded, AudioMixerGroup music, AudioMixerGroup effects)
        {
            if (string.IsNullOrEmpty(name) || range is not { Length: 2 } || pitchRange is not { Length: 2 } || mixer is not (MusicGroup or EffectsGroup))
            {
                Log.ErrorCategory(SoundManager.LogId, "The sound list '{0}' needs a name, a range and a pitch range of two numbers and the mixer \"sfx\" or \"music\"", name);
                return null;
            }

            var found = new List<AudioClip>(clips.Count);
            foreach (var clipName in clips)
            {
                if (!loaded.TryGetValue(clipName, out var clip))
                {
                    clip = readAhead is not null && readAhead.TryGetValue(clipName, out var data)
                        ? MakeClip(data, clipName)
                        : LoadClip(streamingAssets, clipName);
                    loaded[clipName] = clip;
                }

                if (clip is not null)
                {
                    found.Add(clip);
                }
            }

            return new AudioClipList
            {
                name = name,
                list = [.. found],
                mixerGroup = mixer == MusicGroup ? music : effects,
                volume = volume,
                range = new Vector2(range[0], range[1]),
                rolloffMode = rolloffMode,
                pitchRange = new Vector2(pitchRange[0], pitchRange[1]),
                spatialBlend = spatialBlend,
                delay = delay,
                priority = priority,
            };
        }
    }
}
