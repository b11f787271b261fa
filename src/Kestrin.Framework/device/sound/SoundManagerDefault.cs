/*
 * Turns a sound id into a playing source and takes it back into the pools when the sound is
 * released. Play looks up the record and takes a handle, then goes to StartSound at once for a
 * cached clip, or through OnClipLoaded once the asset manager delivers it. StartSound and
 * ReleaseSound mirror each other: what one adds to the playing list and the emitter's count, the
 * other removes. The clip cache holds one asset reference per path until ReleaseSounds gives them
 * back.
 */
using System.Numerics;
using Framework.AssetManagement;
using Framework.Data;
using Helm;

namespace Framework.Sound;

/// <summary>
/// The engine of sounds described by game data: a sound id is a <see cref="SoundData"/> record whose path names
/// the clip. Clips load once through the asset manager and are kept; each play takes a pooled source object,
/// parents it under the emitter (or the camera) and starts it as a one-shot effect or as looping music. Only
/// <see cref="SoundManager.Instantiate"/> makes it.
/// </summary>
public sealed class SoundManagerDefault : ISoundManagerInterface
{
    public const string AvailableSound = "AvailableSound";
    public const int StartSize = 24;

    private readonly SceneObject _root;
    private readonly SceneObject? _cameraRoot;
    private readonly Pool<SceneObject> _sourcePool;
    private readonly Pool<PlayingSoundDefault> _playingPool;
    /// <summary>
    /// Unordered: a release moves the last entry into the freed slot.
    /// </summary>
    private readonly List<PlayingSoundDefault> _playingSounds = new(StartSize);
    private readonly Dictionary<string, AudioClip> _soundsMap = new(StringComparer.Ordinal);

    public SoundManagerDefault()
    {
        _root = new SceneObject("SoundManager");
        HelmObject.DontDestroyOnLoad(_root);
        _root.SetActive(false);
        // The camera is looked up once here for the fallback parent; without one, _cameraRoot
        // stays null and StartSound falls back to _root.
        if (Camera.main is { } camera)
        {
            _cameraRoot = new SceneObject("SoundManager");
            HelmObject.DontDestroyOnLoad(_cameraRoot);
            _cameraRoot.transform.SetParent(camera.transform, false);
            if (camera.GetComponent<AudioListener>() is null)
            {
                camera.sceneObject.AddComponent<AudioListener>();
            }
        }

        // NewSourceObject parents under _root, so the root has to exist before this pool is used.
        _sourcePool = new Pool<SceneObject>(NewSourceObject, StartSize);
        _playingPool = new Pool<PlayingSoundDefault>(() => new PlayingSoundDefault(this), StartSize);
        _root.SetActive(true);
    }

    /// <summary>Stored and reported only.</summary>
    public float SFXVolume { get; set; }

    /// <summary>Stored and reported only.</summary>
    public float BGMVolume { get; set; }

    /// <summary>The handles playing now.</summary>
    public IReadOnlyList<PlayingSoundDefault> PlayingSounds => _playingSounds;

    /// <summary>
    /// True for a record with an empty path too, although Play returns null for it.
    /// </summary>
    public bool HasSoundId(string soundId) => SoundManager.Data?.Get(soundId) is not null;

    public PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay)
    {
        if (SoundManager.Data?.Get(soundId) is not { } record || string.IsNullOrEmpty(record.SoundPath))
        {
            return null;
        }

        var path = record.SoundPath;
        var info = multipleInstances ? PlayInfo.CreateSoundInfo(path) : PlayInfo.CreateMusicInfo(path);
        // Fixed at the time of the call; a clip that loads later still starts at this transform,
        // which may be gone by then, so StartSound checks it again.
        info.Emitter = emitter ?? Camera.main?.transform;
        var handle = _playingPool.Get()!;
        if (_soundsMap.TryGetValue(path, out var clip))
        {
            StartSound(clip, handle, info);
            return handle;
        }

        if (AssetManager.Instance is not { } assets)
        {
            Log.WarningCategory(SoundManager.LogId, "No asset manager to load the sound clip '{0}'", path);
            return handle;
        }

        // Two plays of one path before the first load ends both request the clip; OnClipLoaded
        // then keeps a single reference.
        assets.GetAssetAsync(path, loaded => OnClipLoaded(path, loaded, handle, info));
        return handle;
    }

    /// <summary>This engine plays only at an emitter.</summary>
    public PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay) => null;

    public void ReleaseSound(PlayingSound sound)
    {
        // A handle of another engine, or one that has no source, is ignored.
        if (sound is not PlayingSoundDefault handle || handle.Source is not { } source)
        {
            return;
        }

        var item = source.sceneObject;
        // Read before the object moves back under _root, since the emitter to count down is found
        // through this parent.
        var parent = item.transform.parent;
        item.name = AvailableSound;
        item.transform.SetParent(_root.transform, false);
        item.SetActive(false);
        if (item.GetComponent<SoundItem>() is { } soundItem)
        {
            soundItem.PlayingSound = null;
        }

        source.clip = null;
        // With two sounds on one emitter the count goes 2, 1, 0, and only the last release
        // destroys the behaviour, not the object carrying it.
        if (parent?.GetComponent<SoundEmitterBehaviour>() is { } emitter && --emitter.RefCount <= 0)
        {
            HelmObject.Destroy(emitter);
        }

        var at = _playingSounds.IndexOf(handle);
        if (at >= 0)
        {
            // Removes without shifting: [a, b, c, d] with at = 1 becomes [a, d, c].
            _playingSounds[at] = _playingSounds[^1];
            _playingSounds.RemoveAt(_playingSounds.Count - 1);
        }

        _sourcePool.Dispose(item);
        _playingPool.Dispose(handle);
        handle.Reset();
    }

    /// <summary>Gives every cached clip back to the asset manager; sounds that are playing go on.</summary>
    public void ReleaseSounds()
    {
        foreach (var path in _soundsMap.Keys)
        {
            AssetManager.Instance?.Release(path);
        }

        _soundsMap.Clear();
    }

    private void OnClipLoaded(string path, object? loaded, PlayingSoundDefault handle, PlayInfo info)
    {
        if (loaded is not AudioClip clip)
        {
            Log.ErrorCategory(SoundManager.LogId, "The sound clip '{0}' could not be loaded", path);
            return;
        }

        // Another play may have loaded the clip meanwhile: that copy is kept and this reference given back.
        if (_soundsMap.TryGetValue(path, out var known))
        {
            AssetManager.Instance?.Release(path);
            clip = known;
        }
        else
        {
            _soundsMap[path] = clip;
        }

        StartSound(clip, handle, info);
    }

    private void StartSound(AudioClip clip, PlayingSoundDefault handle, in PlayInfo info)
    {
        // Play already fills in the main camera, so the fallbacks serve an emitter destroyed
        // meanwhile or a play without a main camera.
        var parent = !HelmObject.IsNull(info.Emitter) ? info.Emitter! : _cameraRoot?.transform ?? _root.transform;
        if (HelmObject.IsNull(parent))
        {
            return;
        }

        // Sounds on the same parent share one behaviour, whose count ReleaseSound lowers.
        var emitter = parent.GetComponent<SoundEmitterBehaviour>() ?? parent.sceneObject.AddComponent<SoundEmitterBehaviour>();
        emitter.RefCount++;
        var item = _sourcePool.Get()!;
        // A pooled object can have been destroyed while it waited, so a fresh one replaces it.
        if (item.IsDestroyed)
        {
            item = NewSourceObject();
        }

        item.GetComponent<SoundItem>()!.PlayingSound = handle;
        _playingSounds.Add(handle);
        handle.Start(item.GetComponent<AudioSource>()!, clip, info, parent);
    }

    private SceneObject NewSourceObject()
    {
        var item = new SceneObject(AvailableSound);
        // Inactive while it is assembled, so playOnAwake is off and the SoundItem knows its
        // manager before the object is first activated.
        item.SetActive(false);
        item.transform.SetParent(_root.transform, false);
        var source = item.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var soundItem = item.AddComponent<SoundItem>();
        soundItem.SoundManager = this;
        return item;
    }
}
