namespace Framework.SceneManagement;

/// <summary>A scene whose assets load in priority batches through its <see cref="SceneStorage"/> before it starts.</summary>
public abstract class LevelScene : BaseScene
{
    protected readonly SceneStorage _storage;

    /// <summary>Reads the scene's asset-load callbacks; a callback method that cannot be bound fails the creation.</summary>
    protected LevelScene()
    {
        _storage = new SceneStorage(this);
    }

    public SceneStorage Storage => _storage;

    /// <summary>Stores the data and callback, runs <see cref="BaseScene.OnInit"/>, then loads the storage's batches.</summary>
    public override void Initialize(object? data, Action? onSceneReady)
    {
        base.Initialize(data, onSceneReady);
        _storage.AssetLoaded += AssetsLoadingFinished;
        _storage.LoadAsset();
    }

    public override void AssetsLoadingFinished()
    {
        _storage.AssetLoaded -= AssetsLoadingFinished;
        base.AssetsLoadingFinished();
    }
}
