using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>Gives the element a widget panel of its own at initialisation, drawn from five render queues above what the panel had.</summary>
public sealed class GiveNewUIPanel : VLWAbstractBehaviour
{
    private const int QueueRaise = 5;

    public override void OnInit()
    {
        if (Element?.UISceneObject is not { } sceneObject || sceneObject.GetComponent<WidgetPanel>() is not null)
        {
            return;
        }

        var panel = Element.AddPanel();
        panel.renderQueue = PanelRenderQueue.StartAt;
        panel.startingRenderQueue += QueueRaise;
    }
}

/// <summary>Raises "OnSceneLoaded" (the scene's name) on the element's script whenever a scene finishes loading.</summary>
[VLWBehaviorEvent(EventName = "OnSceneLoaded", ParamNameList = ["scene"], ParamTypeList = [typeof(string)])]
public sealed class SceneLoadingCallback : VLWAbstractBehaviour
{
    private readonly Action<Scene, LoadSceneMode> loaded;

    public SceneLoadingCallback()
    {
        loaded = (scene, _) => Element?.CallFunction("OnSceneLoaded", scene.name);
        SceneManager.sceneLoaded += loaded;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= loaded;
}

/// <summary>
/// Relays the application's focus and pause, the visibility of its object's renderer to the cameras and the
/// behaviour's enabling (with its object's activation) to the element's script: "OnHelmApplicationFocus",
/// "OnHelmApplicationPause", "OnHelmBecameVisible", "OnHelmEnable", each with its flag.
/// </summary>
[VLWBehaviorEvent(EventName = onApplicationFocusID, ParamNameList = ["focused"], ParamTypeList = [typeof(bool)])]
[VLWBehaviorEvent(EventName = onApplicationPauseID, ParamNameList = ["paused"], ParamTypeList = [typeof(bool)])]
[VLWBehaviorEvent(EventName = onBecameVisibleID, ParamNameList = ["visible"], ParamTypeList = [typeof(bool)])]
[VLWBehaviorEvent(EventName = onEnableID, ParamNameList = ["enabled"], ParamTypeList = [typeof(bool)])]
public sealed class HelmEventsBehaviour : VLWAbstractBehaviour
{
    public const string onApplicationFocusID = "OnHelmApplicationFocus";
    public const string onApplicationPauseID = "OnHelmApplicationPause";
    public const string onBecameVisibleID = "OnHelmBecameVisible";
    public const string onEnableID = "OnHelmEnable";

    protected override void OnApplicationFocus(bool focused) => Element?.TryCallFunction(onApplicationFocusID, focused);

    protected override void OnApplicationPause(bool paused) => Element?.TryCallFunction(onApplicationPauseID, paused);

    protected override void OnBecameVisible() => Element?.TryCallFunction(onBecameVisibleID, true);

    protected override void OnBecameInvisible() => Element?.TryCallFunction(onBecameVisibleID, false);

    protected override void OnEnable() => Element?.TryCallFunction(onEnableID, true);

    protected override void OnDisable() => Element?.TryCallFunction(onEnableID, false);
}

/// <summary>Pauses the element's tweens while its object is hidden and resumes them when it shows again.</summary>
public sealed class TweenPauseWhenHidden : VLWAbstractBehaviour
{
    protected override void OnEnable() => TweenHelper.ResumeTween(Element);

    protected override void OnDisable() => TweenHelper.PauseTween(Element);
}

/// <summary>As <see cref="TweenPauseWhenHidden"/>, for the element and every element below it.</summary>
public sealed class TweenPauseWhenHiddenRecursive : VLWAbstractBehaviour
{
    protected override void OnEnable() => TweenHelper.ResumeTweenRecursive(Element);

    protected override void OnDisable() => TweenHelper.PauseTweenRecursive(Element);
}
