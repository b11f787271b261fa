using Framework.DebugHelpers;

namespace Framework.InAppPurchase;

/// <summary>The purchase debug window: the debug host's Close button over the black window, with no content of its own.</summary>
public sealed class InAppPurchaserDebugGUI : DebugHelperGUI<InAppPurchaserDebugGUI>
{
}
