using System.Collections;
using Helm;

namespace Framework.UserManagement;

/// <summary>
/// Waits for the social network's SDK to be ready, then connects on demand and reports whether the player is
/// connected. A time-out of 0 or less never ends the wait.
/// </summary>
public sealed class FacebookConnectionProcess
{
    public const float PollSeconds = 0.2f;

    private FacebookConnectionProcess(Action<bool> onConnection, float timeout)
    {
        this.onConnection = onConnection;
        this.timeout = timeout;
    }

    public Action<bool> onConnection { get; }

    public float timeout { get; }

    /// <summary>Whether the user account's social network interface exists and is connected.</summary>
    public static bool IsConnected() => VLUser.Facebook?.IsConnected() == true;

    public static void Start(Action<bool>? onConnection, float timeout)
    {
        if (onConnection is null)
        {
            return;
        }

        SystemCore.Updater?.StartCoroutine(new FacebookConnectionProcess(onConnection, timeout).Run());
    }

    private IEnumerator Run()
    {
        var elapsed = 0f;
        while ((VLUser.Facebook is not { } waiting || !waiting.IsInitialized()) && (timeout <= 0f || elapsed < timeout))
        {
            yield return new WaitForSeconds(PollSeconds);
            elapsed += PollSeconds;
        }

        if (VLUser.Facebook is not { } facebook || !facebook.IsInitialized())
        {
            onConnection(IsConnected());
            yield break;
        }

        if (facebook.IsConnected())
        {
            onConnection(true);
            yield break;
        }

        SocialInterfaceFacebook.OnLoginStatusUpdateDel? handler = null;
        handler = isConnected =>
        {
            SocialInterfaceFacebook.OnLoginStatusUpdate -= handler;
            onConnection(isConnected);
        };
        SocialInterfaceFacebook.OnLoginStatusUpdate += handler;
        facebook.LogIn();
    }
}
