using MessagePack;
using MessagePack.Formatters;

namespace Online;

/// <summary>The framework's own resolver: the answer envelope, nullable dates and nullable time spans; none for other types.</summary>
public sealed class ProtoResolver : IFormatterResolver
{
    public static readonly ProtoResolver Instance = new();

    private ProtoResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    private static class FormatterCache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter = (IMessagePackFormatter<T>?)GetFormatterHelper.GetFormatter(typeof(T));
    }
}

/// <summary>Finds the own formatter of a type: the fixed map of dates and spans, then the envelope of any T.</summary>
public static class GetFormatterHelper
{
    private static readonly Dictionary<Type, object> formatterMap = new()
    {
        [typeof(DateTime?)] = new DateTimeFormatter(),
        [typeof(TimeSpan?)] = new TimeSpanFormatter(),
    };

    public static object? GetFormatter(Type t)
    {
        if (formatterMap.TryGetValue(t, out var formatter))
        {
            return formatter;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ServiceResponse<>))
        {
            return Activator.CreateInstance(typeof(ServiceResponseFormatter<>).MakeGenericType(t.GenericTypeArguments[0]));
        }

        return null;
    }
}
