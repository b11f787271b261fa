using System.Text;

namespace Framework;

/// <summary>An exception and its inner exceptions as one text, outermost first.</summary>
internal static class ExceptionText
{
    public static string WithInner(Exception exception)
    {
        var text = new StringBuilder();
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(e.GetType().Name).Append(": ").Append(e.Message);
        }

        return text.ToString();
    }
}
