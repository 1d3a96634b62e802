/*
 * Draws one dashed segment with a line renderer on a scene object of its own. The dashes come from
 * a repeating texture: Draw sets the two end points and tells the shader which texture coordinates
 * they have. Draw also shows the object again after Clear has hidden it, while Destroy removes it
 * for good.
 */
using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A straight dashed line in the scene.</summary>
public sealed class DrawBeeline
{
    private const string shaderName = "Custom/CustomUnlitLineRender";
    private const string DashRange = "_TexCoord";

    private readonly LineRenderer lineRender;

    public DrawBeeline(Transform? root, int layer)
    {
        lineRender = new SceneObject("obj_drawline") { Layer = layer }.AddComponent<LineRenderer>();
        lineRender.Transform.SetParent(root);
        // Without the shader the line has no material; SetTexture then does nothing, and Draw logs
        // an error.
        lineRender.Material = Shader.Find(shaderName) is { } shader ? new Material(shader) : null;
    }

    private DrawBeeline(LineRenderer line) => lineRender = line;

    public SceneObject gameObject => lineRender.SceneObject;

    public Transform? Parent => lineRender.Transform.Parent;

    /// <summary>A copy of another line, under this one's parent.</summary>
    public DrawBeeline Clone(DrawBeeline inst) => new(inst.lineRender.Instantiate(Parent));

    public void SetWidth(float start, float end) => (lineRender.StartWidth, lineRender.EndWidth) = (start, end);

    public void SetColor(Color start, Color end) => (lineRender.StartColor, lineRender.EndColor) = (start, end);

    public void SetTexture(Texture texture) =>
        MaterialWith(Shader.MainTexture)?.SetTexture(Shader.MainTexture, texture);

    /// <summary>Gives the <paramref name="startCoord"/> with which a following segment continues the dashes.</summary>
    /// <param name="real">The length of a dash.</param>
    /// <param name="imaginary">The length of a gap.</param>
    public float Draw(Vector3 start, Vector3 end, float real, float imaginary, float startCoord)
    {
        // Counts dash periods along the line. With length 9, dash 3, gap 1 and startCoord 0.5 it
        // is 9 / 4 + 0.5 = 2.75, and Draw returns 0.75. The sum of dash and gap must not be zero.
        float endCoord = Vector3.Distance(start, end) / (real + imaginary) + startCoord;
        lineRender.SetPoints(start, end);
        if (MaterialWith(DashRange) is { } material)
            material.SetVector(DashRange, new Vector4(startCoord, endCoord, 0, 0));
        else
            EngineLog.Error("have no property ( _TexCood ) !");
        gameObject.SetActiveFast(true);
        return Maths.Repeat(endCoord, 1);
    }

    public void Clear() => gameObject.SetActiveFast(false);

    public void Destroy() => gameObject.DestroyNow();

    /// <summary>
    /// Null both when there is no material and when its shader lacks the property, so callers need
    /// one test only.
    /// </summary>
    private Material? MaterialWith(string property) =>
        lineRender.Material is { } material && material.Has(property) ? material : null;
}
