namespace Framework.SceneManagement;

/// <summary>A loading screen that tells its subscribers when it is initialised, shown and hidden.</summary>
public abstract class LoadingScene : BaseScene
{
    public event Action? Initialized;

    public event Action? Show;

    public event Action? Hide;

    protected void OnInitialized() => Initialized?.Invoke();

    protected void OnShow() => Show?.Invoke();

    protected void OnHide() => Hide?.Invoke();
}
