using System.Collections;
using System.Numerics;
using Lanes.Runtime;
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
            _origin = Transform.LocalPosition;

        for (float elapsed = 0; elapsed < ShakeTime; elapsed += FrameTime.Delta)
        {
            Vector3 target = _origin + (InUnitSphere().XY * ShakeAmount).WithZ(0);
            Transform.LocalPosition = Transform.LocalPosition.LerpTo(target, FrameTime.Delta * ShakeSpeed);
            yield return null;
        }

        _running = Math.Max(0, _running - 1);
        Transform.LocalPosition = _origin;
        callBack?.Invoke();
    }

    // Hiding the object ends its routines midway.
    protected override void OnDisabled()
    {
        if (_running > 0 && !SceneObject.ActiveInHierarchy)
            (_running, Transform.LocalPosition) = (0, _origin);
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
