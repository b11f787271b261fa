namespace LocalBackend.Services;

/// <summary>The services between players: mail and the outside text filter's stand-in.</summary>
public sealed class SocialServices : IBackendService
{
    public void Map(BackendRoutes routes)
    {
        foreach (var service in new IBackendService[] { new TextFilterService(), new MailBackend() })
        {
            service.Map(routes);
        }
    }
}
