using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Keeps the plane that a model's flat shadow falls on just above the model's foot.</summary>
public sealed class PlanarShadowController : Component
{
    private const string PlaneHeight = "_ShadowPlaneZ";
    private const string RelativeToModel = "_RelativeToModel";
    private const float Clearance = 0.01f;

    private readonly List<Material> mMaterials = [];
    private Transform? mShodowPoint;

    /// <summary>
    /// Call it again when the model has changed. The materials found before stay in the list, so that a renderer switched
    /// off in between still has the right plane when it comes back.
    /// </summary>
    public void OnInit()
    {
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>())
        {
            Material material = renderer.OwnMaterial;
            if (material.Has(PlaneHeight))
                mMaterials.Add(material);
            if (material.Has(RelativeToModel))
                material.SetFloat(RelativeToModel, 0);
        }
        mShodowPoint = FindShadowPoint(Transform, "Unit") ?? FindShadowPoint(Transform, "Dummy001");
    }

    protected override void OnWake() => OnInit();

    protected override void OnFrame()
    {
        if (!mShodowPoint)
            return;
        foreach (Material material in mMaterials)
            material.SetFloat(PlaneHeight, mShodowPoint.Position.Y + Clearance);
    }

    /// <summary>A direct child goes before any deeper one.</summary>
    private static Transform? FindShadowPoint(Transform root, string name)
    {
        Transform? found = root.Find(name);
        foreach (Transform child in root.Children)
            found ??= FindShadowPoint(child, name);
        return found;
    }
}
