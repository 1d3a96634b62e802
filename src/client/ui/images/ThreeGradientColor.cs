using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace UIColor;

/// <summary>Splits every letter of a text at half height and colours its top, middle and bottom.</summary>
public class ThreeGradientColor : MeshEffect
{
    private const int VerticesPerQuad = 6;

    private static readonly List<UIVertex> Stream = [];

    public Color colorTop = Color.White;
    public Color colorCenter = Color.Gray;
    public Color colorBottom = Color.Black;

    /// <summary>Tints the colours that the letters have, instead of replacing them.</summary>
    public bool MultiplyTextColor;

    /// <summary>Divides by 256, so white times white is 254.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R >> 8), (byte)(a.G * b.G >> 8), (byte)(a.B * b.B >> 8), (byte)(a.A * b.A >> 8));

    /// <summary>Leaves a mesh alone that is not made of quads.</summary>
    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.Indices.Length % VerticesPerQuad != 0)
            return;
        mesh.ReadTriangles(Stream);
        mesh.Clear();
        for (int first = 0; first < Stream.Count; first += VerticesPerQuad)
        {
            UIVertex topLeft = Painted(Stream[first], colorTop);
            UIVertex topRight = Painted(Stream[first + 1], colorTop);
            UIVertex bottomRight = Painted(Stream[first + 3], colorBottom);
            UIVertex bottomLeft = Painted(Stream[first + 4], colorBottom);
            UIVertex left = Painted(UIVertex.Lerp(Stream[first], Stream[first + 4], 0.5f), colorCenter);
            UIVertex right = Painted(UIVertex.Lerp(Stream[first + 1], Stream[first + 2], 0.5f), colorCenter);

            mesh.AddPolygon([topLeft, topRight, right]);
            mesh.AddPolygon([right, left, topLeft]);
            mesh.AddPolygon([left, right, bottomRight]);
            mesh.AddPolygon([bottomRight, bottomLeft, left]);
        }
    }

    private UIVertex Painted(UIVertex vertex, Color32 color) =>
        vertex with
        {
            Color = MultiplyTextColor ? Multiply(vertex.Color, color) : color,
        };
}
