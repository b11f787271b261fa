using Helm;

namespace Framework;

public static partial class HelmHelper
{
    /// <summary>Bit (layer modulo 32) of the mask is set; the −1 of a missing layer name stands for bit 31.</summary>
    public static bool Includes(int mask, int layer) => (mask & (1 << layer)) != 0;

    public static int FromLayersToMask(int layer1, int layer2) => (1 << layer1) | (1 << layer2);

    public static int FromLayersToMask(int layer1, int layer2, int layer3) => FromLayersToMask(layer1, layer2) | (1 << layer3);

    public static int FromLayersToMask(int layer1, int layer2, int layer3, int layer4) => FromLayersToMask(layer1, layer2, layer3) | (1 << layer4);

    public static int CombineAreaMasks(int mask1, int mask2) => mask1 | mask2;

    /// <summary>Each value taken as a layer number: the complement of the OR of their bits; −1 for none.</summary>
    public static int CombineMultipleLayerMasks(int[] masks)
    {
        ArgumentNullException.ThrowIfNull(masks);
        var bits = 0;
        foreach (var mask in masks)
        {
            bits |= 1 << mask;
        }

        return ~bits;
    }

    /// <summary>The mask of the named layers; every layer (−1) for none. A name that is no layer sets bit 31.</summary>
    public static int GetLayersMask(string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        if (layerNames.Length == 0)
        {
            return -1;
        }

        var mask = 0;
        foreach (var layerName in layerNames)
        {
            mask |= 1 << LayerMask.NameToLayer(layerName);
        }

        return mask;
    }

    /// <summary>Every layer but the named ones; no layer (0) for none. A name that is no layer clears bit 31.</summary>
    public static int GetLayersExclusionMask(string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        if (layerNames.Length == 0)
        {
            return 0;
        }

        var mask = -1;
        foreach (var layerName in layerNames)
        {
            mask &= ~(1 << LayerMask.NameToLayer(layerName));
        }

        return mask;
    }
}
