using MessagePack;

namespace Online;

/// <summary>One value of the keyring: its owner on a network, its name and the value.</summary>
[MessagePackObject]
public sealed class KeyringEntry
{
    [Key("network")]
    public string? Network { get; set; }

    /// <summary>The owner's id on <see cref="Network"/>.</summary>
    [Key("owner")]
    public string? Owner { get; set; }

    [Key("key")]
    public string? Key { get; set; }

    [Key("value")]
    public string? Value { get; set; }
}

/// <summary>Proof of ownership: the owner's token on a network (the network travels as "mode").</summary>
[MessagePackObject]
public sealed class KeyringAuth
{
    [Key("mode")]
    public string? Network { get; set; }

    [Key("token")]
    public string? Token { get; set; }
}

/// <summary>A keyring read: the entry asked for and the proof of its ownership.</summary>
[MessagePackObject]
public sealed class KeyringOperation
{
    [Key("entry")]
    public KeyringEntry? Entry { get; set; }

    [Key("auth")]
    public KeyringAuth? Auth { get; set; }
}

/// <summary>The answer of a keyring read.</summary>
[MessagePackObject]
public sealed class KeyringPack
{
    [Key("keys")]
    public List<KeyringEntry>? Keys { get; set; }
}
