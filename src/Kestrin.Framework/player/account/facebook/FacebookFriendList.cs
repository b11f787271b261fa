using System.Globalization;
using Framework.SocialManagement;
using Online;

namespace Framework.UserManagement.Facebook;

public enum FacebookFriendType
{
    Playing = 0,
    NotPlaying = 1,
    All = 2,
}

/// <summary>
/// The player's friends on the social network, loaded page by page with their pictures. One page loads at a time:
/// a request, then the pictures of the new friends, then the caller's callback with the whole list and the friends
/// the page added. <see cref="Friends"/> only grows.
/// </summary>
public sealed class FacebookFriendList
{
    private readonly FacebookFriendType _friendListType;
    private List<Friend> _addedFriends = [];
    private bool _canLoadMore = true;
    private int _currentListIndex;
    private int _pendingDownload;
    private bool _askingPictures;
    private OnFriendListRefreshed? _callback;

    static FacebookFriendList() => FrameworkReset.Register(static () => TotalFriendCount = 0);

    public FacebookFriendList(FacebookFriendType friendListType, int numberOfFriend)
    {
        _friendListType = friendListType;
        FriendsPerPage = numberOfFriend;
    }

    public delegate void OnFriendListRefreshed(FacebookFriendList friendList, List<Friend> recentlyAdded);

    /// <summary>The total friend count the network last reported, shared by every list.</summary>
    public static int TotalFriendCount { get; private set; }

    public int FriendsPerPage { get; }

    public List<Friend> Friends { get; } = [];

    public string? NextPage { get; private set; }

    public bool CanLoadMore => _canLoadMore;

    /// <summary>Loads the next page; ignored while one loads, answered at once with no new friends when there is none.</summary>
    public void LoadMore(OnFriendListRefreshed callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_callback is not null)
        {
            return;
        }

        if (!_canLoadMore)
        {
            callback(this, []);
            return;
        }

        _callback = callback;
        GetFriends(_friendListType, result =>
        {
            AddResult(result);
            DownloadFbPictures();
            _currentListIndex = Math.Max(Friends.Count - 1, 0);
        });
    }

    /// <summary>Asks the network for the next page of <paramref name="friendType"/>; on a disconnected network nothing is asked.</summary>
    public void GetFriends(FacebookFriendType friendType, Action<SocialNetworkResult> callback)
    {
        if (VLUser.Facebook?.IsConnected() != true)
        {
            Log.ErrorCategory(SocialInterfaceFacebook.LogId, "Attempting to retrieve friends on non-connected user");
            return;
        }

        var path = (friendType == FacebookFriendType.NotPlaying ? "/me/invitable_friends" : "/me/friends") + "?fields=id,name,picture.type(square)&limit="
            + FriendsPerPage.ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(NextPage))
        {
            path += "&after=" + NextPage;
        }

        SocialInterfaceFacebook.Sdk.Graph(path, HttpMethods.Get, null, callback);
    }

    /// <summary>Adds a page answer; an error or a cancellation changes nothing.</summary>
    public void AddResult(SocialNetworkResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Log.ErrorCategory(SocialInterfaceFacebook.LogId, "FacebookFriendList.AddResult CANCELLED:\nError: {0}\nRawResult: {1}", result.Error, result.RawResult);
            return;
        }

        Log.TraceCategory(SocialInterfaceFacebook.LogId, "FacebookFriendList.AddResult:\n{0}", result.RawResult);
        _addedFriends = SocialInterfaceFacebook.FBResultToFriendsList(result.ResultDictionary);
        Friends.AddRange(_addedFriends);
        NextPage = SocialInterfaceFacebook.FBResultToNextCursor(result.ResultDictionary);
        _canLoadMore = !string.IsNullOrEmpty(NextPage);
        object? total = null;
        if (ContainerHelper.TryGetPathValue(result.ResultDictionary, "summary/total_count", ref total) && total is IConvertible count)
        {
            TotalFriendCount = count.ToInt32(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Asks the picture of every friend from the step's start to the end of the list (the last friend of the
    /// previous page again); the page completes when every one of them is answered.
    /// </summary>
    public void DownloadFbPictures()
    {
        if (Friends.Count == 0)
        {
            CheckDownloadFinished();
            return;
        }

        var start = Math.Min(_currentListIndex, Friends.Count);
        _pendingDownload += Friends.Count - start;
        _askingPictures = true;
        for (var i = start; i < Friends.Count; i++)
        {
            if (Friends[i] is FacebookFriend { FacebookPictureUrl.Length: > 0 } friend)
            {
                friend.DownloadProfilePicture(OnPictureDownloaded);
            }
            else
            {
                _pendingDownload--;
            }
        }

        _askingPictures = false;
        CheckDownloadFinished();
    }

    public void OnPictureDownloaded(object obj)
    {
        _pendingDownload--;
        CheckDownloadFinished();
    }

    /// <summary>Calls the page's callback once every picture asked was answered.</summary>
    public void CheckDownloadFinished()
    {
        if (_askingPictures || _pendingDownload > 0 || _callback is not { } callback)
        {
            return;
        }

        var added = _addedFriends;
        _callback = null;
        _addedFriends = [];
        callback(this, added);
    }
}
