using System.Collections.Concurrent;
using System.Reflection;
using Framework.Reflection;

namespace Framework.SaveManagement;

public sealed partial class SaveManager
{
    // A storage made only to run its code once: a name no storage has, and a file under a folder that is never made,
    // so loading it finds nothing, reads nothing and reports nothing.
    private const string ThrowawayName = "_start-up_";
    private const string ThrowawayFile = "_start-up_/_start-up_.dat";

    // The content of a throwaway configuration record, in the form a save writes it.
    private const string ThrowawayContent = """[{"id":"_start-up_","localId":true,"ObjectId":"_start-up_"}]""";

    private static readonly ConcurrentDictionary<Type, Func<string, string, bool, LocalStorage>> storageFactories = new();

    private static readonly ConcurrentDictionary<Type, StorageAttribute[]> storageAttributes = new();

    /// <summary>
    /// Makes ahead, on the calling worker and in the order the start-up comes to them, what the save system's start-up
    /// would otherwise make first on the main thread, leaving only answers that are the same whichever thread made them:
    /// the detector's list of the saved classes (kept by the detector), each storage class's attributes, factory and first
    /// storage (a throwaway one), the keys of every storage file under <paramref name="settings"/> (taken once each by the
    /// storages that register them), and the code a manager and a storage run first (a throwaway manager activated, a
    /// throwaway storage loaded from nowhere, a throwaway record read). Nothing is registered, kept, written or reported.
    /// </summary>
    internal static void PrepareStart(TypeDetector detector, SaveSettings settings)
    {
        try
        {
            new SaveManager().ActivateStorages();
            new FileStorage<SaveConfiguration>(ThrowawayName, ThrowawayFile, true).LoadSync();

            // The first read of records (the reader's check of its settings, the cursor, a record made and its values set)
            // on a throwaway record that joins no storage.
            _ = SaveRecordReader.Read<SaveConfiguration>(ThrowawayContent);
            FileStorageManager.PrepareCryptographies(settings, ConfigFile);
            // Only a search the detector could answer silently: one that meets a module it must report is left to the start-up.
            foreach (var type in detector.PrepareTypeByParent<SaveData>(true) ?? [])
            {
                // A throwaway storage of each saved class: the runtime makes each storage class (its type and the code
                // its first making runs) once per process, here rather than in the start-up's own step.
                _ = FactoryOf(type)(ThrowawayName, ThrowawayFile, true);
                foreach (var attribute in AttributesOf(type))
                {
                    FileStorageManager.PrepareCryptographies(settings, attribute.File);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or TypeLoadException or System.Security.Cryptography.CryptographicException)
        {
            // Only the start-up's speed depends on it: the start-up makes for itself what is missing.
        }
    }

    /// <summary>The storage attributes <paramref name="type"/> declares, read once per type.</summary>
    private static StorageAttribute[] AttributesOf(Type type) =>
        storageAttributes.GetOrAdd(type, static t => [.. StorageAttribute.Of(t)]);

    /// <summary>
    /// The maker of the file storages of <paramref name="type"/>, found once per type rather than through reflection per
    /// storage: the one made at build time with the type's reader, else a generic method instantiated for the type.
    /// </summary>
    private static Func<string, string, bool, LocalStorage> FactoryOf(Type type) =>
        storageFactories.GetOrAdd(type, static t => SaveRecordSchemas.StorageOf(t) ?? typeof(SaveManager).GetMethod(nameof(NewFileStorage), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t).CreateDelegate<Func<string, string, bool, LocalStorage>>());

    private static LocalStorage NewFileStorage<T>(string name, string file, bool protect)
        where T : SaveData => new FileStorage<T>(name, file, protect);
}
