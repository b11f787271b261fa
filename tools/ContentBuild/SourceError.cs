namespace ContentBuild;

/// <summary>A fault in one authored source file, named by its path in the file.</summary>
internal sealed class SourceError(string path, string message) : Exception(path.Length > 0 ? path + ": " + message : message)
{
    public string Path { get; } = path;
}

/// <summary>An error in a source file, at its line when known.</summary>
internal readonly record struct FileError(string File, string Message, int Line = 1);
