namespace Online.Messaging;

public enum ChatActionType
{
    Unknown = 0,
    LeaveChannel = 1,
    JoinChannel = 2,
    SendMessage = 3,
    SendPrivateMessage = 4,
}

/// <summary>One thing a chat client asks of its chat: what to do, to which channel or player, with which message.</summary>
public sealed class ChatAction(ChatActionType type, string receiver, object? data)
{
    public ChatActionType Type { get; } = type;

    /// <summary>A channel name or a player id.</summary>
    public string Receiver { get; } = receiver;

    public object? Data { get; } = data;
}

/// <summary>What a chat reports to its listener.</summary>
public interface IChatListener
{
    void OnUserConnected();

    void OnUserDisconnected();

    void OnChannelJoined(string channelName);

    void OnChannelLeft(string channelName);

    void OnPlayerJoinedChannel(string playerId);

    void OnPlayerLeftChannel(string playerId, string reason);

    /// <summary>The messages of a channel with their senders, one player id per message in the same order.</summary>
    void OnMessageReceived(string channel, IReadOnlyList<string> playerIds, IReadOnlyList<object> messages);

    void OnPrivateMessageReceived(string playerId, object message, string channel);
}
