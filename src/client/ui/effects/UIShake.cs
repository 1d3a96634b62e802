using System.Collections;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>Jitters an element for a while, puts it back and tells a script. Shakes that overlap share one origin.</summary>
public sealed class UIShake : Component
{
    public float ShakeTime = 2;
    public float ShakeAmount = 3;
    public float ShakeSpeed = 2;

    private LuaFunction? callBack;
    private Vector3 _origin;
    private int _running;

    public void SetCallBack(LuaFunction? cb) => callBack = cb;

    public void CallShake() => StartRoutine(Shake());

    /// <summary>The steps of one shake, not yet started.</summary>
    public IEnumerator Shake()
    {
        if (_running++ == 0)
            _origin = Place;

        for (float elapsed = 0; elapsed < ShakeTime; elapsed += FrameTime.Delta)
        {
            Vector3 target = _origin + (InUnitSphere().XY * ShakeAmount).WithZ(0);
            MoveTo(Place.LerpTo(target, FrameTime.Delta * ShakeSpeed));
            yield return null;
        }

        _running = Math.Max(0, _running - 1);
        MoveTo(_origin);
        callBack?.Invoke();
    }

    // Hiding the object, or taking the shake off it, ends its routines midway.
    protected override void OnDisabled()
    {
        if (!SceneObject.ActiveInHierarchy)
            PutBack();
    }

    protected override void OnDestroyed() => PutBack();

    private void PutBack()
    {
        if (_running <= 0)
            return;
        _running = 0;
        MoveTo(_origin);
    }

    // An element is shaken about its place beside its anchors, not in its parent: the window may be resized during a
    // shake, and then the element's place in the new layout is where it comes back to.
    private Vector3 Place =>
        Transform is RectTransform rect ? rect.AnchoredPosition.WithZ(rect.LocalPosition.Z) : Transform.LocalPosition;

    private void MoveTo(Vector3 place)
    {
        if (Transform is not RectTransform rect)
        {
            Transform.LocalPosition = place;
            return;
        }
        if (rect.LocalPosition.Z != place.Z)
            rect.LocalPosition = rect.LocalPosition with { Z = place.Z };
        rect.AnchoredPosition = place.XY;
    }

    private static Vector3 InUnitSphere()
    {
        Random random = Random.Shared;
        while (true)
        {
            Vector3 point =
                new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2 - Vector3.One;
            if (point.LengthSquared() <= 1)
                return point;
        }
    }
}
