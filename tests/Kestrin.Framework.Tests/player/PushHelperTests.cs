/*
 * Checks the two push helpers on a host with no real push service: the audience helper takes tags
 * before it is initialized and later keeps the player id, while the messaging helper only logs an
 * error.
 */
using Framework.PushNotification;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class PushHelperTests
{
    [Fact]
    public void TheAudienceHelperKeepsTheReportedPlayerIdButNotTheTokenAndTheMessagingHelperSaysItIsOff()
    {
        using var host = new FrameworkHost();
        host.Log.Expect("PUSH_MESSAGING");
        var root = new SceneObject("root");

        // Tags set this early must neither throw nor count as initialization, as the next line
        // checks.
        PushAudienceHelper.SetTags(new Dictionary<string, object?> { ["level"] = 3 });
        Assert.False(PushAudienceHelper.IsInitialized);
        PushAudienceHelper.Initialize(root);
        PushAudienceHelper.OnPlayerIdReceived("player-7", "token-secret");
        PushMessagingHelper.Initialize(root);

        Assert.True(PushAudienceHelper.IsInitialized);
        Assert.Equal("player-7", PushAudienceHelper.PlayerId);
        // The token came in the same call as the id, yet it must not reach the log.
        Assert.DoesNotContain(host.Log.Texts, line => line.Contains("token-secret", StringComparison.Ordinal));
        Assert.Contains(host.Log.Lines, line => line.Type == LogType.Error && line.Text.Contains("[PushMessaging]", StringComparison.Ordinal));
    }
}
