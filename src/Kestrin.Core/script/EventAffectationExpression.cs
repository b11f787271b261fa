/*
 * Evaluates the handler reference with the event's own delegate type as context, then adds the
 * delegate to the event of the evaluated target or removes it; the expression's own value is null.
 */
namespace VelmScript;

/// <summary><c>obj.someEvent += Handler</c> and <c>-=</c>: subscribes or unsubscribes a script function to a native event.</summary>
public sealed class EventAffectationExpression(Token token, PropertyReference eventRef, DelegateReference delRef)
    : Expression(token.line)
{
    private readonly string opCode = token.value;

    public override object? Eval(Type? context)
    {
        var eventInfo = eventRef.eventInfo!;
        var handler = delRef.Eval(eventInfo.EventHandlerType);
        if (handler is null)
        {
            return null;
        }

        var typed = (Delegate)handler;
        switch (opCode)
        {
            case "+=":
                eventInfo.AddEventHandler(eventRef.EvaluateTarget(), typed);
                break;
            case "-=":
                // This delegate is newly built, yet it can match the one added earlier because
                // delegates of one type over one function compare equal.
                eventInfo.RemoveEventHandler(eventRef.EvaluateTarget(), typed);
                break;
        }

        return null;
    }
}
