namespace Framework.Localization;

/// <summary>
/// The class the configuration's strings binding names. The strings provider reads that binding's file list
/// itself (the last binding naming this class wins), so the files handed here at start-up need no other keeping;
/// the class exists so the binding resolves to a consumer like every other data-file binding.
/// </summary>
public static class LocalizationProviderGameManager
{
    /// <summary>Takes one strings file of the binding; the provider loads it per language when asked.</summary>
    public static void AddDataFile(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
    }
}
