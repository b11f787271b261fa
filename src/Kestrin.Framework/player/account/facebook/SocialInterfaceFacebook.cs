/*
 * Ties the player's account to the social network by driving the SDK behind a static property and
 * copying its answers into VLUserData. A connection runs from ConnectToServiceImpl through LogIn
 * to OnLoggedIn and, after a successful log-in, on to OnRetrieveUserProfileEnd; the step that ends
 * the chain confirms the connection. Requests answer through callbacks, not through return values.
 * Wall posts and stories first pass through RequestPermission, so their graph call is sent only
 * once publishing is granted. The static converters turn graph answers into the friends and the
 * paging cursor that FacebookFriendList works with.
 */
using System.Globalization;
using System.Text;
using Framework.Helpers;
using Framework.SocialManagement;
using Newtonsoft.Json.Linq;
using Online;

namespace Framework.UserManagement;

/// <summary>
/// The social network as an account, through the network's SDK (<see cref="Sdk"/>): initialisation, log-in with
/// read permissions, the player's profile, app events, app requests, posts and stories. The desktop has no SDK:
/// <see cref="AbsentSocialNetworkSdk"/> never logs anybody in, so this interface never connects and every request
/// is answered as a network that is not there. All messages use the category "facebook".
/// </summary>
public sealed class SocialInterfaceFacebook : SocialInterface
{
    /// <summary>
    /// Hides the constant inherited from the base class, so log calls here and in
    /// FacebookFriendList go to this category.
    /// </summary>
    public new const string LogId = "facebook";
    public const string StoryNamespace = "lanternreach";

    /// <summary>
    /// Sent with the log-in request and also used as the keys looked up in permissionsApiTransform
    /// when the profile is asked for.
    /// </summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["default", "user_friends"];
    /// <summary>
    /// While this list is empty, OnLoggedIn sends no publish request; the permission is asked for
    /// when a post or a story needs it.
    /// </summary>
    public static readonly IReadOnlyList<string> PublishPermissions = [];

    /// <summary>
    /// Null until Sdk is first read, which creates the absent SDK. Setting Sdk to null therefore
    /// brings the absent one back at the next read.
    /// </summary>
    private static ISocialNetworkSdk? sdk;

    /// <summary>
    /// The SDK and the event are static and outlive an instance, so a framework reset has to drop
    /// them here. Listeners must subscribe again afterwards.
    /// </summary>
    static SocialInterfaceFacebook() => FrameworkReset.Register(static () =>
    {
        sdk = null;
        OnLoginStatusUpdate = null;
    });

    public delegate void OnLoginStatusUpdateDel(bool isConnected);

    public delegate void FacebookPermissionDelegate(bool granted);

    /// <summary>Raised whenever a log-in attempt or a log-out ends.</summary>
    public static event OnLoginStatusUpdateDel? OnLoginStatusUpdate;

    /// <summary>The social network's SDK; the absent one unless another is set.</summary>
    public static ISocialNetworkSdk Sdk
    {
        get => sdk ??= new AbsentSocialNetworkSdk();
        set => sdk = value;
    }

    /// <summary>Extra profile fields asked for a granted read permission; nothing fills it.</summary>
    public Dictionary<string, string> permissionsApiTransform { get; } = new(StringComparer.Ordinal);

    public override string? LinkedIdentityProfileId
    {
        // The link is kept in the user data, not in this object: without user data it reads as
        // null, and a value set then is dropped.
        get => VLUserData.Instance?.FacebookLinkedIdentity;
        set
        {
            if (VLUserData.Instance is { } user)
            {
                user.FacebookLinkedIdentity = value;
            }
        }
    }

    /// <summary>
    /// An empty string stands for nobody logged in; GetUserToken relies on it and gives no token
    /// without a user id, even if the SDK still holds one.
    /// </summary>
    public override string GetUserId() => Sdk.AccessTokenUserId ?? string.Empty;

    public override string GetUserName() => VLUserData.Instance?.FacebookName ?? string.Empty;

    /// <summary>The SDK's access token of the logged-in user: the backend checks it with the network.</summary>
    public override string GetUserToken() => string.IsNullOrEmpty(GetUserId()) ? string.Empty : Sdk.AccessToken ?? string.Empty;

    public override bool IsInitialized() => Sdk.IsInitialized;

    /// <summary>
    /// Connected means logged in, not merely initialised. A connection can be confirmed while this
    /// is false, for instance after a cancelled log-in.
    /// </summary>
    public override bool IsConnected() => Sdk.IsLoggedIn;

    /// <summary>
    /// At the first connection of a run the SDK is initialised and only a player whose last log-in succeeded is logged
    /// in again; once it is initialised, every connection tries to log in. The connection is confirmed at once when no
    /// log-in request is sent, otherwise when its answer ends.
    /// </summary>
    public override void ConnectToServiceImpl()
    {
        Log.TraceCategory(LogId, "Facebook init");
        var network = Sdk;
        if (!network.IsInitialized)
        {
            // The rest of the connection has to sit in this callback, because LogIn refuses to
            // send anything until the SDK is initialised.
            network.Init(() =>
            {
                network.ActivateApp();
                Log.TraceCategory(LogId, "Facebook init END");
                // The && keeps LogIn from running unless the last log-in succeeded. When LogIn
                // returns true the confirmation is left to the log-in answer; confirming here as
                // well would announce the connection before its outcome is known.
                if (!(VLUserData.Instance?.FacebookAutoLogin == true && LogIn()))
                {
                    ConfirmServiceConnection();
                }
            });
            return;
        }

        Log.TraceCategory(LogId, "Facebook already initialized");
        // The automatic log-in flag is not consulted on this path, so a player who logged out can
        // log in again by connecting.
        if (!LogIn())
        {
            ConfirmServiceConnection();
        }
    }

    public override void ConnectImpl(Action<bool, string>? onConnectEnd) => ConnectToServiceImpl();

    public override void DisconnectImpl() => LogOut();

    public override void ShowInterface()
    {
    }

    /// <summary>Sends a log-in request when the SDK is initialised and nobody is logged in; true when one was sent.</summary>
    public bool LogIn()
    {
        var network = Sdk;
        Log.TraceCategory(LogId, "Login\nIsInitialized: {0}\nIsLoggedIn: {1}", network.IsInitialized, network.IsLoggedIn);
        // False has two meanings for the caller: the SDK is not ready, or somebody is already
        // logged in. Either way no answer will come, so the caller must confirm the connection
        // itself.
        if (!network.IsInitialized)
        {
            return false;
        }

        if (!network.IsLoggedIn)
        {
            network.LogInWithReadPermissions(ReadPermissions, OnLoggedIn);
            return true;
        }

        // With a user already logged in no request is sent, so listeners are told here; otherwise
        // they would wait for an event that OnLoggedIn never raises.
        OnLoginStatusUpdate?.Invoke(true);
        return false;
    }

    public void LogOut()
    {
        Sdk.LogOut();
        if (VLUserData.Instance is { } user)
        {
            // Clearing the flag makes the log-out last: the first connection of the next run
            // initialises the SDK without logging the player in.
            user.FacebookAutoLogin = false;
        }

        OnLoginStatusUpdate?.Invoke(false);
    }

    /// <summary>The log-in answer: remembers whether to log in automatically, then asks for the profile or reports the failure.</summary>
    public void OnLoggedIn(SocialNetworkResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var network = Sdk;
        Log.TraceCategory(LogId, "Login result: {0}", network.IsLoggedIn);
        if (VLUserData.Instance is { } user)
        {
            // The SDK's state decides, not the answer's error text. A cancelled or failed log-in
            // therefore also turns the automatic log-in off.
            user.FacebookAutoLogin = network.IsLoggedIn;
        }

        if (network.IsLoggedIn)
        {
            // These fields are joined with commas into the query. With no entry in
            // permissionsApiTransform the path is "me?fields=name,gender,picture.type(large)"; an
            // entry for "user_friends" would append its field at the end.
            var fields = new List<string> { "name", "gender", "picture.type(large)" };
            foreach (var permission in ReadPermissions)
            {
                if (permissionsApiTransform.TryGetValue(permission, out var field))
                {
                    fields.Add(field);
                }
            }

            network.Graph("me?fields=" + string.Join(",", fields), HttpMethods.Get, null, OnRetrieveUserProfileEnd);
            if (PublishPermissions.Count > 0)
            {
                network.LogInWithPublishPermissions(PublishPermissions, static _ => { });
            }

            // Nothing is confirmed yet on success: OnRetrieveUserProfileEnd does it, so the name
            // and picture are stored before the connection counts as complete.
            return;
        }

        // No profile request follows a failed log-in, so this is the last step of the chain and
        // must confirm the connection itself, or it would stay pending.
        ConfirmServiceConnection();
        OnLoginStatusUpdate?.Invoke(false);
        // A cancellation is the player's choice and is not logged as an error, though it has been
        // reported to listeners as not connected.
        if (!result.Cancelled)
        {
            Log.ErrorCategory(LogId, "FBLoginCallback error {0}:\n{1}", result.Error, result.RawResult);
        }
    }

    /// <summary>The profile answer: keeps the name, a custom name when none is set, and the picture address.</summary>
    public void OnRetrieveUserProfileEnd(SocialNetworkResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Log.ErrorCategory(LogId, "OnRetrieveUserProfileEnd CANCELLED:\nError: {0}\nRawResult: {1}", result.Error, result.RawResult);
        }
        else
        {
            Log.TraceCategory(LogId, "OnRetrieveUserProfileEnd:\n{0}", result.RawResult);
            if (VLUserData.Instance is { } user && result.ResultDictionary is { } profile)
            {
                if (profile.TryGetValue("name", out var name) && name is string fullName)
                {
                    user.FacebookName = fullName;
                    // Only an empty custom name is filled in, so a name the player already has
                    // survives later log-ins.
                    if (string.IsNullOrEmpty(user.CustomName))
                    {
                        user.CustomName = user.FacebookShortName;
                    }
                }

                var pictureUrl = string.Empty;
                // When any level of the path is missing the stored address is left as it was,
                // rather than being replaced by the empty string.
                if (ContainerHelper.TryGetPathValue(profile, "picture/data/url", ref pictureUrl))
                {
                    user.PictureUrl = pictureUrl;
                }
            }
        }

        // Reached after a failed profile request too. The player is still logged in then, so the
        // event carries the SDK's state and not the success of this request.
        ConfirmServiceConnection();
        OnLoginStatusUpdate?.Invoke(Sdk.IsLoggedIn);
    }

    public void LogUnlockedAchievementEvent(string description) =>
        Sdk.LogAppEvent("fb_mobile_achievement_unlocked", 1, new Dictionary<string, object>(StringComparer.Ordinal) { ["fb_description"] = description });

    public void LogAchievedLevelEvent(string level) =>
        Sdk.LogAppEvent("fb_mobile_level_achieved", 1, new Dictionary<string, object>(StringComparer.Ordinal) { ["fb_level"] = level });

    public void LogSearchedEvent(string contentType, string? contentId, string searchString, bool success) =>
        Sdk.LogAppEvent("fb_mobile_search", 1, SearchParameters(contentType, contentId, searchString, success));

    public void LogViewedEvent(string contentType, string? contentId, string searchString, bool success) =>
        Sdk.LogAppEvent("fb_mobile_content_view", 1, SearchParameters(contentType, contentId, searchString, success));

    /// <summary>
    /// The quantity is passed as the event's value. An empty content type is left out of the
    /// parameters instead of being sent as an empty text.
    /// </summary>
    public void LogSpentCreditEvent(string? contentType, int quantity)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(contentType))
        {
            parameters["fb_content_type"] = contentType;
        }

        Sdk.LogAppEvent("fb_mobile_spent_credits", quantity, parameters);
    }

    /// <summary>
    /// The price becomes the event's value and is narrowed to a float, which keeps about seven
    /// significant digits.
    /// </summary>
    public void LogAddedToCartEvent(string productId, double price, string currency, string contentId) =>
        Sdk.LogAppEvent("fb_mobile_add_to_cart", (float)price, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["fb_content_type"] = productId,
            ["fb_currency"] = currency,
            ["fb_content_id"] = contentId,
        });

    /// <summary>The app-request dialog; its answer is reported as the event "Facebook AppRequest", then handed to <paramref name="callback"/>.</summary>
    public void SendAppRequest(string body, string? title, IReadOnlyList<string>? to, IReadOnlyList<string>? excludedIds, string? data, Action<SocialNetworkResult>? callback) =>
        Sdk.AppRequest(body, to, excludedIds, data, title, result =>
        {
            var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
            // Cancellation is tested before the error, so an answer carrying both is reported as
            // "Cancelled". "Count" is sent only on success and is 0 when the answer names no
            // recipients.
            if (result.Cancelled)
            {
                properties["Result"] = "Cancelled";
            }
            else if (string.IsNullOrEmpty(result.Error))
            {
                properties["Result"] = "Success";
                properties["Count"] = result.To?.Count ?? 0;
            }
            else
            {
                properties["Result"] = "Error";
                properties["Error"] = result.Error;
            }

            TrackingManager.Instance.LogEvent("Facebook AppRequest", properties);
            // The caller gets the answer after the tracking event is logged, whatever the outcome
            // was.
            callback?.Invoke(result);
        });

    public void FetchAllPendingRequest(Action<SocialNetworkResult> callback)
    {
        // Without a logged-in user the callback does not run at all, so a caller must not wait for
        // it.
        if (!IsConnected())
        {
            Log.TraceCategory(LogId, "Attempting to retrieve App Requests on non-connected user");
            return;
        }

        Sdk.Graph("me/apprequests", HttpMethods.Get, null, callback);
    }

    /// <summary>
    /// The deletion is written as a GET whose query overrides the method: request "123" becomes
    /// "/123?method=delete".
    /// </summary>
    public void EraseRequest(string requestId, Action<SocialNetworkResult> onDelete) => Sdk.Graph("/" + requestId + "?method=delete", HttpMethods.Get, null, onDelete);

    /// <summary>One batch request deleting every request of <paramref name="requestIds"/>.</summary>
    public void EraseRequests(IEnumerable<string> requestIds, Action<SocialNetworkResult> onDelete)
    {
        // Each id becomes one entry of a JSON array. Ids "1" and "2" give
        // [{"method":"GET","relative_url":"1?method=delete"},{"method":"GET","relative_url":"2?method=delete"}].
        // The callback is handed to the single request, not to each deletion, and an empty
        // sequence still sends "[]".
        var batch = new JArray();
        foreach (var requestId in requestIds)
        {
            batch.Add(new JObject { ["method"] = "GET", ["relative_url"] = requestId + "?method=delete" });
        }

        var form = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["batch"] = batch.ToString(Newtonsoft.Json.Formatting.None),
            ["include_headers"] = "false",
        };
        Sdk.Graph("/", HttpMethods.Post, form, onDelete);
    }

    /// <summary>Posts after the publish permission was granted; on a disconnected interface nothing is posted and nothing answers.</summary>
    public void PostOnWall(
        bool askUserConfirmation,
        string? toFacebookId,
        string? message,
        string? link,
        string? linkName,
        string? linkCaption,
        string? linkDescription,
        string? picture,
        string? mediaSource,
        Action<bool>? onPostResult)
    {
        if (!IsConnected())
        {
            Log.TraceCategory(LogId, "Attempting to post on facebook on non-connected user");
            return;
        }

        RequestPermission("publish_actions", granted =>
        {
            if (granted)
            {
                SendPostToFacebook(askUserConfirmation, toFacebookId, message, link, linkName, linkCaption, linkDescription, picture, mediaSource, onPostResult);
                return;
            }

            Log.WarningCategory(LogId, "Couldn't post on wall, publish_actions wasn't granted");
            // A refused permission does answer, with false, unlike the disconnected case above.
            onPostResult?.Invoke(false);
        });
    }

    /// <summary>The post itself: the share dialog when the user confirms, otherwise a graph post to the user's feed.</summary>
    public void SendPostToFacebook(
        bool askUserConfirmation,
        string? toFacebookId,
        string? message,
        string? link,
        string? linkName,
        string? linkCaption,
        string? linkDescription,
        string? picture,
        string? mediaSource,
        Action<bool>? callback)
    {
        if (askUserConfirmation)
        {
            // Text that is not an absolute address reaches the dialog as null. Success is read
            // from the post id: an answer without one, such as a dialog closed without posting,
            // gives false.
            Sdk.FeedShare(toFacebookId, AddressOf(link), linkName, linkCaption, linkDescription, AddressOf(picture), mediaSource, result =>
            {
                Log.TraceCategory(LogId, "Share result is {0}", result.RawResult);
                callback?.Invoke(!string.IsNullOrEmpty(result.PostId));
            });
            return;
        }

        // Null texts become empty strings, so the form has the same six keys for every post.
        var form = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["message"] = message ?? string.Empty,
            ["link"] = link ?? string.Empty,
            ["name"] = linkName ?? string.Empty,
            ["caption"] = linkCaption ?? string.Empty,
            ["description"] = linkDescription ?? string.Empty,
            ["picture"] = picture ?? string.Empty,
        };
        Sdk.Graph("/me/feed", HttpMethods.Post, form, result =>
        {
            Log.TraceCategory(LogId, "GraphResult post is {0}", result.RawResult);
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.ErrorCategory(LogId, "Post error {0}", result.Error);
                callback?.Invoke(false);
                return;
            }

            var posted = true;
            // An answer without an error can still say the post was cancelled. Only a JSON boolean
            // counts: {"cancelled":true} gives false, while a missing field, a text value or an
            // unreadable answer leaves the post counted as made.
            if (ParseObject(result.RawResult)?["cancelled"] is JValue { Type: JTokenType.Boolean } cancelled && (bool)cancelled)
            {
                Log.TraceCategory(LogId, "User did cancel facebook Post");
                posted = false;
            }

            callback?.Invoke(posted);
        });
    }

    /// <summary>Posts the story <paramref name="storyName"/> of the application's namespace once publishing is granted.</summary>
    public void PostStory(string storyName, Dictionary<string, string> storyParams, Action<SocialNetworkResult>? callback)
    {
        ArgumentNullException.ThrowIfNull(storyParams);
        if (!IsConnected())
        {
            Log.TraceCategory(LogId, "Attempting to post story on facebook on non-connected user");
            return;
        }

        RequestPermission("publish_actions", granted =>
        {
            if (!granted)
            {
                Log.WarningCategory(LogId, "Couldn't post on wall, publish_actions wasn't granted");
                // After a refusal the callback is not called; the warning is the only trace.
                return;
            }

            // Written into the caller's own dictionary, which keeps the extra key afterwards. It
            // is added only once the permission is granted.
            storyParams["fb:explicitly_shared"] = "true";
            // The namespace and the name are joined with a colon: the story "win" is posted to
            // "/me/lanternreach:win".
            Sdk.Graph("/me/" + StoryNamespace + ":" + storyName, HttpMethods.Post, storyParams, result => callback?.Invoke(result));
        });
    }

    /// <summary>Whether <paramref name="requestedPermission"/> is granted; a permission never asked is asked for, a declined one is not.</summary>
    public void RequestPermission(string requestedPermission, FacebookPermissionDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Held in a local so that the follow-up request goes to the SDK that answered the first
        // one, even if Sdk is replaced in between.
        var network = Sdk;
        network.Graph("/me/permissions", HttpMethods.Get, null, result =>
        {
            if (result.ResultDictionary?.TryGetValue("data", out var data) == true && data is IEnumerable<object?> permissions)
            {
                foreach (var entry in permissions)
                {
                    if (entry is IDictionary<string, object?> permission && permission.TryGetValue("permission", out var permissionName)
                        && string.Equals(permissionName as string, requestedPermission, StringComparison.Ordinal))
                    {
                        // A listed permission settles the question: "granted" answers true,
                        // another status or none answers false. The return that follows keeps the
                        // callback from running a second time through the request below.
                        callback(permission.TryGetValue("status", out var status) && string.Equals(status as string, "granted", StringComparison.Ordinal));
                        return;
                    }
                }
            }

            // Reached when the permission is not in the list, and also when the answer has no
            // readable list, for example after a failed request.
            network.LogInWithPublishPermissions([requestedPermission], answer => callback(string.IsNullOrEmpty(answer.Error)));
        });
    }

    /// <summary>The friends of a page answer: every element of "data" with an id and a name.</summary>
    public static List<Friend> FBResultToFriendsList(IDictionary<string, object?>? dict)
    {
        var friends = new List<Friend>();
        if (dict?.TryGetValue("data", out var data) != true || data is not IEnumerable<object?> elements)
        {
            return friends;
        }

        foreach (var element in elements)
        {
            // An element lacking either key is skipped and the rest are kept, so the list may be
            // shorter than the page.
            if (element is not IDictionary<string, object?> entry || !entry.TryGetValue("id", out var id) || !entry.TryGetValue("name", out var name))
            {
                continue;
            }

            // The id may arrive as a number or as text; the invariant conversion gives the same
            // digits in every culture.
            var friend = new FacebookFriend(Convert.ToString(id, CultureInfo.InvariantCulture) ?? string.Empty) { Name = Convert.ToString(name, CultureInfo.InvariantCulture) };
            var pictureUrl = string.Empty;
            if (ContainerHelper.TryGetPathValue(entry, "picture/data/url", ref pictureUrl))
            {
                // Without a picture the address stays null, and FacebookFriendList then counts the
                // friend as answered without starting a download.
                friend.FacebookPictureUrl = pictureUrl;
            }

            friends.Add(friend);
        }

        return friends;
    }

    /// <summary>The paging cursor of the next page ("paging/cursors/after"); none when a level is missing.</summary>
    public static string? FBResultToNextCursor(IDictionary<string, object?>? dict)
    {
        // Null is what ends the paging: FacebookFriendList.AddResult clears its can-load-more flag
        // when no cursor comes back.
        string? cursor = null;
        return ContainerHelper.TryGetPathValue(dict, "paging/cursors/after", ref cursor) ? cursor : null;
    }

    /// <summary>
    /// Shared by the searched and viewed events. Success is sent as the number 1 or 0, and the
    /// content id only when there is one.
    /// </summary>
    private static Dictionary<string, object> SearchParameters(string contentType, string? contentId, string searchString, bool success)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["fb_content_type"] = contentType,
            ["fb_search_string"] = searchString,
            ["fb_success"] = success ? 1 : 0,
        };
        if (!string.IsNullOrEmpty(contentId))
        {
            parameters["fb_content_id"] = contentId;
        }

        return parameters;
    }

    /// <summary>
    /// Null, empty and relative addresses give null instead of an exception.
    /// </summary>
    private static Uri? AddressOf(string? address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri : null;

    /// <summary>
    /// Gives null for empty text, malformed JSON and JSON that is not an object, such as an array,
    /// so the caller can look up a field with a single null check.
    /// </summary>
    private static JObject? ParseObject(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return JToken.Parse(json) as JObject;
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            return null;
        }
    }
}
