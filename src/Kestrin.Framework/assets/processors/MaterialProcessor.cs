using Helm;
using Newtonsoft.Json;

namespace Framework.AssetManagement.Processors;

/// <summary>
/// A ".mat" file of content is a material description: the material of the named built-in shader, named after the
/// asset id. A description that cannot be read or names no built-in shader is logged and gives nothing.
/// </summary>
[FileExtension(".mat")]
public sealed class MaterialProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data)
    {
        try
        {
            var description = ProcessorHelper.ReadDescription<MaterialDescription>(data);
            var shader = Shader.Find(description.shader) ?? throw new InvalidDataException("no shader named '" + description.shader + "'");
            return new Material(shader) { name = asset };
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            Log.Error("Invalid material {0}: {1}", asset, e.Message);
            return null;
        }
    }
}
