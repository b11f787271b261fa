using Helm;

namespace Framework.Sound;

/// <summary>
/// The handle the clip-list engine returns. The engine neither keeps nor updates it, and its length is 0, so the
/// first <see cref="PlayingSound.Update"/> a holder calls finishes it.
/// </summary>
public sealed class PlayingSoundClipList : PlayingSound
{
    public PlayingSoundClipList(ISoundManagerInterface owner, AudioClipList audioList, AudioSource source)
        : base(owner)
    {
        Attach(source, 0f, false);
    }
}
