namespace VelmData;

/// <summary>A reference to a record by id, with the record once resolved or given inline.</summary>
public abstract class GameDataReference
{
    private string? _refID;
    private object? _data;

    protected GameDataReference()
    {
    }

    protected GameDataReference(string? ID)
    {
        RefID = ID;
    }

    public string? RefID
    {
        get => _refID;
        set => _refID = value;
    }

    public object? GetData() => _data;

    public void SetData(object? data) => _data = data;
}

/// <summary>A field that holds either an inline record or a reference to one in its manager.</summary>
public class GameDataOrReference<T> : GameDataReference
    where T : GameData
{
    public GameDataOrReference()
    {
    }

    public GameDataOrReference(string? ID)
        : base(ID)
    {
        Resolve();
    }

    public GameDataOrReference(T? data)
    {
        SetData(data);
    }

    public GameDataOrReference(string? ID, T? data)
        : base(ID)
    {
        SetData(data);
    }

    public T? Data
    {
        get => GetData() as T;
        set => SetData(value);
    }

    /// <summary>The held record, or the one its manager has under <see cref="GameDataReference.RefID"/>.</summary>
    public T? Resolve()
    {
        if (GetData() is T held)
        {
            return held;
        }

        var manager = GameDataBroker.Instance.GetManagerByDataType(typeof(T));
        if (manager is null)
        {
            return null;
        }

        var result = manager.ResolveGameDataReference(RefID, null) as T;
        SetData(result);
        return result;
    }

    public override string ToString()
    {
        if (!string.IsNullOrEmpty(RefID))
        {
            return "Reference - " + RefID;
        }

        var data = Data;
        return data is null || string.IsNullOrEmpty(data.ID) ? "Invalid Reference" : "Data - " + data.ID;
    }
}
