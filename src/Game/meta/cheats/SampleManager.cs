/*
 * Shows how a saved logic module is built: properties that go through GetProperty and SetProperty
 * are stored under their own names, while a plain field stays outside the storage.
 */
using System.Numerics;
using Framework;
using Framework.SaveManagement;

namespace Game.Meta;

/// <summary>A sample of the saved game-logic extension point, with sample keys.</summary>
[Storage(Name = "SampleManager", File = "SampleManager.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class SampleManager : SaveObject, IGameLogic
{
    /// <summary>A plain field: not saved.</summary>
    public int variableThatShouldNotBeSaved;

    /// <summary>
    /// Looked up from the provider at each access, with no reference kept here.
    /// </summary>
    public static SampleManager? Instance => GameLogicProvider.Instance.GetLogic<SampleManager>();

    public float sampleDuration { get => GetProperty<float>(nameof(sampleDuration)); set => SetProperty(nameof(sampleDuration), value); }

    /// <summary>
    /// The key comes from nameof, so renaming the property also changes the name its value is
    /// stored under.
    /// </summary>
    public ObservableList<Vector3>? sampleList { get => GetProperty<ObservableList<Vector3>>(nameof(sampleList)); set => SetProperty(nameof(sampleList), value); }

    public ObservableDictionary<string, Vector3>? sampleDict { get => GetProperty<ObservableDictionary<string, Vector3>>(nameof(sampleDict)); set => SetProperty(nameof(sampleDict), value); }

    public void OnDataUpdated()
    {
    }
}
