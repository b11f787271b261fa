namespace Framework;

/// <summary>What opened the application: a link (the launch link or a deferred deep link) or a tapped notification.</summary>
public enum LaunchSource
{
    AppResume = 0,
    Notif = 1,
}
