using Online;

namespace Framework.CloudSave;

/// <summary>
/// The backend's store of cloud saves: "save-write" keeps a pack for the caller's profile, "save-metadata" and
/// "save-content" answer the progress and the files of the stored pack, each as a POST in MessagePack. The two
/// reads carry the credentials of the current login, or of the identity given, whose save is then read.
/// </summary>
public sealed class SaveStorage : ServiceComponent<SaveStorage>
{
    public const string WriteFunction = "save-write";
    public const string ContentFunction = "save-content";
    public const string MetadataFunction = "save-metadata";

    private CloudFunction? _write;
    private CloudFunction? _content;
    private CloudFunction? _metadata;

    public override void InitComponent(SaveStorage instance)
    {
        base.InitComponent(instance);
        _write = new CloudFunction(WriteFunction, HttpMethods.Post, CloudFunction.ContentMsgpack);
        _content = new CloudFunction(ContentFunction, HttpMethods.Post, CloudFunction.ContentMsgpack);
        _metadata = new CloudFunction(MetadataFunction, HttpMethods.Post, CloudFunction.ContentMsgpack);
    }

    /// <summary>Stores <paramref name="pack"/> under the current login; the answer is the pack as the backend kept it.</summary>
    public IEnumerator PushSave(SavePack pack, OperationResult<SavePack>? result)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return Started(_write).Call(pack, result);
    }

    /// <summary>The progress of the stored save of the current login, or of <paramref name="authInfo"/>'s identity.</summary>
    public IEnumerator FetchMetadata(OperationResult<ServiceResponse<SaveMetadata>>? result, AuthInfo? authInfo) =>
        Read(Started(_metadata), result, authInfo);

    /// <summary>The files of the stored save of the current login, or of <paramref name="authInfo"/>'s identity.</summary>
    public IEnumerator FetchSave(OperationResult<ServiceResponse<SaveContent>>? result, AuthInfo? authInfo) =>
        Read(Started(_content), result, authInfo);

    // The reads send an empty pack: no metadata, no content, the name "save".
    private static IEnumerator Read<T>(CloudFunction function, OperationResult<ServiceResponse<T>>? result, AuthInfo? authInfo) =>
        authInfo is null ? function.Call(new SavePack(), result) : function.CallWithAuth(new SavePack(), authInfo, result);

    private static CloudFunction Started(CloudFunction? function) =>
        function ?? throw new InvalidOperationException("The save storage has not started yet");
}
