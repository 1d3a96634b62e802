using System.Numerics;
using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// Two outlines round a sprite's shape, drawn by a shader inside the graphic's rectangle. The material takes the
/// settings once, on waking. Widths are texels.
/// </summary>
public class UIOutlineEx : MeshEffect
{
    private const string ShaderName = "QRB/UI/UIOutlineEx_Sprite";

    private static readonly List<UIVertex> s_vetexList = [];

    /// <summary>Inside out, so that the first vertex sets both bounds.</summary>
    private static readonly (Vector2 Min, Vector2 Max) _rect = (Vector2.One, Vector2.Zero);
    private static Shader? s_outlineShader;

    public Color outlineColor1 = Color.White;
    public Color outlineColor2 = Color.Red;
    public int outlineWidth1 = 1;
    public int outlineWidth2 = 1;

    private Vector2 _MainTex_TexelSize = Vector2.One;
    private Material? _material;

    /// <summary>
    /// Widens the texture coordinates, which shrinks the picture and leaves room round it. Also while switched off, since
    /// the outline's material stays on the graphic.
    /// </summary>
    public override void ModifyMesh(UIMesh mesh)
    {
        var (min, max) = _rect;
        foreach (UIVertex vertex in mesh.Vertices)
            (min, max) = (Vector2.Min(min, vertex.Uv), Vector2.Max(max, vertex.Uv));

        // The shader must not mistake the sprite's neighbours in the atlas for part of it.
        _material?.SetVector("_SpriteBounds", new Vector4(min, max.X, max.Y));

        Vector2 center = (min + max) / 2;
        Vector2 scale = _MainTex_TexelSize * (outlineWidth1 + outlineWidth2) * 2 + Vector2.One;
        foreach (ref UIVertex vertex in mesh.Vertices)
            vertex.Uv = center + (vertex.Uv - center) * scale;

        mesh.ReadTriangles(s_vetexList);
        mesh.Clear();
        mesh.AddTriangles(s_vetexList);
    }

    protected override void OnWake()
    {
        base.OnWake();
        Graphic graphic = RequireComponent<Graphic>();
        // Measured whether or not the shader is there: the widening counts in texels of the picture all the same.
        _MainTex_TexelSize = Vector2.One / new Vector2(graphic.MainTexture.Width, graphic.MainTexture.Height);
        // Without it the sprite is drawn as it is, in the room made for the outline.
        s_outlineShader =
            s_outlineShader.OrNull()
            ?? AssetManager.Instance.GoingOnWithout(() =>
                AssetManager.Instance.LoadAsset<Shader>(AssetPackage.UI, ShaderName)
            );
        if (!s_outlineShader)
        {
            graphic.MarkDirty();
            return;
        }

        graphic.Material = _material = new Material(s_outlineShader);
        _material.SetColor("_OutlineColor1", outlineColor1);
        _material.SetColor("_OutlineColor2", outlineColor2);
        _material.SetFloat("_OutlineWidth1", outlineWidth1);
        _material.SetFloat("_OutlineWidth2", outlineWidth2);
        graphic.MarkDirty();
    }

    protected override void OnDestroyed() => _material?.Destroy();
}
