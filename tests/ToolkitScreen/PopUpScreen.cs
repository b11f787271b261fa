using Framework;
using Framework.VelmWin;

namespace Kestrin.Screens;

/// <summary>
/// The error pop-up over the toolkit's form window, built the same way by the window test: an error with a two-line
/// stack trace is logged, shown on the next frame, and its stack-trace section is opened.
/// </summary>
public static class PopUpScreen
{
    public const string Message = "Kick failed: the ball has no owner";
    public const string Stacktrace = "at Match.Kick(Player player)\nat Match.Update()";

    public static ExceptionLoggerUI Open()
    {
        var form = FormScreen.Open(FormScreen.Form(scripts: false));
        var view = ExceptionLoggerUI.Install(VLWWindowManager.Instantiate(), form.UISceneObject!.transform.parent!);
        view.Logger!.Log(LogMessageType.Error, Message, null, Stacktrace);
        view.Logger.ShowNext();
        view.stacktraceButton!.OnClick();
        return view;
    }
}
