using Helm;

namespace Framework.UserManagement;

/// <summary>
/// The device as an account: always initialised and connected, its user id and name the device's unique
/// identifier, its token the device's own secret, so only this device reads or replaces its link.
/// </summary>
public sealed class SocialInterfaceDevice : SocialInterface
{
    public static string GetDeviceUniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    public override string GetUserId() => GetDeviceUniqueIdentifier();

    public override string GetUserName() => GetDeviceUniqueIdentifier();

    public override string GetUserToken() => SystemInfo.deviceIdentity.Secret;

    public override bool IsInitialized() => true;

    public override bool IsConnected() => true;

    public override void ConnectToServiceImpl() => ConfirmServiceConnection();

    public override void ConnectImpl(Action<bool, string>? onConnectEnd) => ConfirmServiceConnection();
}
