namespace Helm.Raylib;

/// <summary>A shader of the backend's own, with whether it compiled.</summary>
internal interface ICompiledShader
{
    bool IsValid { get; }

    /// <summary>The shader's number in the graphics driver.</summary>
    uint Id { get; }

    void Unload();
}

/// <summary>
/// A shader compiled when first asked for instead of with the window: a start's first frames need few of them, and
/// each compiles on the main thread. One that does not compile is reported once and asked for no more.
/// </summary>
internal sealed class ShaderOnFirstUse<T>(Func<T> compile, string failure)
    where T : class, ICompiledShader
{
    private T? shader;
    private bool tried;

    /// <summary>The compiled shader, or null when it did not compile.</summary>
    public T? Get()
    {
        if (!tried)
        {
            tried = true;
            var made = compile();
            if (made.IsValid)
            {
                shader = made;
            }
            else
            {
                HelmLog.Log(LogType.Warning, failure);
            }
        }

        return shader;
    }

    /// <summary>Frees the shader, if it was compiled; the next ask compiles it again.</summary>
    public void Unload()
    {
        shader?.Unload();
        shader = null;
        tried = false;
    }
}
