using Helm;
using Online;

namespace Framework;

/// <summary>The preference keys of a support window, named after the online application id; its profile id is always empty.</summary>
public sealed class SupportHelper : Behaviour
{
    public static string envProd_KEY => OnlineCore.ApplicationId + "-SupportHelperWindow-envProd";

    public static string profileId_KEY => OnlineCore.ApplicationId + "-SupportHelperWindow-profileId";

    public static string profileId => string.Empty;
}
