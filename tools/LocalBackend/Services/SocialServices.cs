namespace LocalBackend.Services;

/// <summary>The services between players: profiles and the players registry, groups, mail, journals and the outside text filter's stand-in.</summary>
public sealed class SocialServices : IBackendService
{
    public void Map(BackendRoutes routes)
    {
        foreach (var service in new IBackendService[] { new TextFilterService(), new MailBackend(), new JournalBackend(), new GroupBackend(), new PlayersRegistryBackend() })
        {
            service.Map(routes);
        }
    }
}
