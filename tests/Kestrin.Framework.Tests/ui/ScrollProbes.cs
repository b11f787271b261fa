using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>What the native scripts of the scroll, behaviour and physics tests received, one line a call.</summary>
public static class ScrollJournal
{
    public static readonly List<string> Lines = [];
}

/// <summary>The script of the physics tests' elements: contacts and triggers with the other side's object.</summary>
public static class PhysicsProbeScript
{
    public static void OnHit(VLWElement sender, Collision2D collision) => ScrollJournal.Lines.Add("Hit " + sender.Id + " " + collision.sceneObject.name);

    public static void OnEnter(VLWElement sender, Collider2D other) => ScrollJournal.Lines.Add("Enter " + sender.Id + " " + other.name);

    public static void OnLeave(VLWElement sender, Collider2D other) => ScrollJournal.Lines.Add("Leave " + sender.Id + " " + other.name);
}
