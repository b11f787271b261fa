namespace Helm;

/// <summary>The engine's static state as a whole.</summary>
public static class HelmEngine
{
    /// <summary>
    /// Puts every piece of static engine state back to its initial value: scenes and their registry,
    /// blueprints, packaged resources, open content bundles, the web request timeout, callback lists, routines, time
    /// and its clock, tweens, preferences (in memory), application settings, screen, colliders, bodies, contacts and physics settings, animators, global tree variables, layer names, the
    /// random source, input, widgets and the pointer, the glyph atlas, screenshots, the log handler and the current player. Objects of before are dropped
    /// without callbacks. Each test starts from here.
    /// </summary>
    public static void Reset()
    {
        Lifecycle.Reset();
        RoutineRunner.Reset();
        SceneManager.Reset();
        Blueprints.Reset();
        Resources.Reset();
        ContentBundle.Reset();
        WebRequest.Reset();
        Camera.enabledCameras.Clear();
        MeshRenderer.enabledRenderers.Clear();
        Collider.enabledColliders.Clear();
        Rigidbody.enabledBodies.Clear();
        Animator.ResetAll();
        GlobalVariables.Reset();
        Physics.Reset();
        LayerMask.Reset();
        Random.Reset();
        Time.Reset();
        Tweens.Reset();
        Preferences.Reset();
        Application.Reset();
        Screen.Reset();
        SystemInfo.Reset();
        OnScreenKeyboard.Reset();
        Input.Reset();
        WidgetSystem.Reset();
        Fonts.Reset();
        ScreenCapture.Reset();
        HelmLog.Reset();
        HelmPlayer.Current = null;
    }
}
