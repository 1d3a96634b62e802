namespace Lanes.Runtime;

/// <summary>
/// Holds a mesh and draws each of its sections with the material in the same slot. Further materials draw the whole mesh again.
/// </summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>The radius, in its own units, of a soft shadow on the ground beneath it; 0 for none.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>How far the mesh may reach, as a multiple of its bounds.</summary>
    private protected virtual float Reach => 1;

    private protected virtual Matrix4x4[]? PoseBones() => null;

    private protected sealed override void Draw(DrawPass pass)
    {
        if (Mesh is not { IsDestroyed: false } mesh)
            return;
        Matrix4x4 world = Transform.LocalToWorld;
        float scale = LargestScale(world);
        Vector3 center = Vector3.Transform(mesh.Bounds.Center, world);
        float radius = mesh.Bounds.Size.Length() / 2 * scale * Reach;
        // A corner that is not a number or at no finite place makes the bounds so, and they would pass the culling.
        if (scale == 0 || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z))
            return;
        if (!IsSeenBy(pass, center, radius))
            return;

        Matrix4x4[]? bones = PoseBones();
        for (int slot = 0; slot < Materials.Length; slot++)
        {
            if (Materials[slot] is not { } material)
                continue;
            var item = new DrawItem(mesh, material, world) { Bones = bones };
            if (slot < mesh.SectionCount)
                (item.FirstIndex, item.IndexCount) = mesh.GetSection(slot);
            Submit(pass, item, center);
        }
        if (ShadowRadius > 0)
            BlobShadows.Add(pass, world.Translation, ShadowRadius * scale);
    }
}
