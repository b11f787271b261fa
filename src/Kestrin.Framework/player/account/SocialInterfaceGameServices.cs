namespace Framework.UserManagement;

/// <summary>The Android game service: never initialised or connected here, so it never links; its linked profile id lives in the user record.</summary>
public sealed class SocialInterfaceGooglePlay : SocialInterface
{
    public override string? LinkedIdentityProfileId
    {
        get => VLUserData.Instance?.GooglePlayLinkedIdentity;
        set
        {
            if (VLUserData.Instance is { } user)
            {
                user.GooglePlayLinkedIdentity = value;
            }
        }
    }

    public void SignIn()
    {
    }

    public void SignOut()
    {
    }
}

/// <summary>The iOS game service: the base behaviour, with its linked profile id in the user record.</summary>
public sealed class SocialInterfaceGameCenter : SocialInterface
{
    public override string? LinkedIdentityProfileId
    {
        get => VLUserData.Instance?.GameCenterLinkedIdentity;
        set
        {
            if (VLUserData.Instance is { } user)
            {
                user.GameCenterLinkedIdentity = value;
            }
        }
    }
}
