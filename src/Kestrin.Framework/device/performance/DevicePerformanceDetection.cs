using Helm;

namespace Framework.Device;

/// <summary>
/// Rates the device as high (3), normal (2) or low (1) performance from the model name the platform reports: the
/// first known fragment of the high list contained in the lower-cased model gives 3, else of the normal list 2,
/// else 1. Fragments are brand and model as phones write them, or bare model codes.
/// </summary>
public static class DevicePerformanceDetection
{
    private static readonly string[] highQuality =
    [
        "sm-n960u", "sm-n960f", "sm-n950f", "sm-n950u", "sm-n970f", "sm-n975f", "sm-g960f", "sm-g960u", "sm-g965f", "sm-g965u",
        "sm-g970f", "sm-g973f", "sm-g975f", "sm-g977b", "sm-g980f", "sm-g981b", "sm-g985f", "sm-g988b", "sm-g991b", "sm-g996b",
        "sm-g998b", "sm-f700f", "sm-f916b", "sm-n980f", "sm-n986b", "oneplus a6000", "oneplus a6003", "oneplus a6010", "oneplus a6013",
        "oneplus gm1900", "oneplus gm1913", "oneplus hd1903", "oneplus in2013", "xiaomi mi 8", "xiaomi mi 9", "xiaomi mi 10",
        "pocophone f1", "asus_z01qd", "asus_i001d", "blackshark awm-a0", "blackshark skw-a0", "essential products ph-1",
        "google pixel 3 xl", "google pixel 3", "google pixel 4", "google pixel 5", "google pixel", "htc u11", "htc u12",
        "sony g8141", "sony g8341", "sony h8216", "sony h8314", "sony j9110", "lge lm-g710n", "lge lm-v405", "lge lm-g820",
        "huawei clt-l29", "huawei eml-l29", "huawei lya-l29", "huawei vog-l29", "huawei ele-l29", "razer phone", "samsung-sm-g930az",
        "sm-g935u",
    ];

    private static readonly string[] normalQuality =
    [
        "huawei ine-lx1", "huawei jkm-lx1", "huawei hry-lx1", "huawei ane-lx1", "huawei pot-lx1", "huawei mar-lx1", "huawei stk-lx1",
        "huawei fig-lx1", "huawei pra-lx1", "huawei was-lx1", "sm-a505f", "sm-a515f", "sm-a520f", "sm-a530f", "sm-a705f", "sm-a750f",
        "sm-a305f", "sm-a405fn", "sm-a600fn", "sm-j730f", "sm-j530f", "sm-g930f", "sm-g935f", "sm-g950f", "sm-g955f", "sm-m205f",
        "sm-m305f", "redmi note 5", "redmi note 6", "redmi note 7", "redmi note 8", "redmi 5 plus", "redmi 7", "redmi 8", "mi a1",
        "mi a2", "mi a3", "moto g (5)", "moto g (6)", "moto g(7)", "moto g(8)", "moto e5", "motorola one", "nokia 6.1", "nokia 7 plus",
        "nokia 8", "lge lm-q610", "lge lm-x420", "lg-h870", "lg-h930", "sony g3311", "sony g3121", "sony h3113", "sony h4113",
        "oppo a5", "oppo a9", "cph1803", "cph1909", "vivo 1804", "vivo 1906", "honor 8x", "honor 9 lite", "1201", "8062", "a451",
        "c103", "zte blade a610", "zte blade v0710", "zte t610", "zuk z1",
    ];

    /// <summary>3 (high), 2 (normal) or 1 (low) for the platform's device model.</summary>
    public static int DetectQualityLevel() => DetectQualityLevel(SystemInfo.deviceModel);

    public static int DetectQualityLevel(string? model)
    {
        var lower = (model ?? string.Empty).ToLowerInvariant();
        if (Contains(lower, highQuality))
        {
            return 3;
        }

        return Contains(lower, normalQuality) ? 2 : 1;
    }

    private static bool Contains(string model, string[] fragments)
    {
        foreach (var fragment in fragments)
        {
            if (model.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
