using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>Drags through the items: colliders relaying them to the area, and the lock on item touches.</summary>
public sealed partial class VLWScrollContent
{
    /// <summary>Makes an element drag the area: a trigger collider of its size and drag relays on it and on every collider below it.</summary>
    public void SetColliderOnItem(VLWElement element)
    {
        UpdateItemCollider(element);
        var scrollView = _parent?.ScrollView;
        var sceneObject = element.UISceneObject!;
        (sceneObject.GetComponent<DragRelay>() ?? sceneObject.AddComponent<DragRelay>()).scrollView = scrollView;
        _colliders.Clear();
        sceneObject.GetComponentsInChildren(true, _colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var holder = _colliders[i].sceneObject;
            (holder.GetComponent<DragRelay>() ?? holder.AddComponent<DragRelay>()).scrollView = scrollView;
        }

        _colliders.Clear();
    }

    public void OnStartDragging()
    {
    }

    /// <summary>With <see cref="ScrollElementInfo.LockWhenMoving"/>, item touches stay off until ten frames after the drag ended.</summary>
    public void OnEndDragging()
    {
        if (_parameters is not { LockWhenMoving: true })
        {
            return;
        }

        ActivateLock();
        _unlockCountdown = 9;
    }

    /// <summary>Counts the drag lock down once a frame; called by the area's per-frame updater.</summary>
    internal void TickLock()
    {
        if (_unlockCountdown < 0)
        {
            return;
        }

        if (_unlockCountdown == 0)
        {
            _unlockCountdown = -1;
            DeactivateLock();
            return;
        }

        _unlockCountdown--;
    }

    private void UpdateItemCollider(VLWElement element)
    {
        if (element.Collider is null)
        {
            element.AddBoxCollider();
        }

        var collider = element.Collider!;
        collider.size = new Vector3(element.Width, element.Height, collider.size.Z);
        collider.isTrigger = true;
        collider.enabled = Enabled;
    }

    private void ActivateLock()
    {
        if (_lockActivated)
        {
            return;
        }

        _lockActivated = true;
        SetVisibleColliders(false);
    }

    private void DeactivateLock()
    {
        if (!_lockActivated)
        {
            return;
        }

        _lockActivated = false;
        SetVisibleColliders(true);
    }

    private void SetVisibleColliders(bool enabled)
    {
        for (var i = 0; i < _visibleItems.Count; i++)
        {
            if (_visibleItems[i].Element is { UISceneObject: not null } window)
            {
                SetColliders(window, enabled);
            }
        }
    }

    private void SetColliders(VLWElement window, bool enabled)
    {
        _colliders.Clear();
        window.UISceneObject!.GetComponentsInChildren(true, _colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].enabled = enabled;
        }

        _colliders.Clear();
    }
}
