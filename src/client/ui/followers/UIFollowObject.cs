using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public enum UIFollowAxis
{
    All,
    FollowX,
    FollowY,
}

/// <summary>Keeps an element of a panel over an object or a point of the scene, in every frame.</summary>
public sealed class UIFollowObject : Component
{
    private const float BasicLift = 10;

    private SceneObject? _followObject;
    private Vector3 _pos;
    private Vector3 _offset;
    private bool isUIPositon;
    private UIFollowAxis _followAxis;
    private UIRoot? uiRoot;
    private RectTransform? nodeTrans;

    /// <param name="nodeTrans">The rectangle in whose space the element is placed: usually its parent.</param>
    /// <remarks>
    /// Following an object or a point of the interface places the element through both in every frame, so a missing
    /// one is refused here and the follower keeps what it had.
    /// </remarks>
    public void SetUI(UIRoot root, Transform nodeTrans)
    {
        ArgumentNullException.ThrowIfNull(root);
        (uiRoot, this.nodeTrans) = (
            root,
            nodeTrans as RectTransform
                ?? throw new ArgumentException(
                    $"The node must be a UI rectangle, not {nodeTrans?.ToString() ?? "nil"}.",
                    nameof(nodeTrans)
                )
        );
    }

    /// <param name="offset">In UI units.</param>
    public void SetFollowObject(SceneObject? followObject, Vector3 offset)
    {
        if (followObject)
            RequireUI();
        (_followObject, _offset, isUIPositon) = (followObject, offset, false);
        Place();
    }

    /// <summary>For a canvas without a camera, whose world is the screen's pixels.</summary>
    public void SetFollowPosition(Vector3 pos)
    {
        (_followObject, _pos, isUIPositon) = (null, pos, false);
        Place();
    }

    /// <summary>Along an axis that it does not follow, the element stays where it first appears.</summary>
    public void SetFollowUIPosition(Vector3 pos, UIFollowAxis followAxis)
    {
        RequireUI();
        (_followObject, _pos, _followAxis, isUIPositon) = (null, pos, followAxis, true);
        InitBasicPosition();
        Place();
    }

    // Without a root and a node the element could be placed in no frame, so the call is refused and nothing changes.
    private void RequireUI()
    {
        if (!uiRoot || !nodeTrans)
            throw new InvalidOperationException("The follower has no root or node yet: SetUI comes first.");
    }

    public void InitBasicPosition()
    {
        if (Camera.Main is { } camera)
            Transform.LocalPosition = InNode(camera, _pos) + Vector3.UnitY * BasicLift;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (Camera.Main is not { } camera)
            return;
        if (isUIPositon)
            Transform.LocalPosition = AlongAxis(InNode(camera, _pos), Transform.LocalPosition);
        else if (_followObject)
            Transform.LocalPosition = InNode(camera, _followObject.Transform.Position) + _offset;
        else
            Transform.Position = camera.WorldToScreen(_pos);
    }

    private Vector3 AlongAxis(Vector3 point, Vector3 current) =>
        _followAxis switch
        {
            UIFollowAxis.FollowX => point with { Y = current.Y },
            UIFollowAxis.FollowY => point with { X = current.X },
            _ => point,
        };

    private Vector3 InNode(Camera camera, Vector3 world)
    {
        uiRoot.Required().CheckInRectangle(nodeTrans.Required(), camera.WorldToScreen(world).XY, out Vector2 local);
        return local.WithZ(0);
    }
}
