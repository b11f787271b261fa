using VelmData;

namespace Framework.SaveManagement;

/// <summary>
/// The saved property bag of a <see cref="ProxyWrapper"/> record: a wrapper whose bag is one of these counts as a
/// nested saved object of whatever holds the wrapper.
/// </summary>
[ProxyDataTemplate(ProxyDataType.SaveObject)]
public class SaveObjectProxy : SaveObject
{
    public SaveObjectProxy()
    {
    }

    public SaveObjectProxy(string? storage)
        : base(storage)
    {
    }

    public SaveObjectProxy(string? storage, Action<SaveData>? createStore)
        : base(storage, createStore)
    {
    }
}
