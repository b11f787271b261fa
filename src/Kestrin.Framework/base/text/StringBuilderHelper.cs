using System.Text;

namespace Framework;

public static class StringBuilderHelper
{
    /// <summary>Empties a builder without giving its storage back.</summary>
    public static void Clear(StringBuilder builder) => builder.Length = 0;
}
