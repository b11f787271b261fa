using MessagePack;
using MessagePack.Formatters;

namespace Online;

/// <summary>
/// A nullable date as nil or the milliseconds from 1970-01-01 as an integer: the clock reading is taken as it
/// stands (a local reading counts as if it were UTC) and truncated toward zero; read back marked UTC.
/// </summary>
public sealed class DateTimeFormatter : IMessagePackFormatter<DateTime?>
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public void Serialize(ref MessagePackWriter writer, DateTime? value, MessagePackSerializerOptions options)
    {
        if (value is not { } date)
        {
            writer.WriteNil();
            return;
        }

        writer.Write((date.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond);
    }

    public DateTime? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        var milliseconds = reader.ReadInt64();
        return DateTime.SpecifyKind(Epoch.AddTicks(checked(milliseconds * TimeSpan.TicksPerMillisecond)), DateTimeKind.Utc);
    }
}

/// <summary>A nullable time span as nil or its whole milliseconds, truncated toward zero.</summary>
public sealed class TimeSpanFormatter : IMessagePackFormatter<TimeSpan?>
{
    public void Serialize(ref MessagePackWriter writer, TimeSpan? value, MessagePackSerializerOptions options)
    {
        if (value is not { } span)
        {
            writer.WriteNil();
            return;
        }

        writer.Write(span.Ticks / TimeSpan.TicksPerMillisecond);
    }

    public TimeSpan? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        return TimeSpan.FromTicks(checked(reader.ReadInt64() * TimeSpan.TicksPerMillisecond));
    }
}
