using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Small operations on objects, their layers and grid lists, mostly for the scripts.</summary>
public static partial class TesselExtend
{
    /// <summary>Component types by name, once <see cref="InitTypeName"/> has run.</summary>
    public static Dictionary<string, Type> dicType { get; } = [];

    public static void InitTypeName()
    {
        foreach (Type type in (Type[])[typeof(RectTransform), typeof(Image), typeof(Text)])
            dicType[type.Name] = type;
    }

    public static T EX_GetMono<T>(this SceneObject go)
        where T : Component, new() => go.GetOrAddComponent<T>();

    public static T? EX_GetComponentInParent<T>(this SceneObject? obj, bool containSelf)
        where T : class
    {
        if (!obj)
            return null;
        return (containSelf ? obj.Transform : obj.Transform.Parent)?.GetComponentInParent<T>(includeInactive: true);
    }

    /// <summary>Deactivates every child but the first <paramref name="count"/>.</summary>
    public static void EX_HideChild(this Transform trans, int count)
    {
        for (int i = count; i < trans.ChildCount; i++)
            trans.GetChild(i).SceneObject.SetActive(false);
    }

    public static void SetLayer(this Transform? root, int layer)
    {
        if (!root)
            return;
        foreach (Transform child in root.Children)
            child.SetLayer(layer);
        root.SceneObject.Layer = layer;
    }

    public static void EX_SetLayer(this SceneObject? obj, string layerName, bool bSetAllChild, bool bComplete) =>
        obj.EX_SetLayer(LayerUtil.Find(layerName), bSetAllChild, bComplete);

    /// <param name="bComplete">Sets the children even when the object itself is on the layer already.</param>
    public static void EX_SetLayer(this SceneObject? obj, int layer, bool bSetAllChild, bool bComplete)
    {
        if (!obj)
            return;
        if (bSetAllChild && (bComplete || obj.Layer != layer))
            obj.Transform.SetLayer(layer);
        else
            obj.Layer = layer;
    }

    /// <summary>Inactive objects, and everything below them, keep their layers.</summary>
    public static void EX_SetActiveLayer(this Transform? tran, int layer)
    {
        if (!tran || !tran.SceneObject.ActiveSelf)
            return;
        tran.SceneObject.Layer = layer;
        foreach (Transform child in tran.Children)
            child.EX_SetActiveLayer(layer);
    }

    /// <param name="layerName">Layer names separated by bars.</param>
    public static void Ex_SetLightCullingMask(this SceneObject obj, string layerName)
    {
        int mask = layerName
            .Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Aggregate(0, (bits, name) => bits | 1 << LayerUtil.Find(name));
        obj.GetComponent<Light>()?.CullingMask = mask;
        // Below a hidden parent no light is active, though none of them is hidden itself.
        if (!obj.ActiveInHierarchy)
            return;
        foreach (Light light in obj.GetComponentsInChildren<Light>())
            light.CullingMask = mask;
    }
}
