using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Framework.UserManagement;

public enum FriendOrigin
{
    Unknown = 0,
    Facebook = 1,
    GameCenter = 2,
}

/// <summary>A friend of the player on a social network, with the picture and card a friends screen shows.</summary>
public abstract class Friend
{
    protected Friend()
        : this(FriendOrigin.Unknown)
    {
    }

    protected Friend(FriendOrigin origin)
    {
        SocialSource = origin;
        isSelected = true;
    }

    public FriendOrigin SocialSource { get; }

    public Texture2D? ProfilePicture { get; set; }

    public string? Name { get; set; }

    public string? friendID { get; set; }

    public bool isSelected { get; set; }

    public VLWElement? card { get; set; }

    public override string ToString() => "[Friend: FriendType=" + SocialSource + ", Name=" + Name + "]";

    public abstract void InviteToPlay();
}

/// <summary>A friend on the social network; the picture is downloaded from its address through the asset manager's file cache.</summary>
public sealed class FacebookFriend : Friend
{
    private Action<FacebookFriend>? pictureCallback;

    public FacebookFriend(string facebookId)
        : base(FriendOrigin.Facebook)
    {
        FacebookId = facebookId;
        friendID = facebookId;
    }

    public string FacebookId { get; }

    public string? FacebookPictureUrl { get; set; }

    public override void InviteToPlay()
    {
    }

    /// <summary>Asks for the picture; <paramref name="callback"/> runs once with this friend when it is answered.</summary>
    public void DownloadProfilePicture(Action<FacebookFriend> callback)
    {
        pictureCallback = callback;
        if (string.IsNullOrEmpty(FacebookPictureUrl) || AssetManager.Instance is not { } assets)
        {
            OnPictureLoaded(null, FacebookPictureUrl ?? string.Empty);
            return;
        }

        assets.DownloadExternalUrl(FacebookPictureUrl, OnPictureLoaded);
    }

    /// <summary>The download's answer: one for another address than this friend's is ignored.</summary>
    public void OnPictureLoaded(Texture2D? picture, string pictureUrl)
    {
        if (!string.Equals(pictureUrl, FacebookPictureUrl ?? string.Empty, StringComparison.Ordinal))
        {
            return;
        }

        ProfilePicture = picture;
        var callback = pictureCallback;
        pictureCallback = null;
        callback?.Invoke(this);
    }
}

/// <summary>A user profile of the engine's social platform.</summary>
public sealed record SocialUserProfile(string? Id, Texture2D? Image, string? UserName);

/// <summary>A friend from the iOS game service, made from a profile of the social platform.</summary>
public sealed class GameCenterFriend : Friend
{
    public GameCenterFriend(SocialUserProfile profile)
        : base(FriendOrigin.GameCenter)
    {
        ArgumentNullException.ThrowIfNull(profile);
        GameCenterId = profile.Id;
        ProfilePicture = profile.Image;
        Name = profile.UserName;
    }

    public string? GameCenterId { get; }

    public override void InviteToPlay()
    {
    }
}
