using Framework.AssetManagement;

namespace Framework.SceneManagement;

/// <summary>Names the engine scene a scene class runs in.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class SceneAttribute : Attribute
{
    public SceneAttribute(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

/// <summary>Names a loading scene and the asset-list file it shows progress for.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LoadingSceneAttribute : SceneAttribute
{
    public LoadingSceneAttribute(string name, string assetsFile = "")
        : base(name)
    {
        AssetsFile = assetsFile;
    }

    public string AssetsFile { get; }
}

/// <summary>Put on a scene's method taking one <see cref="LoadAssetResult"/>: called when the batch of its priority has loaded.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class AssetLoadCallbackAttribute : Attribute
{
    public LoadPriority Priority { get; set; } = LoadPriority.VeryLow;
}

/// <summary>Put on a scene class: the loading scene shown while it loads.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LoadingSceneInfo : Attribute
{
    public LoadingSceneInfo(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
}
