using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine;

/// <summary>Puts transforms and UI rectangles back into a neutral place.</summary>
public static class TransfromExtentions
{
    private const string Absent = "RectTransform is null";

    /// <summary>Resets rotation, position and scale; the first two in local or in world space.</summary>
    public static void ResetRPS(this Transform? trans, bool resetLocal = true)
    {
        if (!trans)
        {
            Debuger.LogError(Absent);
            return;
        }

        if (resetLocal)
            (trans.LocalPosition, trans.LocalRotation) = (Vector3.Zero, Quaternion.Identity);
        else
            (trans.Position, trans.Rotation) = (Vector3.Zero, Quaternion.Identity);
        trans.LocalScale = Vector3.One;
    }

    public static void ResetRPS(this RectTransform? rectTrans)
    {
        if (!rectTrans)
        {
            Debuger.LogError(Absent);
            return;
        }

        rectTrans.OffsetMin = rectTrans.OffsetMax = Vector2.Zero;
        rectTrans.LocalScale = Vector3.One;
    }

    public static void ResetParent(this Transform trans, Transform? parent)
    {
        trans.SetParent(parent);
        trans.ResetRPS();
    }

    /// <summary>Makes the rectangle fill its parent.</summary>
    public static void SpreadFormat(this RectTransform uiTrans, Transform? parent = null) =>
        Anchor(uiTrans, parent, Vector2.Zero, Vector2.One);

    /// <summary>Shrinks the rectangle to the point in the middle of its parent.</summary>
    public static void MiddleFormat(this RectTransform uiTrans, Transform? parent = null) =>
        Anchor(uiTrans, parent, new Vector2(0.5f), new Vector2(0.5f));

    /// <summary>The first descendant of that name, depth first.</summary>
    public static Transform? FindChildRecursive(this Transform trans, string name)
    {
        foreach (Transform child in trans.Children)
        {
            if ((child.Name == name ? child : child.FindChildRecursive(name)) is { } found)
                return found;
        }
        return null;
    }

    private static void Anchor(RectTransform rect, Transform? parent, Vector2 min, Vector2 max)
    {
        if (parent)
        {
            rect.ResetParent(parent);
            rect.Rotation = Quaternion.Identity;
        }
        (rect.AnchorMin, rect.AnchorMax) = (min, max);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }
}
