using VelmScript;

namespace Framework.AssetManagement;

/// <summary>Compiles a script file into a program; a text that does not compile raises the compiler's error.</summary>
[FileExtension(".vls")]
public sealed class ScriptProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data) => new VelmScriptProgram(ProcessorHelper.GetText(data), false, null, asset);
}
