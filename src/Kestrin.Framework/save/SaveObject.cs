namespace Framework.SaveManagement;

/// <summary>A saved object with an id, kept in the property "id"; once set, the id is never replaced.</summary>
public class SaveObject : SaveData
{
    public SaveObject()
    {
    }

    public SaveObject(string? storage)
        : base(storage)
    {
    }

    public SaveObject(string? storage, Action<SaveData>? createStore)
        : base(storage, createStore)
    {
    }

    [GCloudDBFieldName("id")]
    public string? ObjectId
    {
        get => GetProperty<string>("id");
        set
        {
            var current = ObjectId;
            if (string.IsNullOrEmpty(value) || string.Equals(value, current, StringComparison.Ordinal))
            {
                return;
            }

            if (string.IsNullOrEmpty(current))
            {
                SetProperty("id", value);
                return;
            }

            Log.Trace("<color=yellow>" + this + "</color>: Attempting to set id on existing item,this means we didn't update user entry but created a new one instead\nWas " + current + " but tried save as " + value);
        }
    }
}
