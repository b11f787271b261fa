namespace Helm;

/// <summary>Calls a list of handlers one by one; one that throws is logged and the rest still run.</summary>
internal static class WidgetCallbacks
{
    public static void Invoke(List<Action> handlers, object context)
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, context);
            }
        }
    }
}
