/*
 * Turns one authored sheet of materials into build outputs, each an indented JSON text paired with
 * the path it is to be written at. Read adds a FileError for each bad entry and goes on, so one
 * run reports them together and the good entries still come back. A sheet that StrictJson can't
 * deliver gives an empty list.
 */
using Framework.AssetManagement;
using Helm;
using Newtonsoft.Json;

namespace ContentBuild;

/// <summary>
/// "Materials/*.json": materials of the built-in shaders, each written as its description at the id it is named by
/// ({"materials": {"Material/UIMaskMat.mat": {"shader": "Unlit/Depth Mask"}}}).
/// </summary>
internal static class MaterialSource
{
    public static List<(string Output, object Content)> Read(string file, List<FileError> errors)
    {
        if (StrictJson.Read<Sheet>(file, errors) is not { } sheet)
        {
            return [];
        }

        var outputs = new List<(string, object)>();
        foreach (var (path, material) in sheet.materials)
        {
            // The path becomes an output path, so it must stay relative. Two dots are refused
            // anywhere, even in "a..b.mat", and ".MAT" fails the ordinal test.
            if (!path.EndsWith(".mat", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            {
                errors.Add(new FileError(file, "material '" + path + "': a material is a relative path ending in .mat"));
            }
            else if (Shader.Find(material.shader) is null)
            {
                errors.Add(new FileError(file, "material '" + path + "': no built-in shader is named '" + material.shader + "'"));
            }
            else
            {
                outputs.Add((path, JsonConvert.SerializeObject(material, Formatting.Indented)));
            }
        }

        return outputs;
    }

    private sealed class Sheet
    {
        public Dictionary<string, MaterialDescription> materials { get; set; } = new(StringComparer.Ordinal);
    }
}
