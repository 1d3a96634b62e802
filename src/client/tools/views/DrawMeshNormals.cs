using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Settings that a model may carry for an outside viewer of its normals. The client draws nothing with them.</summary>
public sealed class DrawMeshNormals : Component
{
    public MeshRenderer? meshfiler;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Mesh? mesh;
    public float length = 0.5f;
    public float width = 1;
}
