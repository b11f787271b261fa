namespace Framework.AssetManagement;

/// <summary>A material as content describes it: the name of the built-in shader it draws with. The content build writes it as JSON.</summary>
public sealed class MaterialDescription
{
    public string shader { get; set; } = string.Empty;
}
