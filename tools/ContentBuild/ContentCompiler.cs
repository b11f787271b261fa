/*
 * Compiles a content folder in three stages: read, check, write. Compile sends each JSON file to a
 * reader chosen by its top folder, falling back to Read for tables and windows, and gathers the
 * results as Source entries in memory. The checks across files run only after that, because a
 * table may name clips or texts from a file read later. Errors from both stages collect in one
 * list, and files are written only if it is empty. The helpers below parse a generic source, check
 * sound paths and window texts, and walk the window tree.
 */
using System.Collections;
using Framework.Data;
using Framework.VelmWin;
using Game.Data;
using GameScripts;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VelmData;

namespace ContentBuild;

/// <summary>
/// Reads every ".json" source under the content folder (and copies the ".csv" list assets): a table ({"type": record class, "rows": [...]}) becomes
/// a ".protovld" data file, a window file ({"windows": [...]}) a ".protovlw", at the same relative path; strings,
/// sounds, tuning, stand-in textures, stand-in atlases and materials have sources of their own.
/// Nothing is written unless every source is sound.
/// </summary>
internal sealed class ContentCompiler
{
    /// <summary>
    /// The "type" field of a table is looked up here by the bare class name, case-sensitively. A
    /// new record class must be added to this list before a source can use it.
    /// </summary>
    private static readonly Dictionary<string, Type> RecordTypes = new Type[]
    {
        typeof(CharacterData), typeof(ChestData), typeof(GearData), typeof(SampleData), typeof(StadiumData), typeof(TrophyRoadData),
        typeof(ScriptData), typeof(LocalizedStringDataOptimized), typeof(AchievementData), typeof(LocalizedStringData),
        typeof(PackageData), typeof(PackageGroup), typeof(SoundData),
    }.ToDictionary(t => t.Name);

    /// <summary>
    /// Written holds the full target paths and stays empty whenever Errors is not.
    /// </summary>
    public sealed record Result(List<FileError> Errors, List<string> Written);

    /// <summary>
    /// Output is relative to the output folder. The runtime type of Content decides how it is
    /// written: a string as text, a byte array as raw bytes, anything else through the protobuf
    /// serializer.
    /// </summary>
    private sealed record Source(string File, string Output, object Content);

    public Result Compile(string contentDir, string outputDir)
    {
        var errors = new List<FileError>();
        var sources = new List<Source>();
        var clipNames = new HashSet<string>(StringComparer.Ordinal);
        // Sorting makes the order of errors and outputs independent of the order in which the file
        // system lists the files.
        foreach (var file in Directory.EnumerateFiles(contentDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try
            {
                // Forward slashes on every platform let the folder prefixes below match on Windows
                // too.
                var relative = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
                var stem = Path.ChangeExtension(relative, null);
                if (relative.StartsWith("Localization/", StringComparison.Ordinal))
                {
                    sources.Add(new Source(file, stem + ".protovld", StringsSource.Read(file, stem, errors)));
                }
                else if (relative.StartsWith("Sounds/", StringComparison.Ordinal))
                {
                    sources.AddRange(SoundSource.Read(file, errors, clipNames).Select(o => new Source(file, o.Output, o.Content)));
                }
                else if (relative.StartsWith("Textures/", StringComparison.Ordinal))
                {
                    sources.AddRange(TextureSource.Read(file, errors).Select(o => new Source(file, o.Output, o.Content)));
                }
                else if (relative.StartsWith("Atlases/", StringComparison.Ordinal))
                {
                    sources.AddRange(AtlasSource.Read(file, errors).Select(o => new Source(file, o.Output, o.Content)));
                }
                else if (relative.StartsWith("Materials/", StringComparison.Ordinal))
                {
                    sources.AddRange(MaterialSource.Read(file, errors).Select(o => new Source(file, o.Output, o.Content)));
                }
                else if (relative.StartsWith("Tuning/", StringComparison.Ordinal))
                {
                    sources.Add(new Source(file, relative, TuningSource.Read(file, stem, errors)));
                }
                else
                {
                    sources.Add(Read(file, relative));
                }
            }
            catch (SourceError e)
            {
                // A failing source is noted and the loop goes on, so one run reports the broken
                // files together.
                errors.Add(new FileError(file, e.Message));
            }
            catch (JsonException e)
            {
                errors.Add(new FileError(file, "not valid JSON: " + e.Message));
            }
        }

        foreach (var file in Directory.EnumerateFiles(contentDir, "*.csv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sources.Add(ReadList(file, Path.GetRelativePath(contentDir, file).Replace('\\', '/'), errors));
        }

        // Keeps only filled record lists for the cross-table checks. Byte arrays must be excluded
        // by name because arrays implement IList too, and window lists have their own check. An
        // empty table is left out, so the checks treat it like a missing one.
        var tables = sources.Where(s => s.Content is IList { Count: > 0 } and not List<VLWContainerModel> and not byte[])
            .ToDictionary(s => s.File, s => (IList)s.Content);
        errors.AddRange(ContentChecks.Check(tables));
        errors.AddRange(WindowKeysMissingFromEnglish(sources));
        errors.AddRange(SoundPathsMissing(tables, clipNames));

        var written = new List<string>();
        if (errors.Count == 0)
        {
            var serializer = new ProtobufSerializer();
            foreach (var source in sources)
            {
                var target = Path.Combine(outputDir, source.Output);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Writing beside the target and then moving means a failed write leaves a stray
                // ".tmp" and not a half-written target. This protects single files, not the set:
                // files moved earlier in the loop stay replaced.
                var temporary = target + ".tmp";
                if (source.Content is string text)
                {
                    File.WriteAllText(temporary, text);
                }
                else if (source.Content is byte[] bytes)
                {
                    File.WriteAllBytes(temporary, bytes);
                }
                else
                {
                    // The stream lives only in this block, so it is flushed and closed before the
                    // move below.
                    using var stream = File.Create(temporary);
                    serializer.Serialize(stream, source.Content);
                }

                File.Move(temporary, target, true);
                written.Add(target);
            }
        }

        return new Result(errors, written);
    }

    private static Source Read(string file, string relative)
    {
        // Broken syntax throws a JsonException, while valid JSON that is not an object, such as an
        // array, becomes a SourceError. Compile catches both.
        var root = JToken.Parse(File.ReadAllText(file)) as JObject ?? throw new SourceError(string.Empty, "a source is a JSON object");
        var stem = Path.ChangeExtension(relative, null).Replace('\\', '/');
        if (root.ContainsKey("windows"))
        {
            ExpectOnly(root, "windows");
            var windows = (List<VLWContainerModel>)RecordJson.ToObject(root["windows"]!, typeof(List<VLWContainerModel>), "windows");
            return new Source(file, stem + ".protovlw", windows);
        }

        ExpectOnly(root, "type", "rows");
        var typeName = root["type"]?.Type == JTokenType.String ? (string)root["type"]! : throw new SourceError("type", "a table names its record class in \"type\"");
        if (!RecordTypes.TryGetValue(typeName, out var type))
        {
            throw new SourceError("type", "unknown record class '" + typeName + "'");
        }

        // A table without "rows" compiles to an empty list and is still written.
        var rows = root["rows"] ?? new JArray();
        // The list is built for the concrete class, for example List<ChestData>, because
        // ContentChecks and SoundPathsMissing recognise tables by that exact type.
        var list = (IList)RecordJson.ToObject(rows, typeof(List<>).MakeGenericType(type), "rows");
        // IDs must be unique within this file only, and they are compared case-sensitively, so
        // "coin" and "Coin" may stand together.
        var seen = new HashSet<string>();
        for (var i = 0; i < list.Count; i++)
        {
            var id = ((GameData)list[i]!).ID ?? throw new SourceError("rows[" + i + "]", "a row needs an \"ID\"");
            if (!seen.Add(id))
            {
                throw new SourceError("rows[" + i + "]", "duplicate ID '" + id + "'");
            }
        }

        return new Source(file, stem + ".protovld", list);
    }

    /// <summary>
    /// A list asset (one entry per line) is copied as it is. The profanity lists are matched against lower-cased
    /// text, so an entry with a capital letter could never match: that is an error.
    /// </summary>
    private static Source ReadList(string file, string relative, List<FileError> errors)
    {
        var text = File.ReadAllText(file);
        if (relative.Contains("/ProfanityList/", StringComparison.Ordinal))
        {
            // Splitting at the line feed leaves a carriage return on lines from Windows files.
            // Lower-casing does not change it, so it cannot cause an error, and it is trimmed only
            // for the message.
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                if (!string.Equals(lines[i], lines[i].ToLowerInvariant(), StringComparison.Ordinal))
                {
                    errors.Add(new FileError(file, "line " + (i + 1) + ": '" + lines[i].TrimEnd('\r') + "' is not lower case and would never match"));
                }
            }
        }

        return new Source(file, relative, text);
    }

    /// <summary>Every sound record's path must name a clip of the sound bank ("Sounds/&lt;clip&gt;").</summary>
    private static IEnumerable<FileError> SoundPathsMissing(Dictionary<string, IList> tables, HashSet<string> clipNames)
    {
        foreach (var (file, rows) in tables)
        {
            if (rows is not List<SoundData> sounds)
            {
                continue;
            }

            // An empty SoundPath is allowed. Otherwise the folder is stripped before the lookup,
            // so "Sounds/kick" is sought as "kick".
            foreach (var sound in sounds.Where(s => !string.IsNullOrEmpty(s.SoundPath) && !clipNames.Contains(Path.GetRelativePath("Sounds", s.SoundPath!))))
            {
                yield return new FileError(file, "the sound '" + sound.ID + "' names the missing clip '" + sound.SoundPath + "'");
            }
        }
    }

    /// <summary>Every window text written as a key must have an English text.</summary>
    private static IEnumerable<FileError> WindowKeysMissingFromEnglish(List<Source> sources)
    {
        // Collects the keys of all files in the English folder first, so a window may use a key
        // from any of them. Only the presence of the key counts, not its text.
        var english = sources.Where(s => s.Output.StartsWith(StringsSource.EnglishFolder, StringComparison.Ordinal))
            .SelectMany(s => ((List<LocalizedStringDataOptimized>)s.Content).SelectMany(r => r.Values!.Keys))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            if (source.Content is not List<VLWContainerModel> windows)
            {
                continue;
            }

            foreach (var (path, text) in windows.SelectMany(w => Texts(w, w.Id ?? "?")))
            {
                // Text that does not look like a key is taken as literal and passes.
                if (StringsSource.LooksLikeKey(text) && !english.Contains(text))
                {
                    yield return new FileError(source.File, path + ": the key '" + text + "' has no English text in " + StringsSource.EnglishFolder);
                }
            }
        }
    }

    /// <summary>
    /// Walks the tree depth first, a parent before its children, and builds a path for the error
    /// message. A missing Id shows as "?", as in "Shop/?/Title".
    /// </summary>
    private static IEnumerable<(string Path, string Text)> Texts(VLWElementModel element, string path)
    {
        // Reflection finds the Text property on whichever element class has one; elements without
        // it, or with an empty text, give nothing but are still searched for children.
        if (element.GetType().GetProperty("Text")?.GetValue(element) is string { Length: > 0 } text)
        {
            yield return (path, text);
        }

        if (element is VLWContainerModel { Children: { } children })
        {
            foreach (var child in children)
            {
                foreach (var found in Texts(child, path + "/" + (child.Id ?? "?")))
                {
                    yield return found;
                }
            }
        }
    }

    /// <summary>
    /// Turns a misspelt field into an error: "row" instead of "rows" would otherwise pass as a
    /// table without rows.
    /// </summary>
    private static void ExpectOnly(JObject root, params string[] names)
    {
        foreach (var property in root.Properties())
        {
            if (!names.Contains(property.Name))
            {
                throw new SourceError(string.Empty, "unknown field '" + property.Name + "'");
            }
        }
    }
}
