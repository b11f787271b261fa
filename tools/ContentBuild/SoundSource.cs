using Framework.Sound;
using Game.Meta;
using Helm;
using Newtonsoft.Json;

namespace ContentBuild;

/// <summary>
/// "Sounds/SoundBank.json": the clips, each synthesised here from a short recipe (tones and chords, pitch sweeps,
/// filtered noise, note sequences for jingles and music) into "Sounds/&lt;name&gt;.wav", and the clip lists the
/// clip-list engine plays by sound id, shipped as the runtime bank. Every list must name known clips, and every
/// sound id and music track the game plays must be there.
/// </summary>
internal static class SoundSource
{
    public const int Frequency = 22050;

    public static List<(string Output, object Content)> Read(string file, List<FileError> errors, ISet<string> clipNames)
    {
        if (StrictJson.Read<Bank>(file, errors) is not { } bank)
        {
            return [];
        }

        var outputs = new List<(string, object)>();
        foreach (var clip in bank.clips)
        {
            if (clip.Problem() is { } problem)
            {
                errors.Add(new FileError(file, "clip '" + clip.name + "': " + problem));
            }
            else if (!clipNames.Add(clip.name))
            {
                errors.Add(new FileError(file, "two clips are named '" + clip.name + "'"));
            }
            else
            {
                outputs.Add(("Sounds/" + clip.name + ".wav", AudioClip.Create(clip.name, clip.Synthesise(), 1, Frequency).data));
            }
        }

        var listNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in bank.lists)
        {
            if (!listNames.Add(list.name))
            {
                errors.Add(new FileError(file, "two lists are named '" + list.name + "'"));
            }

            if (list.clips.Count == 0 || list.clips.Find(c => !clipNames.Contains(c)) is { } missing)
            {
                errors.Add(new FileError(file, "list '" + list.name + "' " + (list.clips.Count == 0 ? "names no clip" : "names the missing clip '" + list.clips.Find(c => !clipNames.Contains(c)) + "'")));
            }

            if (list.mixer is not (SoundBankFile.MusicGroup or SoundBankFile.EffectsGroup) || list.range.Length != 2 || list.pitchRange.Length != 2)
            {
                errors.Add(new FileError(file, "list '" + list.name + "' needs the mixer \"sfx\" or \"music\" and a range and a pitch range of two numbers"));
            }
        }

        errors.AddRange(GameSounds.Ids.Where(id => !listNames.Contains(id)).Select(id => new FileError(file, "the game plays the sound '" + id + "' but no list has that name")));
        errors.AddRange(GameSounds.Musics.Where(m => !clipNames.Contains(m)).Select(m => new FileError(file, "the music clip '" + m + "' is missing")));
        outputs.Add((SoundBankFile.BankPath, JsonConvert.SerializeObject(new SoundBankFile { lists = bank.lists }, Formatting.Indented)));
        return outputs;
    }

    private sealed class Bank
    {
        public List<Recipe> clips { get; set; } = new();

        public List<SoundBankFile.Entry> lists { get; set; } = new();
    }

    /// <summary>How one clip sounds: a kind of sound, its pitches in hertz, its length and its loudness.</summary>
    private sealed class Recipe
    {
        public string name { get; set; } = string.Empty;

        /// <summary>"tone" (the notes together), "sweep" (from the first note to the second), "noise" (cut off at the first note), "melody" (the notes in turn).</summary>
        public string kind { get; set; } = "tone";

        /// <summary>"sine", "square" or "triangle".</summary>
        public string wave { get; set; } = "sine";

        public float[] notes { get; set; } = [];

        public float seconds { get; set; }

        /// <summary>The length of each note of a melody.</summary>
        public float noteSeconds { get; set; }

        public float volume { get; set; } = 0.5f;

        public string? Problem()
        {
            if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '.']) >= 0)
            {
                return "a clip needs a plain name (no '/', '\\' or '.')";
            }

            if (kind is not ("tone" or "sweep" or "noise" or "melody") || wave is not ("sine" or "square" or "triangle"))
            {
                return "the kind is tone, sweep, noise or melody and the wave sine, square or triangle";
            }

            if (notes.Length == 0 || notes.Any(n => !(n > 0f && n < Frequency / 2f)) || (kind == "sweep" && notes.Length != 2))
            {
                return "needs notes between 0 and " + (Frequency / 2) + " Hz (two for a sweep)";
            }

            var length = kind == "melody" ? noteSeconds * notes.Length : seconds;
            return length is > 0f and <= 30f && volume is > 0f and <= 1f ? null : "needs a length of up to 30 s and a volume above 0 up to 1";
        }

        public float[] Synthesise()
        {
            var length = kind == "melody" ? noteSeconds * notes.Length : seconds;
            var samples = new float[(int)(length * Frequency)];
            var noise = new System.Random(name.Length * 7919);
            var phase = 0.0;
            var filtered = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                var t = (float)i / Frequency;
                float value;
                switch (kind)
                {
                    case "noise":
                        // A one-pole low-pass with its corner at the note.
                        var alpha = 1f - MathF.Exp(-2f * MathF.PI * notes[0] / Frequency);
                        filtered += alpha * (((float)noise.NextDouble() * 2f) - 1f - filtered);
                        value = filtered * 2f * Envelope(t, length);
                        break;
                    case "sweep":
                        phase += (notes[0] + ((notes[1] - notes[0]) * t / length)) / Frequency;
                        value = Wave(phase) * Envelope(t, length);
                        break;
                    case "melody":
                        var note = Math.Min((int)(t / noteSeconds), notes.Length - 1);
                        phase += notes[note] / Frequency;
                        value = Wave(phase) * Envelope(t - (note * noteSeconds), noteSeconds);
                        break;
                    default:
                        value = 0f;
                        foreach (var frequency in notes)
                        {
                            value += Wave(frequency * t);
                        }

                        value = value / notes.Length * Envelope(t, length);
                        break;
                }

                samples[i] = value * volume;
            }

            return samples;
        }

        /// <summary>A 5 ms rise, then a fall to silence at the end, so no clip clicks.</summary>
        private static float Envelope(float t, float length) => MathF.Min(1f, t / 0.005f) * MathF.Pow(MathF.Max(0f, 1f - (t / length)), 1.5f);

        private float Wave(double cycles)
        {
            var x = (float)(cycles - Math.Floor(cycles));
            return wave switch
            {
                "square" => x < 0.5f ? 1f : -1f,
                "triangle" => (4f * MathF.Abs(x - 0.5f)) - 1f,
                _ => MathF.Sin(2f * MathF.PI * x),
            };
        }
    }
}
