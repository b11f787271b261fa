using Helm;

namespace Framework.VelmWin;

/// <summary>Calls <see cref="functionToCall"/> of the element's script with each 2D collision that begins on its object.</summary>
public sealed class UICollisionDetecor : Behaviour, IContactListener2D
{
    public VLWElement? element { get; set; }

    public string? functionToCall { get; set; }

    void IContactListener2D.OnCollisionEnter2D(Collision2D collision)
    {
        if (element is not null && !string.IsNullOrEmpty(functionToCall))
        {
            element.CallFunction(functionToCall, collision);
        }
    }
}

/// <summary>Calls the element script's functions as 2D triggers are entered, kept and left, with the other shape.</summary>
public sealed class UITriggerDetector : Behaviour, IContactListener2D
{
    public VLWElement? element { get; set; }

    public string? functionToCallOnEnter { get; set; }

    public string? functionToCallOnStay { get; set; }

    public string? functionToCallOnExit { get; set; }

    void IContactListener2D.OnTriggerEnter2D(Collider2D other) => Call(functionToCallOnEnter, other);

    void IContactListener2D.OnTriggerStay2D(Collider2D other) => Call(functionToCallOnStay, other);

    void IContactListener2D.OnTriggerExit2D(Collider2D other) => Call(functionToCallOnExit, other);

    private void Call(string? function, Collider2D other)
    {
        if (element is not null && !string.IsNullOrEmpty(function))
        {
            element.CallFunction(function, other);
        }
    }
}
