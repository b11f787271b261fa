using Framework;
using Helm;

namespace Game.Meta;

/// <summary>
/// The earlier version's save, read once to migrate a player who has no characters yet. A file that cannot be
/// read is erased with the earlier book file and the game scene starts again; the key-value preferences, which
/// now hold other subsystems' state, are kept. <see cref="save"/> writes the earlier files again; the game itself
/// never calls it.
/// </summary>
public sealed class LocalSaveData
{
    public const string PlayerDataFile = "/playerData.dat";
    public const string BookDataFile = "/BookData.dat";
    public const string EssentialFile = "/essential.dat";
    public const string GameSceneName = "Football_Match";

    /// <summary>The earlier player record, or null when there was none to migrate.</summary>
    public PlayerData? playerData;

    public void load()
    {
        Log.Trace("Start Loading ...");
        var path = PathOf(PlayerDataFile);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using (var stream = File.OpenRead(path))
            {
                if (LegacySaveReader.Read(stream) is { } player)
                {
                    playerData = player;
                }
            }

            if (Application.isDebugBuild)
            {
                Log.Trace("Game Loaded ! ");
            }
        }
        catch (Exception e)
        {
            Log.Warning("Except : " + e.Message);
            resetGame();
            if (SceneManager.IsRegistered(GameSceneName))
            {
                SceneManager.LoadSceneAsync(GameSceneName);
            }
        }
    }

    /// <summary>The same as <see cref="execSave"/>.</summary>
    public void save() => execSave();

    /// <summary>
    /// Writes the earlier files: this record to "/playerData.dat" and, when it holds a player, that player in a list
    /// to "/essential.dat". A file that cannot be written is logged and the other is still tried.
    /// </summary>
    public void execSave()
    {
        Log.Trace("Saving ... ");
        WriteFile(PlayerDataFile, LegacySaveWriter.WriteSave(playerData));
        if (playerData is null)
        {
            Log.Warning("No player created : error");
            return;
        }

        WriteFile(EssentialFile, LegacySaveWriter.WriteEssential(playerData));
    }

    /// <summary>Deletes the earlier files, and only those.</summary>
    public void resetGame()
    {
        if (Application.isDebugBuild)
        {
            Log.Trace("Erasing Data ... ");
        }

        DeleteFile(PlayerDataFile);
        DeleteFile(BookDataFile);
        playerData = null;
    }

    private static string PathOf(string file) => Application.persistentDataPath + file;

    private static void WriteFile(string file, byte[] content)
    {
        try
        {
            IOUtils.WriteFile(PathOf(file), content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The earlier file " + file + " could not be written: " + e.Message);
        }
    }

    private static void DeleteFile(string file)
    {
        try
        {
            File.Delete(PathOf(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The earlier file " + file + " could not be deleted: " + e.Message);
        }
    }
}
