namespace Framework.AssetManagement;

/// <summary>Turns what the loader read for an asset (a web request or a file reader) into the object that is cached.</summary>
public interface IAssetProcessor
{
    object? Process(string asset, object? data);
}

/// <summary>The extensions a processor class handles, leading dot and letter case included.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FileExtensionAttribute : Attribute
{
    private readonly string[] _extension;

    public FileExtensionAttribute(params string[] extension) => _extension = extension;

    public IReadOnlyList<string> Extensions => _extension;
}
