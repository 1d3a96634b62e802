using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

public static partial class CommonFunction
{
    /// <summary>Keeps an element over an object of the scene. The offset is in UI units, in the node's space.</summary>
    public static void FollowObject(
        SceneObject ui,
        SceneObject? followed,
        UIRoot root,
        Transform node,
        Vector3 offset
    ) => Follower(ui, root, node).SetFollowObject(followed, offset);

    public static void FollowPosition(
        SceneObject ui,
        Vector3 position,
        UIRoot root,
        Transform node,
        UIFollowAxis axis
    ) => Follower(ui, root, node).SetFollowUIPosition(position, axis);

    public static bool CheckInRectangle(RectTransform rect, Vector2 screenPoint) =>
        UIBase.CheckInRectangle(rect, screenPoint);

    /// <summary>The screen point in the rectangle's own space, inside the rectangle or not.</summary>
    public static Vector2 RelativeToRectangle(RectTransform rect, Vector2 screenPoint) =>
        UIBase.CheckInRectangle(rect, screenPoint, out Vector2 local) ? local : Vector2.Zero;

    /// <summary>Only prepares the shake: <see cref="UIShake.CallShake"/> starts it.</summary>
    public static void AddUIShake(SceneObject go, float time, float amount, float speed, LuaFunction? function)
    {
        UIShake shake = go.GetOrAddComponent<UIShake>();
        shake.SetCallBack(function);
        (shake.ShakeTime, shake.ShakeAmount, shake.ShakeSpeed) = (time, amount, speed);
    }

    /// <summary>
    /// Both following functions place the element in the node through the root, in every frame: without either, each
    /// frame would fail, so the call is refused and a follower already there keeps what it had.
    /// </summary>
    private static UIFollowObject Follower(SceneObject ui, UIRoot root, Transform node)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (node is not RectTransform)
            throw new ArgumentException(
                $"The node must be a UI rectangle, not {node?.ToString() ?? "nil"}.",
                nameof(node)
            );
        UIFollowObject follower = ui.GetOrAddComponent<UIFollowObject>();
        follower.SetUI(root, node);
        return follower;
    }
}
