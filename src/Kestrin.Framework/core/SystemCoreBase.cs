namespace Framework;

/// <summary>The platform switches the framework reads: compressed assets, blocking waits and worker threads.</summary>
public class SystemCoreBase : LazySingleton<SystemCoreBase>
{
    public bool UseCompressedAssets => false;

    public bool AllowThreadBlock => true;

    /// <summary>Off on a platform without threads: worker actions then run on the calling thread.</summary>
    public bool AllowThreading { get; set; } = true;
}
