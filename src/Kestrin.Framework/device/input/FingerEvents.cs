/*
 * Declares the signatures of the listeners Finger calls: click types receive the touched object
 * and hit point, slide types the whole hit, and the multi-touch ones the finger id as index.
 */
using System.Numerics;
using Helm;

namespace Framework.Device;

public delegate void OnClickEvent(SceneObject? touched, Vector3 touchPosition, Vector3 hitPos);

public delegate void OnSlideEvent(Vector3 translation, Vector3 touchPosition, Vector3 startPos, RaycastHit hit);

public delegate void OnMultiTouchClickEvent(int index, SceneObject? touched, Vector3 touchPosition, Vector3 hitPos);

public delegate void OnMultiTouchSlideEvent(int index, Vector3 translation, Vector3 touchPosition, Vector3 startPos, RaycastHit hit);

public delegate void OnNoInput();

public delegate void OnPinchEvent(Vector2 newOffset, float distanceDifference, Vector2 focalPoint);
