/*
 * Builds meshes from short model texts and checks their shape, colours, limits and error messages.
 * Model loads a piece first and then the figure, handing the piece over when the figure asks for
 * another asset. Triangles writes a mesh out as strings, so that two meshes can be compared as
 * sets. The portrait test goes one stage further and renders such a mesh to a picture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Lanes.Runtime.Tests;

public sealed class ModellingTests
{
    /// <summary>
    /// A root with an arm on either side of x = 0, so that a mirrored block has a bone to go to.
    /// </summary>
    private const string Arms = "bone Root - 0 0 0\nbone RightArm Root 1 0 0\nbone LeftArm Root -1 0 0\n";

    [Fact]
    public void A_mirrored_block_goes_on_the_left_limb_and_still_faces_outward()
    {
        Mesh mesh = Model(Arms + "mirror\n on RightArm\n at 2 0 0\n box 0 0 0 1 1 1\n end\nend");

        // A box has 6 faces of 2 triangles, which makes 36 indices; the box and its mirror image
        // make 72.
        Assert.Equal(24 * 3, mesh.Indices.Length);
        foreach (Vertex vertex in mesh.Vertices)
        {
            bool right = vertex.Position.X > 0;
            Assert.Equal(right ? "RightArm" : "LeftArm", mesh.Skeleton!.Bones[vertex.Bone].Name);
            // The corners of a unit box lie 0.5 from its centre along the normal of their face:
            // (2.5, 0.5, 0.5) less (2, 0, 0), dotted with (1, 0, 0), is 0.5. A normal left
            // unturned by the mirroring would give -0.5 on the x faces.
            Assert.Equal(0.5f, Vector3.Dot(vertex.Normal, vertex.Position - new Vector3(right ? 2 : -2, 0, 0)), 4);
        }
    }

    [Fact]
    public void An_included_piece_takes_the_colours_of_the_model()
    {
        Mesh mesh = Model(
            "colour coat #ff8000 1\nrow 3 0 2 0\n include piece\nend",
            piece: "paint coat\nbox 0 0 0 1 1 1"
        );

        // Three unit boxes at heights 0, 2 and 4 reach from -0.5 to 4.5, which is 5.
        Assert.Equal(new Vector3(1, 5, 1), mesh.Bounds.Size);
        Assert.All(mesh.Vertices.ToArray(), v => Assert.Equal((new Color32(255, 128, 0), 255), (v.Color, v.Mask)));
    }

    /// <summary>
    /// The second row names the same rectangle by its opposite corners and must work alike. In the
    /// third the cover lies at -2, below ground laid at -1.5, and so hides nothing.
    /// </summary>
    [Theory]
    [InlineData("covered -4 -3 5 6  0", true)]
    [InlineData("covered 5 6 -4 -3  0", true)]
    [InlineData("covered -4 -3 5 6  -2", false)]
    public void Land_under_a_cover_is_left_out_and_the_rest_comes_out_as_without_it(string cover, bool leavesOut)
    {
        const string sea = "paint #6080c0\nground -10 -10 10 10  -1.5  8 8  0.2\n";
        List<string> all = Triangles(Model(sea));
        List<string> kept = Triangles(Model(cover + "\n" + sea));

        // What is kept is what the same ground gives without the cover, corner for corner and shade for shade.
        Assert.Equal(kept.Count, kept.Intersect(all).Count());
        List<string> left = [.. all.Except(kept)];
        Assert.Equal(leavesOut, left.Count > 0);
        // A triangle may go only if it lies wholly under the cover. Its string splits into 12
        // words, 4 to a corner: x, y, z and colour, so words 0 and 2 are checked against the
        // cover's x from -4 to 5 and z from -3 to 6.
        Assert.All(
            left.SelectMany(triangle => triangle.Split(' ').Chunk(4)),
            corner =>
            {
                Assert.InRange(float.Parse(corner[0], CultureInfo.InvariantCulture), -4, 5);
                Assert.InRange(float.Parse(corner[2], CultureInfo.InvariantCulture), -3, 6);
            }
        );
    }

    [Theory]
    [InlineData("\nbox 0 0 0 1 1", "figure.model: line 2: box needs more values")]
    [InlineData("box 0 0 0 1 1 1,5", "figure.model: line 1: \"1,5\" is not a number")]
    [InlineData("paint mauve", "figure.model: line 1: there is no colour \"mauve\"")]
    [InlineData("on Tail", "figure.model: line 1: there is no bone \"Tail\"")]
    [InlineData("mirror", "figure.model: line 1: this block has no end")]
    [InlineData("include piece", "piece.shapes: line 1: \"piece\" includes itself")]
    // Blocks multiply their counts: these would take hours.
    [InlineData(
        "ring 1000\n ring 1000\n  ring 1000\n   paint #ffffff\nend\nend\nend",
        "figure.model: line 4: the model runs more than 1048576 commands"
    )]
    [InlineData(
        "ring 1000\n row 1000 0 1 0\n  ball 0 0 0 1 1 1 100 100\n end\nend",
        "figure.model: line 3: the model has more than 2097152 triangles"
    )]
    public void A_mistake_is_reported_with_its_file_and_line(string text, string message) =>
        Assert.Equal(message, Assert.Throws<AssetException>(() => Model(text, piece: "include piece")).Message);

    // Empty bodies and pieces make nothing, but going round them a billion times took minutes all the same.
    [Theory]
    [InlineData("ring 1000\n ring 1000\n  ring 1000\n  end\n end\nend")]
    [InlineData("ring 1000\n ring 1000\n  scatter piece 1000  0 0 1 1\n end\nend")]
    public void Going_round_empty_blocks_counts_as_running_commands(string text) =>
        Assert.Equal(
            "figure.model: line 3: the model runs more than 1048576 commands",
            Assert.Throws<AssetException>(() => Model(text)).Message
        );

    // Half a million covers over a patch of a hundred by a hundred took nearly two minutes to test its faces against.
    [Fact]
    public void Testing_land_against_many_covers_is_bounded() =>
        Assert.Equal(
            "figure.model: line 6: the model tests its faces against its covers more than 67108864 times",
            Assert
                .Throws<AssetException>(() =>
                    Model("ring 1000\n ring 500\n  covered 0 0 1 1 -5\n end\nend\nground 0 0 10 10 0 100 100 0")
                )
                .Message
        );

    [Fact]
    public void A_portrait_shows_the_nearest_surface_on_a_clear_background()
    {
        Mesh mesh = Model("paint #ff0000\nbox 0 0 1 1 1 1\npaint #0000ff\nbox 0 0 -1 2 2 1");
        const string settings =
            """{ "face": { "mesh": "m", "size": 40, "center": 0, "span": 4, "turn": 180, "tilt": 0 } }""";

        // The mesh is needed only for compiling; the bytes built from it load without a way to
        // reach other assets.
        byte[] built = new AssetSource("a.portraits.json", Encoding.UTF8.GetBytes(settings), (_, _) => mesh).Compile();
        Texture picture = ((Sprite)new AssetSource("a.portraits.json", built).Load()[0]).Texture;

        // 40 pixels over a span of 4 give 10 to the unit, with the middle at 20. Pixel 12 is 0.8
        // from the middle, past the red box's 0.5 but within the blue one's 1; pixel 5 is 1.5 away
        // and misses both. The half turn brings the red box in front.
        Assert.True(picture.GetPixel(20, 20) is { R: > 0.5f, B: 0, A: 1 });
        Assert.True(picture.GetPixel(12, 20) is { R: 0, B: > 0.5f, A: 1 });
        Assert.Equal(0, picture.GetPixel(5, 20).A);
    }

    /// <summary>
    /// The R format keeps a float's exact value, so strings match only where positions and colours
    /// do. The order of the corners counts too.
    /// </summary>
    private static List<string> Triangles(Mesh mesh)
    {
        ReadOnlySpan<Vertex> vertices = mesh.Vertices;
        List<string> triangles = [];
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var corners = new StringBuilder();
            for (int k = 0; k < 3; k++)
            {
                Vertex vertex = vertices[mesh.Indices[i + k]];
                (Vector3 at, Color32 color) = (vertex.Position, vertex.Color);
                corners.Append(
                    CultureInfo.InvariantCulture,
                    $"{(k == 0 ? "" : " ")}{at.X:R} {at.Y:R} {at.Z:R} {color.R:x2}{color.G:x2}{color.B:x2}"
                );
            }
            triangles.Add(corners.ToString());
        }
        return triangles;
    }

    private static Mesh Model(string text, string piece = "")
    {
        // Loaded first because the figure's resolver returns this same asset whatever name it is
        // asked for.
        Asset included = new AssetSource("piece.shapes", Encoding.UTF8.GetBytes(piece)).Load()[0];
        return (Mesh)new AssetSource("figure.model", Encoding.UTF8.GetBytes(text), (_, _) => included).Load()[0];
    }
}
