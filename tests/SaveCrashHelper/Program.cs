using Framework.SaveManagement;

// Saves a growing counter into one protected storage in a loop, printing each value once its save returned,
// until killed or until the count or time bound is reached. The crash test kills it at arbitrary points.
// "upload" and "fetch" run the cloud copy of the save instead (CloudCrash).
if (args.Length > 0 && args[0] is "upload" or "fetch")
{
    return CloudCrash.Run(args);
}

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: SaveCrashHelper <data folder> <max saves> <max seconds>");
    return 2;
}

Helm.Application.dataDirectoryOverride = args[0];
var maxSaves = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var deadline = DateTime.UtcNow.AddSeconds(double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));

var storage = SaveManager.Instance.AddStorage<CrashProfile>(CrashProfile.StorageName, CrashProfile.FileName, true, false);
storage.Initialize();
storage.LoadSync();
storage.Enable();
var profile = storage.Data.Count > 0 ? storage.Data[0] : new CrashProfile();
if (storage.Data.Count == 0)
{
    storage.Push(profile);
}

var start = profile.counter;
Console.WriteLine("start " + start);
for (var i = 1; i <= maxSaves && DateTime.UtcNow < deadline; i++)
{
    profile.counter = start + i;
    profile.padding = new string((char)('a' + (i % 26)), 2000 + (i % 500));
    storage.Save(false);
    Console.WriteLine("saved " + profile.counter);
}

return 0;

[Storage(Name = StorageName, File = FileName)]
internal sealed class CrashProfile : SaveData
{
    public const string StorageName = "CrashProfile";
    public const string FileName = "CrashProfile.dat";

    public int counter
    {
        get => GetProperty<int>("counter");
        set => SetProperty("counter", value);
    }

    public string? padding
    {
        get => GetProperty<string>("padding");
        set => SetProperty("padding", value);
    }
}

/// <summary>The second file of the cloud-saved save.</summary>
[Storage(Name = StorageName, File = FileName)]
internal sealed class CrashNote : SaveData
{
    public const string StorageName = "CrashNote";
    public const string FileName = "CrashNote.dat";

    public string? text
    {
        get => GetProperty<string>("text");
        set => SetProperty("text", value);
    }
}
