/*
 * Draws meshes into small pictures on the processor and stores them as sprites. Compile reads the
 * settings, and for each entry Draw projects the triangles onto a grid finer than the picture,
 * Fill keeps the nearest colour at each sample, and Average reduces the grid to pixels. The result
 * is JSON that maps each name to a PNG in base64. Load only decodes that, so the mesh is not
 * needed then.
 */
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// A picture of a mesh on a clear background, drawn without a display, so that icons follow their models by themselves.
/// </summary>
[Serializable]
internal sealed class Portrait
{
    /// <summary>
    /// Samples along each side of a pixel: a picture of 160 pixels is drawn on a grid of 480 by
    /// 480, nine samples to a pixel.
    /// </summary>
    private const int Oversampling = 3;
    private const float Ambient = 0.62f;
    private const float Diffuse = 0.5f;

    /// <summary>
    /// Given in the viewer's space, so the light stays put when Turn or Tilt changes.
    /// </summary>
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.45f, 0.65f, -0.6f));

    public Mesh? Mesh { get; set; }

    /// <summary>The picture's side in pixels.</summary>
    public int Size { get; set; } = 160;

    /// <summary>The point of the mesh in the middle of the picture, and how much of the mesh fits across it.</summary>
    public Vector3 Center { get; set; } = new(0, 1.45f, 0);
    public float Span { get; set; } = 2.5f;

    /// <summary>Degrees by which the mesh is turned and tipped toward the viewer. At a turn of 180 it looks out.</summary>
    public float Turn { get; set; } = 150;
    public float Tilt { get; set; } = 12;

    public Color MaskColor { get; set; } = new(0.2f, 0.52f, 1);

    private Texture Draw(Mesh mesh)
    {
        int side = Size * Oversampling;
        var samples = new Vector4[side * side];
        var depths = new float[side * side];
        // The farthest possible depth, so the first triangle to reach a sample is taken.
        Array.Fill(depths, float.MaxValue);

        Matrix4x4 view =
            Matrix4x4.CreateTranslation(-Center)
            * Matrix4x4.CreateRotationY(float.DegreesToRadians(Turn))
            * Matrix4x4.CreateRotationX(float.DegreesToRadians(-Tilt));
        // Span units of the mesh fill the grid's side: with the defaults, 480 / 2.5 is 192 samples
        // to a unit, and Center lands at 240, 240. There is no perspective, so distance does not
        // alter size.
        Matrix4x4 toSamples =
            view * Matrix4x4.CreateScale(side / Span) * Matrix4x4.CreateTranslation(side / 2f, side / 2f, 0);

        for (int first = 0; first < mesh.Indices.Length; first += 3)
        {
            Vector3 Corner(int i) => Vector3.Transform(mesh.Vertices[mesh.Indices[first + i]].Position, toSamples);
            // The whole triangle takes the colour and normal of its first corner, which gives flat
            // shading.
            Vector4 color = Shade(mesh.Vertices[mesh.Indices[first]], view);
            Fill(Corner(0), Corner(1), Corner(2), color, samples, depths, side);
        }
        return Average(samples, side);
    }

    private Vector4 Shade(Vertex vertex, Matrix4x4 view)
    {
        float facing = MathF.Max(Vector3.Dot(Vector3.TransformNormal(vertex.Normal, view), TowardLight), 0);
        Color paint = vertex.Color * Color.Lerp(Color.White, MaskColor, vertex.Mask / 255f);
        // Brightness runs from 0.62 on faces turned from the light to 1.12 on those facing it.
        // Alpha is set to 1 so that Average can count covered samples by it.
        return (paint * (Ambient + Diffuse * facing)).WithAlpha(1).ToVector();
    }

    private static void Fill(
        Vector3 a,
        Vector3 b,
        Vector3 c,
        Vector4 color,
        Vector4[] samples,
        float[] depths,
        int side
    )
    {
        // Twice the signed area of a triangle; the sign tells on which side of the edge the point
        // lies.
        static float Area(Vector3 from, Vector3 to, float x, float y) =>
            (to.Y - from.Y) * (x - from.X) - (to.X - from.X) * (y - from.Y);

        float whole = Area(a, b, c.X, c.Y);
        // Triangles seen from behind or edge-on are skipped, which also keeps the division by the
        // area below from being by zero.
        if (whole <= 0)
            return;
        // The bounds are cut to the grid, so a triangle wholly outside it leaves the loops empty.
        Vector3 low = Vector3.Max(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Zero);
        Vector3 high = Vector3.Min(Vector3.Max(a, Vector3.Max(b, c)), new Vector3(side - 1));
        for (int y = (int)low.Y; y <= high.Y; y++)
        {
            for (int x = (int)low.X; x <= high.X; x++)
            {
                (float ofA, float ofB, float ofC) = (Area(b, c, x, y), Area(c, a, x, y), Area(a, b, x, y));
                // The three areas add up to the whole, so they weigh the corners' depths by
                // nearness to the sample.
                float depth = (ofA * a.Z + ofB * b.Z + ofC * c.Z) / whole;
                if (ofA >= 0 && ofB >= 0 && ofC >= 0 && depth < depths[y * side + x])
                    (depths[y * side + x], samples[y * side + x]) = (depth, color);
            }
        }
    }

    private Texture Average(Vector4[] samples, int side)
    {
        var texture = new Texture(Size, Size);
        for (int i = 0; i < texture.Pixels.Length; i++)
        {
            // Index of the pixel's first sample: at a size of 160, pixel 161 is row 1, column 1,
            // and starts at 1443, which is row 3, column 3 of the grid.
            int corner = (i / Size * side + i % Size) * Oversampling;
            Vector4 sum = default;
            for (int sample = 0; sample < Oversampling * Oversampling; sample++)
                sum += samples[corner + sample / Oversampling * side + sample % Oversampling];
            // W holds the number of covered samples. Dividing by it keeps empty samples from
            // darkening the edges, and coverage goes into alpha instead: three of nine gives a
            // third.
            if (sum.W > 0)
                texture.Pixels[i] = Color.FromVector(sum / sum.W).WithAlpha(sum.W / (Oversampling * Oversampling));
        }
        return texture;
    }

    /// <summary>A file names its sprites, each with a portrait's settings. The builder draws them.</summary>
    private sealed class Kind : AssetKind
    {
        public override string[] Suffixes => [".portraits.json"];

        public override byte[] Compile(AssetSource source) =>
            JsonSerializer.SerializeToUtf8Bytes(
                source
                    .Read<Dictionary<string, Portrait>>()
                    .ToDictionary(
                        entry => entry.Key,
                        entry =>
                            entry
                                .Value.Draw(entry.Value.Mesh ?? throw source.Error($"{entry.Key}: no mesh"))
                                .EncodePng()
                    )
            );

        public override IEnumerable<Asset> Load(AssetSource source)
        {
            foreach (JsonProperty entry in source.Json.EnumerateObject())
            {
                Texture picture =
                    Texture.Decode(entry.Value.GetBytesFromBase64()) ?? throw source.Error($"{entry.Name}: damaged");
                yield return new Sprite(picture) { Name = entry.Name };
            }
        }
    }
}
