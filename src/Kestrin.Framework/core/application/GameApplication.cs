namespace Framework;

/// <summary>The application's coarse state, each part with a change event raised on every assignment, and a bag of values by key.</summary>
public sealed class GameApplication
{
    static GameApplication() => FrameworkReset.Register(Reset);

    private static readonly object Locker = new();
    private static volatile GameApplication? _instance;

    private readonly Dictionary<string, object?> _properties = [];
    private GameState _gameState = GameState.Start;
    private LoadingState _loadingState = LoadingState.SearchingPatch;

    private GameApplication()
    {
    }

    public event EventHandler? GameStateChanged;

    public event EventHandler? LoadingStateChanged;

    /// <summary>The instance, made on first access under a lock so that another thread cannot make a second one.</summary>
    public static GameApplication Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (Locker)
                {
                    _instance ??= new GameApplication();
                }
            }

            return _instance;
        }
    }

    /// <summary>Set by the framework only; raises <see cref="GameStateChanged"/> even when the value stays the same.</summary>
    public GameState GameState
    {
        get => _gameState;
        internal set
        {
            _gameState = value;
            GameStateChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Set by the framework only; raises <see cref="LoadingStateChanged"/> even when the value stays the same.</summary>
    public LoadingState LoadingState
    {
        get => _loadingState;
        internal set
        {
            _loadingState = value;
            LoadingStateChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Forgets the instance so each test starts clean.</summary>
    public static void Reset()
    {
        lock (Locker)
        {
            _instance = null;
        }
    }

    /// <summary>The value under <paramref name="key"/>; the default of <typeparamref name="T"/> when missing or empty. A value of another type fails the cast.</summary>
    public T? GetProperty<T>(string key) => _properties.TryGetValue(key, out var value) && value is not null ? (T)value : default;

    public void SetProperty<T>(string key, T value) => _properties[key] = value;
}
