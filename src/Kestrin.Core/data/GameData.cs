namespace VelmData;

/// <summary>The base of every record a game-data manager keeps: a string id, unique within its table.</summary>
public abstract class GameData : ProxyWrapper
{
    protected GameData()
    {
    }

    protected GameData(Type[]? ctorParametersType, object?[]? ctorParameters)
        : base(ctorParametersType, ctorParameters)
    {
    }

    public string? ID { get; set; }

    public override string ToString() => GetType().Name + " - " + ID;
}
