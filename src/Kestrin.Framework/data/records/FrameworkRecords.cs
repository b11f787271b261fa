using VelmData;

namespace Framework.Data;

/// <summary>The definition of one achievement: its platform ids and the script that decides it.</summary>
public class AchievementData : GameData
{
    public string? AndroidD { get; set; }

    public string? GameCenterID { get; set; }

    public string? ConditionScript { get; set; }
}

/// <summary>One language's table of texts by key.</summary>
public class LocalizedStringDataOptimized : GameData
{
    public Dictionary<string, string?>? Values { get; set; }
}

/// <summary>One content package with the range of versions it accepts.</summary>
public class PackageData : GameData
{
    public string? Name { get; set; }

    public int VersionMin { get; set; }

    public int VersionMax { get; set; }
}

/// <summary>A named group of content packages.</summary>
public class PackageGroup : GameData
{
    public string? Name { get; set; }

    public List<PackageData>? Packages { get; set; }
}

/// <summary>One sound the sound manager can play by id.</summary>
public class SoundData : GameData
{
    public string? WwiseName { get; set; }

    public string? SwitchGroup { get; set; }

    public string? Switch { get; set; }

    public string? SoundPath { get; set; }
}

/// <summary>A store product.</summary>
public class InAppBundleData
{
    public InAppBundleData(string? iOSBundleID, string? androidBundleID, bool isSubscription)
    {
        this.iOSBundleID = iOSBundleID;
        AndroidBundleID = androidBundleID;
        IsSubscription = isSubscription;
        IsActive = true;
    }

    public string? iOSBundleID { get; set; }

    public string? AndroidBundleID { get; set; }

    public bool IsActive { get; set; }

    public bool IsSubscription { get; set; }

    public string? DefaultBundleID => iOSBundleID;
}

/// <summary>One attachment switch of a skeletal animation.</summary>
public class SpineSwitchableData
{
    public string? switchableSlot { get; set; }

    public string? switchableRegion { get; set; }

    public string? switchableAnimation { get; set; }

    public string? blueprint { get; set; }

    public string? targetBone { get; set; }

    public float rescaleBy { get; set; }

    public override string ToString() => switchableSlot + " / " + switchableRegion + " / " + switchableAnimation + " / " + blueprint;
}

/// <summary>A preset of attachment switches.</summary>
public class SpineSwitchablePresetData
{
    public List<SpineSwitchableData>? switchableList { get; set; }
}
