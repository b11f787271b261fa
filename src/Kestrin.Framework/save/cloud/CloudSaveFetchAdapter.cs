using Framework.SaveManagement;

namespace Framework.CloudSave;

/// <summary>
/// The fetch side of the cloud copy: finds a more advanced save among the player's linked identities, asks the
/// player through <see cref="userChoiceRoutine"/> and downloads it. The routine must be set before the service
/// calls the adapter.
/// </summary>
public abstract class CloudSaveFetchAdapter
{
    /// <summary>Asks the player about the save found online; the answer comes back through <see cref="CloudSaveService.OnUserApplyChoice"/>.</summary>
    public delegate IEnumerator UserChoiceRoutine(SaveMetadata foundSave);

    public string? deviceId;

    public UserChoiceRoutine? userChoiceRoutine;

    public abstract string LogId { get; }

    public abstract bool IsAvailable { get; }

    public abstract float Progress { get; }

    public abstract bool Started { get; }

    public abstract bool IsFinnished { get; }

    public abstract IEnumerator Start();

    public abstract void Stop();

    public abstract void OnUserChoice(bool chooseToApply);

    public abstract List<SaveData>? GetFetchedSaveData();

    public abstract void OnSavedApplied(bool applied);

    public bool CheckInit()
    {
        if (userChoiceRoutine is not null)
        {
            return true;
        }

        Log.WarningCategory(LogId, "userChoiceRoutine not set, cannot ask player for confirmation => Fetching process: END");
        return false;
    }
}
