/*
 * Tests the static sound manager that hands each request to a list of engines. Fake engines record
 * the calls they receive, which shows who was asked and with which arguments; the volume curve and
 * the instantiation use real engines built by SoundWorld. The engine list is static and the tests
 * expect it to start empty, so they run in the static-state collection and dispose their world
 * afterwards.
 */
using System.Numerics;
using Framework.Sound;
using Helm;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheFirstEngineThatHasTheIdPlaysItAndTheOthersAreNotAsked()
    {
        var first = new FakeEngine("Goal");
        var second = new FakeEngine("Goal", "Pass");
        // Both engines know Goal, so list order alone decides; a priority of 10 is past the end
        // and appends.
        SoundManager.AddSoundInterface(first, 10);
        SoundManager.AddSoundInterface(second, 10);

        // Without further arguments the manager allows multiple instances, which the fake records
        // as many True.
        SoundManager.Instance.Play("Goal", 0f);
        SoundManager.Instance.Play("Pass", false, new Vector3(1f, 2f, 3f), 0.5f);

        Assert.Equal(["Goal at emitter, many True, delay 0"], first.Played);
        Assert.Equal(["Pass at <1, 2, 3>, many False, delay 0.5"], second.Played);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Unknown")]
    public void AnEmptyOrUnknownIdPlaysNothingAndAsksNoEngineToPlay(string? id)
    {
        var engine = new FakeEngine(string.Empty, "Unknown2");
        SoundManager.AddSoundInterface(engine, 10);
        Assert.Null(SoundManager.Instance.Play(id, 0f));
        Assert.Empty(engine.Played);
        // An unknown id is not reported in the log either.
        Assert.Empty(world.Host.Log.Entries);
    }

    /// <summary>
    /// A priority is an insertion index: 1 puts the new engine between a and b, and 10 is cut to
    /// the length of the list. A lower number is therefore asked earlier.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "new", "a", "b" })]
    [InlineData(1, new[] { "a", "new", "b" })]
    [InlineData(2, new[] { "a", "b", "new" })]
    [InlineData(10, new[] { "a", "b", "new" })]
    public void ThePriorityIsAPositionInTheList(int priority, string[] order)
    {
        SoundManager.AddSoundInterface(new FakeEngine("a"), 10);
        SoundManager.AddSoundInterface(new FakeEngine("b"), 10);
        SoundManager.AddSoundInterface(new FakeEngine("new"), priority);
        Assert.Equal(order, SoundManager.Interfaces.Select(e => ((FakeEngine)e).Ids[0]));
    }

    [Fact]
    public void VolumesAreReadFromTheFirstEngineAndWrittenToEvery()
    {
        // With no engine registered the volume reads as 1, although engines use a scale up to 100.
        Assert.Equal(1f, SoundManager.Instance.SFXVolume);
        var first = new FakeEngine("a") { SFXVolume = 20f };
        var second = new FakeEngine("b");
        SoundManager.AddSoundInterface(first, 10);
        SoundManager.AddSoundInterface(second, 10);
        Assert.Equal(20f, SoundManager.Instance.SFXVolume);
        SoundManager.Instance.SFXVolume = 70f;
        SoundManager.Instance.BGMVolume = 30f;
        Assert.Equal((70f, 70f, 30f, 30f), (first.SFXVolume, second.SFXVolume, first.BGMVolume, second.BGMVolume));
    }

    /// <summary>
    /// The whole model string decides: Pixel 2 XL is silent while Pixel 3 from the same maker
    /// plays.
    /// </summary>
    [Theory]
    [InlineData("Sony,Xperia Z5", false)]
    [InlineData("Google,Pixel 2 XL", false)]
    [InlineData("Google,Pixel 3", true)]
    [InlineData("Desktop", true)]
    public void AFewDeviceModelsAreKnownToPlayNoSound(string model, bool plays) => Assert.Equal(plays, SoundManager.CanPlayAudio(model));

    /// <summary>
    /// The values follow 20 * ln(volume / 100): 50 gives 20 * ln(0.5), about -13.86. Zero would
    /// give minus infinity, so the fraction is held at 0.0001 or more, which gives -184.207.
    /// Volumes above 100 count as 100 and negative ones as 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, -13.862f)]
    [InlineData(0f, -184.207f)]
    [InlineData(150f, 0f)]
    [InlineData(-20f, -184.207f)]
    public void VolumesReachTheMixerOnTheNaturalLogCurve(float volume, float decibels)
    {
        var engine = world.Engine(1);
        Assert.True(world.Music.audioMixer.GetFloat("Volume", out var before) && before == 0f);
        engine.BGMVolume = volume;
        engine.SFXVolume = 100f - volume;
        Assert.True(world.Music.audioMixer.GetFloat("Volume", out var music));
        Assert.Equal(decibels, music, 2);
        // Only the mixer value is limited; the property returns what was set, even 150 or -20.
        Assert.Equal(volume, SoundManager.Instance.BGMVolume);
        // Effects get the opposite volume, so a mix-up of the two mixers would show. NaN makes the
        // comparison fail if the mixer has no such parameter.
        Assert.Equal(SoundManagerHelm.ToDecibels(100f - volume), world.Effects.audioMixer.GetFloat("Volume", out var sfx) ? sfx : float.NaN);
    }

    [Fact]
    public void TheInstantiatedDefaultEngineComesAfterTheClipListEngineAndACameraFollowerExists()
    {
        var clipList = world.Engine(1, SoundWorld.List("Goal", SoundWorld.Clip("goal")));
        // The clip-list engine registered itself when it woke and stays first. The second flag
        // adds no engine to the list.
        SoundManager.Instantiate(SoundManager.SoundInterface_Default | SoundManager.SoundInterface_WWise, null, null);
        Assert.Equal([typeof(SoundManagerHelm), typeof(SoundManagerDefault)], SoundManager.Interfaces.Select(e => e.GetType()));
        Assert.Same(clipList, SoundManager.Interfaces[0]);
        Assert.Equal("MainCameraFollower", SoundManager.MainCameraFollower!.name);
    }

    /// <summary>
    /// Knows a fixed set of ids and writes each request down as text. The wording tells the two
    /// overloads apart, by emitter or by position, and both return null because no test needs a
    /// playing sound.
    /// </summary>
    private sealed class FakeEngine(params string[] ids) : ISoundManagerInterface
    {
        public string[] Ids { get; } = ids;

        public List<string> Played { get; } = [];

        public float SFXVolume { get; set; }

        public float BGMVolume { get; set; }

        public bool HasSoundId(string soundId) => Ids.Contains(soundId);

        public PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay)
        {
            Played.Add(soundId + " at emitter, many " + multipleInstances + ", delay " + delay);
            return null;
        }

        public PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay)
        {
            Played.Add(soundId + " at " + pos + ", many " + multipleInstances + ", delay " + delay);
            return null;
        }
    }
}
