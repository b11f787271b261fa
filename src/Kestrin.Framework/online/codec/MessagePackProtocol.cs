using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Online;

/// <summary>
/// The serializer's settings for everything the online layer encodes and decodes: the resolver chain (member-name
/// enumerations, the own resolver, built-in values, keyed records and collections, the engine's value types, then
/// records without declarations by member name) and the untrusted-data mode, which bounds nesting and checks
/// every declared length against the bytes that are there, since every answer comes from the network.
/// </summary>
public static class MessagePackProtocol
{
    /// <summary>How deep maps and arrays of an answer may nest.</summary>
    public const int MaxDepth = 64;

    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(ChainResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaxDepth));

    private static readonly MessagePackSerializerOptions LibraryDefault = MessagePackSerializer.DefaultOptions;

    static MessagePackProtocol() => Framework.FrameworkReset.Register(static () => MessagePackSerializer.DefaultOptions = LibraryDefault);

    /// <summary>Makes the chain the serializer's default for every later call.</summary>
    public static void Install() => MessagePackSerializer.DefaultOptions = Options;

    /// <summary>
    /// The chain, asked in order, the first answer winning. Each type's answer is kept in a static generic cache, so
    /// the formatters that records ask for their members on every call cost a field read, not a table look-up.
    /// </summary>
    private sealed class ChainResolver : IFormatterResolver
    {
        public static readonly ChainResolver Instance = new();

        private static readonly IFormatterResolver[] Chain =
        [
            DynamicEnumAsStringResolver.Instance,
            ProtoResolver.Instance,
            BuiltinResolver.Instance,
            AttributeFormatterResolver.Instance,
            DynamicGenericResolver.Instance,
            KeyedRecordResolver.Instance,
            EngineTypeResolver.Instance,
            DynamicContractlessObjectResolver.Instance,
            PrimitiveObjectResolver.Instance,
        ];

        public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

        private static class Cache<T>
        {
            public static readonly IMessagePackFormatter<T>? Formatter = Find();

            private static IMessagePackFormatter<T>? Find()
            {
                foreach (var resolver in Chain)
                {
                    if (resolver.GetFormatter<T>() is { } formatter)
                    {
                        return formatter;
                    }
                }

                return null;
            }
        }
    }

    /// <summary>Records that declare their keys; a type without declarations is left to the resolvers after it.</summary>
    private sealed class KeyedRecordResolver : IFormatterResolver
    {
        public static readonly KeyedRecordResolver Instance = new();

        public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

        private static class Cache<T>
        {
            public static readonly IMessagePackFormatter<T>? Formatter = IsKeyed(typeof(T)) ? DynamicObjectResolver.Instance.GetFormatter<T>() : null;

            private static bool IsKeyed(Type type) =>
                Attribute.IsDefined(type, typeof(MessagePackObjectAttribute), false)
                || Attribute.IsDefined(type, typeof(System.Runtime.Serialization.DataContractAttribute), false);
        }
    }
}
