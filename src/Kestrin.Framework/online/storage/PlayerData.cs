using Helm;
using MessagePack;

namespace Online;

/// <summary>
/// A player's record kept as the stored object "player": a private part and the public part made from it before
/// each upload.
/// </summary>
[MessagePackObject]
public class PlayerData<TPriv, TPub>
    where TPriv : PublicProfileProvider<TPub>
{
    public const string ObjectName = "player";

    [Key("private")]
    public TPriv? PrivateData { get; set; }

    [Key("public")]
    public TPub? PublicData { get; set; }

    /// <summary>Makes the public part from the private part, when there is one.</summary>
    public void BeforeUpload()
    {
        if (PrivateData is not null)
        {
            PublicData = PrivateData.GeneratePublicData();
        }
    }

    /// <summary>Uploads the record as the player's object "player"; nothing happens while online is off or no object storage is registered.</summary>
    public void Upload()
    {
        if (!OnlineCore.OnlineEnabled || ServiceComponent<ObjectStorage>.Instance is not { } storage || HelmObject.IsNull(storage))
        {
            return;
        }

        BeforeUpload();
        storage.StartCoroutine(storage.PutPlayerObject(ObjectName, this, null));
    }
}
