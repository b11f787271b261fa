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
        set => SetId(value, false);
    }

    /// <summary>
    /// Sets the id as <see cref="ObjectId"/> does, for the readers made at build time: the value goes into the store as
    /// <see cref="SaveData.SetReadProperty{T}"/> puts it, straight while no storage holds the object and nothing listens.
    /// </summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public void SetReadObjectId(string? value) => SetId(value, true);

    private void SetId(string? value, bool read)
    {
        var current = ObjectId;
        if (string.IsNullOrEmpty(value) || string.Equals(value, current, StringComparison.Ordinal))
        {
            return;
        }

        if (string.IsNullOrEmpty(current))
        {
            if (read)
            {
                SetReadProperty("id", value);
            }
            else
            {
                SetProperty("id", value);
            }

            return;
        }

        Log.Trace("<color=yellow>" + this + "</color>: Attempting to set id on existing item,this means we didn't update user entry but created a new one instead\nWas " + current + " but tried save as " + value);
    }
}
