using System.Collections;
using MessagePack;
using Online.Tracking;

namespace Online;

/// <summary>Asks the backend which patch it assigns to a client version.</summary>
public sealed class PatchService : TrackedService<PatchService>
{
    public const string ServiceName = "patcher";

    public void GetPatch(OperationResult<PatchServiceAnswer> res, string version) => StartCoroutine(IGetPatch(res, version));

    /// <summary>Waits one frame, then POSTs {"version"} to "/client".</summary>
    public IEnumerator IGetPatch(OperationResult<PatchServiceAnswer> result, string version)
    {
        yield return null;
        var body = MessagePack.Serialize(new Dictionary<string, string> { ["version"] = version });
        yield return PostForEnvelope(MakeGameApiUrl(ServiceName, "/client"), body, result, null);
    }
}

[MessagePackObject]
public sealed class PatchServiceAnswer
{
    [Key("patch")]
    public string? Patch { get; set; }
}
