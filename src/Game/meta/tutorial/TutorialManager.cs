using Framework;
using Framework.SaveManagement;

namespace Game.Meta;

/// <summary>Remembers named one-time tutorial events, such as the first collection of a trophy-road reward.</summary>
[Storage(Name = "TutorialManager", File = "TutorialManager.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 0.1f)]
public sealed class TutorialManager : SaveObject, IGameLogic
{
    public static TutorialManager? Instance => GameLogicProvider.Instance.GetLogic<TutorialManager>();

    /// <summary>The ids of the finished events, saved under "tutorialList".</summary>
    public ObservableList<string>? allFinishedTutorial { get => GetProperty<ObservableList<string>>("tutorialList"); set => SetProperty("tutorialList", value); }

    public override void Initialize()
    {
        base.Initialize();
        allFinishedTutorial ??= [];
    }

    public void OnDataUpdated()
    {
    }

    public void FinishTutorial(string id)
    {
        var list = allFinishedTutorial ??= [];
        if (!list.Contains(id))
        {
            list.Add(id);
        }
    }

    public bool TutorialIsFinished(string id) => allFinishedTutorial?.Contains(id) ?? false;
}
