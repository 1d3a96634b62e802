/*
 * Colours a material through whichever known colour properties it has, or a mesh through its
 * vertices.
 */
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Tints a material or a mesh without knowing which shader it has.</summary>
public static class MaterialAndMeshExtensions
{
    private static readonly string[] ColorProperties = ["_Color", "_TintColor", "_EmisColor"];

    public static void SetMaterialColor(this Material mat, Color value)
    {
        foreach (string property in ColorProperties)
        {
            // No stop at the first match: a shader with several of these gets the colour in each.
            if (mat.Has(property))
                mat.SetColor(property, value);
        }
    }

    public static void SetMeshColor(this Mesh mesh, Color value)
    {
        // By reference, so that the mesh's own vertices change.
        foreach (ref Vertex vertex in mesh.EditVertices())
            vertex.Color = value;
    }
}
