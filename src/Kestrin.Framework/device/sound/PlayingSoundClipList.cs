using Helm;

namespace Framework.Sound;

/// <summary>
/// The handle the clip-list engine returns. The engine does not update it, and its length is 0, so the first
/// <see cref="PlayingSound.Update"/> a holder calls finishes it. The engine keeps one handle per pooled source and
/// renews it for each play of that source, so a play allocates nothing.
/// </summary>
public sealed class PlayingSoundClipList : PlayingSound
{
    private readonly AudioSource source;

    public PlayingSoundClipList(ISoundManagerInterface owner, AudioClipList? audioList, AudioSource source)
        : base(owner)
    {
        this.source = source;
        Attach(source, 0f, false);
    }

    /// <summary>Empties the handle and gives it its source again, for the next play of that source.</summary>
    internal PlayingSoundClipList Renew()
    {
        Reset();
        Attach(source, 0f, false);
        return this;
    }

    /// <summary>Whether this is the handle of <paramref name="audio"/>.</summary>
    internal bool IsFor(AudioSource audio) => ReferenceEquals(source, audio);
}
