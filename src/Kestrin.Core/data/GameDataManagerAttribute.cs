using Framework.Reflection;

namespace VelmData;

/// <summary>Declares the data files of a game-data manager: one file, several files or a whole folder.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GameDataManagerAttribute : Attribute
{
    public string? File { get; set; }

    public string[]? Files { get; set; }

    /// <summary>A folder under the streaming-assets root; every file directly inside it is a data file.</summary>
    public string? Directory { get; set; }

    /// <summary>The attribute <paramref name="type"/> declares, or none (see <see cref="DeclaredAttributes"/>).</summary>
    public static GameDataManagerAttribute? Of(Type type) => DeclaredAttributes.Of<GameDataManagerAttribute>(type, Set) is [var attribute] ? attribute : null;

    private static void Set(GameDataManagerAttribute attribute, string name, object? value)
    {
        switch (name)
        {
            case nameof(File):
                attribute.File = (string?)value;
                break;
            case nameof(Files):
                attribute.Files = DeclaredAttributes.Texts(value);
                break;
            case nameof(Directory):
                attribute.Directory = (string?)value;
                break;
        }
    }

    /// <summary>The declared data-file ids in the order File, Files, then the folder's files; never raises.</summary>
    public List<string> ResolveDataPath(bool getExtension, string? streamingAssetsDir)
    {
        var result = new List<string>();
        try
        {
            if (!string.IsNullOrEmpty(File))
            {
                result.Add(getExtension ? File : RemoveExtension(File));
            }

            if (Files is not null)
            {
                foreach (var file in Files)
                {
                    if (!string.IsNullOrEmpty(file))
                    {
                        result.Add(getExtension ? file : RemoveExtension(file));
                    }
                }
            }

            if (Directory is not null)
            {
                var root = streamingAssetsDir ?? string.Empty;
                foreach (var path in System.IO.Directory.GetFiles(Path.Combine(root, Directory)))
                {
                    if (path.EndsWith(".meta", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    var id = (root.Length > 0 ? path.Replace(root, string.Empty, StringComparison.Ordinal) : path).Replace('\\', '/');
                    id = id.TrimStart('/', '\\');
                    result.Add(getExtension ? id : RemoveExtension(id));
                }
            }
        }
        catch (Exception e)
        {
            Framework.CoreLog.Exception(e);
        }

        return result;
    }

    /// <summary>The id without the extension of its last path segment.</summary>
    internal static string RemoveExtension(string file)
    {
        var slash = file.LastIndexOfAny(['/', '\\']);
        var dot = file.LastIndexOf('.');
        return dot > slash ? file[..dot] : file;
    }
}
