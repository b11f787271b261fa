namespace LocalBackend.Services;

/// <summary>The services between players: groups, mail, journals and the outside text filter's stand-in.</summary>
public sealed class SocialServices : IBackendService
{
    public void Map(BackendRoutes routes)
    {
        foreach (var service in new IBackendService[] { new TextFilterService(), new MailBackend(), new JournalBackend(), new GroupBackend() })
        {
            service.Map(routes);
        }
    }
}
