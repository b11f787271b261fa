using Helm;

namespace Framework.Sound;

/// <summary>On each source object of the default engine: advances the object's handle every frame and gives it back when it ended and is released automatically.</summary>
public sealed class SoundItem : Behaviour
{
    public PlayingSoundDefault? PlayingSound;
    public SoundManagerDefault? SoundManager;

    protected override void Update()
    {
        if (PlayingSound is not { } sound)
        {
            return;
        }

        sound.Update();
        if (sound.IsFinished && sound.IsAutoRelease)
        {
            sound.Release();
        }
    }
}
