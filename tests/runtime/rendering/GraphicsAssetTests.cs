using System.Numerics;
using System.Text;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

public class GraphicsAssetTests
{
    [Theory]
    [InlineData("a.shader", "shader A\n\nblend sideways", "a.shader:3: 'sideways' is not one of")]
    [InlineData("a.shader", "shader A\ncolor _Color 1 1", "a.shader:2:")]
    [InlineData("a.shader", "shader A\n[vertex]", "[fragment]")]
    [InlineData("a.shader", "shader A\n\ninclude nowhere", "a.shader:3: there is no piece 'nowhere' to include")]
    [InlineData("a.material.json", """{ "shader": "Lit", "_Colour": "red" }""", "a.material.json: _Colour")]
    [InlineData("a.material.json", """{ "shader": "Lot" }""", "no Shader named \"Lot\"")]
    [InlineData(
        "a.animator.json",
        """{ "transitions": [{ "to": "run" }] }""",
        "transitions[0]: there is no state 'run'"
    )]
    [InlineData("a.png", "not a picture", "a.png")]
    public void AMistakeIsNamedWithItsPlace(string file, string text, string expected) =>
        Assert.Contains(expected, Assert.ThrowsAny<AssetException>(() => Load(file, text)).Message);

    [Fact]
    public void AnIncludedPieceAddsToTheSectionsOfTheShaderOnce()
    {
        const string piece =
            "vec3 tint() { return vec3(1.0); }\n[shared]\nvarying vec3 shade;\n[vertex]\nvoid main() {}";
        const string shader = "shader A\ninclude piece\n[fragment]\nvoid main() { pixel = vec4(shade, 1.0); }";
        Shader parsed = Shader.Parse(shader, "a.shader", name => name == "piece" ? piece : "");

        Assert.Matches(@"(?s)varying vec3 shade;.*vec3 tint\(\).*void main\(\) \{\}", parsed.GetVertexProgram(0));
        Assert.Contains("varying vec3 shade;", parsed.GetFragmentProgram());
        Assert.DoesNotContain("tint", parsed.GetFragmentProgram());
        Assert.Equal(
            "a.shader:3: 'piece' is included twice",
            Assert
                .Throws<InvalidDataException>(() =>
                    Shader.Parse(shader.Replace("\n[", "\ninclude piece\n["), "a.shader", _ => piece)
                )
                .Message
        );
    }

    [Fact]
    public void APngIsStoredTopDownAndKeepsItsAlpha()
    {
        var texture = new Texture(2, 3);
        texture.SetPixel(0, 2, Color.FromBytes(255, 10, 0, 128));
        byte[] png = texture.EncodePng();
        using var independent = SkiaSharp.SKBitmap.Decode(png);

        Assert.Equal(128, independent.GetPixel(0, 0).Alpha);
        Assert.Equal(texture.Pixels, Texture.Decode(png)!.Pixels);
        Assert.Null(Texture.Decode(png.AsSpan(0, png.Length / 2)));
    }

    // A PNG of 70 bytes whose header claims 4096 x 4096 pixels once took the 64 MB of those pixels before its data
    // ran out. A blank picture of that size, which deflates far better than any drawn one, still loads, and so does a
    // lossless WebP of one colour, which packs many more pixels into a byte than a PNG can.
    [Fact]
    public void APictureWhoseHeaderClaimsMoreThanItsBytesHoldIsRefusedBeforeItsPixels()
    {
        byte[] claim = Png(4096, 4096, idat: [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        byte[] blank = new Texture(4096, 4096).EncodePng();
        byte[] plain = LosslessWebP(4096, 4096, new SkiaSharp.SKColor(0x33, 0x66, 0xAA));

        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Texture.Decode(claim));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal(4096, Texture.Decode(blank)!.Height);
        Assert.InRange(plain.Length, 1, 4096 * 4096 / (8 * 1032));
        Assert.Equal(4096, Texture.Decode(plain)!.Height);
    }

    // A GIF, WebP or bitmap has no bound of pixels a byte, and one of a few dozen bytes claiming 4096 x 4096 took the
    // 64 MB of its pixels before its data was found cut short or wrong, as did an icon, which escaped the bound of the
    // PNG that it holds. Such a claim is read through first; one whose
    // canvas is mostly background, as a GIF's can be and an RLE bitmap's, still loads.
    [Theory]
    [InlineData("gif cut short", false)]
    [InlineData("gif with no picture", false)]
    [InlineData("gif whose picture ends at once", false)]
    [InlineData("webp cut short", false)]
    [InlineData("bitmap without rows", false)]
    [InlineData("rle bitmap cut short", false)]
    [InlineData("rle bitmap cut short after a row", false)]
    [InlineData("icon holding a png that claims too much", false)]
    [InlineData("gif of one dot", true)]
    [InlineData("rle bitmap that ends at once", true)]
    public void AClaimOfAFormatWithNoBoundIsReadThroughBeforeItsPixels(string name, bool isWhole)
    {
        const int Side = 4096;
        byte[] file = name switch
        {
            "gif cut short" => Gif(Side, frame: Side, [3, 0x84, 0x00, 0x00]),
            "gif with no picture" => Gif(Side, frame: 0, []),
            "gif whose picture ends at once" => Gif(Side, frame: Side, [2, 0x44, 0x01, 0, 0x3B]),
            "webp cut short" => LosslessWebP(Side, Side, new SkiaSharp.SKColor(0x33, 0x66, 0xAA))[..30],
            "bitmap without rows" => Bitmap(Side, bits: 24, rle: []),
            "rle bitmap cut short" => Bitmap(Side, bits: 8, rle: [255, 0]),
            "rle bitmap cut short after a row" => Bitmap(Side, bits: 8, rle: [0, 0]),
            "icon holding a png that claims too much" => Icon(
                Png(Side, Side, idat: [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01])
            ),
            "gif of one dot" => Gif(Side, frame: 1, [2, 0x44, 0x01, 0, 0x3B]),
            _ => Bitmap(Side, bits: 8, rle: [0, 1]),
        };
        Assert.InRange(file.Length, 1, 100);

        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Texture? texture = Texture.Decode(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(isWhole, texture is not null);
        if (isWhole)
            Assert.Equal(Side, texture!.Height);
        else
            Assert.InRange(allocated, 0, 1 << 20);
    }

    // A canvas of one side with two colours, and a picture of the side given at its corner whose coded data is that
    // given, in blocks; a frame of 0 leaves the picture out.
    private static byte[] Gif(int side, int frame, byte[] data)
    {
        byte[] Short(int value) => [(byte)value, (byte)(value >> 8)];
        byte[] picture = frame == 0 ? [] : [0x2C, 0, 0, 0, 0, .. Short(frame), .. Short(frame), 0, 2, .. data];
        return
        [
            .. "GIF89a"u8,
            .. Short(side),
            .. Short(side),
            0x80,
            0,
            0,
            0,
            0,
            0,
            255,
            255,
            255,
            .. picture,
            .. frame == 0 ? [0x3B] : Array.Empty<byte>(),
        ];
    }

    // An icon of one picture, which is the given file.
    private static byte[] Icon(byte[] picture)
    {
        byte[] directory = new byte[6 + 16];
        directory[2] = 1; // an icon
        directory[4] = 1; // of one picture
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(directory.AsSpan(6 + 8), picture.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(directory.AsSpan(6 + 12), directory.Length);
        return [.. directory, .. picture];
    }

    // A square bitmap of 24 bits a pixel and no rows, or of 8 bits a pixel run-length coded as given.
    private static byte[] Bitmap(int side, int bits, byte[] rle)
    {
        byte[] palette = bits == 8 ? [0, 0, 0, 0, 255, 255, 255, 0] : [];
        byte[] file = new byte[54 + palette.Length + rle.Length];
        var at = System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian;
        file[0] = (byte)'B';
        file[1] = (byte)'M';
        at(file.AsSpan(2), file.Length);
        at(file.AsSpan(10), 54 + palette.Length);
        at(file.AsSpan(14), 40);
        at(file.AsSpan(18), side);
        at(file.AsSpan(22), side);
        file[26] = 1; // planes
        file[28] = (byte)bits;
        if (bits == 8)
        {
            file[30] = 1; // run-length coded, a byte a pixel
            file[46] = 2; // colours in the palette
        }
        palette.CopyTo(file, 54);
        rle.CopyTo(file, 54 + palette.Length);
        return file;
    }

    private static byte[] LosslessWebP(int width, int height, SkiaSharp.SKColor colour)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(colour);
        var options = new SkiaSharp.SKWebpEncoderOptions(SkiaSharp.SKWebpEncoderCompression.Lossless, 100);
        using var webp = bitmap.PeekPixels().Encode(options)!;
        return webp.ToArray();
    }

    private static byte[] Png(int width, int height, byte[] idat)
    {
        var file = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        byte[] header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // red, green, blue and alpha
        foreach ((string type, byte[] body) in new[] { ("IHDR", header), ("IDAT", idat), ("IEND", []) })
        {
            byte[] chunk = [.. Encoding.ASCII.GetBytes(type), .. body];
            file.AddRange(BigEndian(body.Length));
            file.AddRange(chunk);
            file.AddRange(BigEndian((int)Crc32(chunk)));
        }
        return [.. file];
    }

    private static byte[] BigEndian(int value)
    {
        byte[] bytes = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    // What a hand or another program leaves at a picture's name: a link is replaced, not written through, and a pipe
    // does not hold the frame while it waits for a reader. A folder there refuses the save and is left as it was.
    [Theory]
    [InlineData("a link")]
    [InlineData("a pipe")]
    [InlineData("a folder")]
    public async Task APictureTakesItsOwnNameWholeOrNotAtAll(string what)
    {
        using var folder = new Lanes.Tests.TempFolder();
        string file = folder.PathOf("shot.png");
        string elsewhere = folder.Write("elsewhere.png", "kept");
        if (what == "a link")
            File.CreateSymbolicLink(file, elsewhere);
        else if (what == "a pipe")
            System.Diagnostics.Process.Start("mkfifo", [file]).WaitForExit();
        else
            Directory.CreateDirectory(file);
        var texture = new Texture(2, 2);

        Task save = Task.Run(() => texture.SavePng(file));
        Exception? failure = await Record.ExceptionAsync(() => save.WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Equal("kept", File.ReadAllText(elsewhere));
        Assert.Equal(
            ["elsewhere.png", "shot.png"],
            Directory.GetFileSystemEntries(folder.Root).Select(Path.GetFileName).Order()
        );
        if (what == "a folder")
        {
            Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(file));
        }
        else
        {
            Assert.Null(failure);
            Assert.Null(new FileInfo(file).LinkTarget);
            Assert.Equal(texture.Pixels, Texture.Decode(File.ReadAllBytes(file))!.Pixels);
        }
    }

    [Fact]
    public void APictureCutsNamedSprites()
    {
        Asset[] assets = Load(
            "dot.picture.json",
            """{ "texture": "spot", "sprites": { "top": { "rect": [0, 16, 32, 16] } } }"""
        );

        Assert.Equal(["dot", "top"], assets.OfType<Sprite>().Select(sprite => sprite.Name));
        Assert.Equal(new Rect(0, 0.5f, 1, 0.5f), assets.OfType<Sprite>().Last().Uv);
    }

    // A hit test reads the pixels under a sprite: one that overreaches its texture of 32 x 32 pixels failed each hit
    // on an image that lets clear pixels through, long after the file had loaded.
    [Theory]
    [InlineData("""{ "texture": "spot", "rect": [0, 0, 64, 64] }""", "rect")]
    [InlineData("""{ "texture": "spot", "rect": [-1, 0, 8, 8] }""", "rect")]
    [InlineData("""{ "texture": "spot", "sprites": { "top": { "rect": [0, 16, 32, 17] } } }""", "sprites.top.rect")]
    [InlineData("""{ "texture": "spot", "sprites": { "none": { "rect": [4, 4, 0, 8] } } }""", "sprites.none.rect")]
    public void APictureRefusesASpriteBeyondItsTexture(string text, string field) =>
        Assert.StartsWith(
            $"dot.picture.json: {field}: ",
            Assert.Throws<AssetException>(() => Load("dot.picture.json", text)).Message
        );

    [Fact]
    public void AnAtlasRefusesASpriteBeyondItsPage()
    {
        byte[] page = new Texture(8, 4).EncodePng();
        byte[] Atlas(int width) => SpriteAtlasKind.Write([new(page, [new("icon", 2, 0, width, 4, [0, 0, 0, 0], 100)])]);

        Assert.Equal(
            new Rect(0.25f, 0, 0.75f, 1),
            new AssetSource("a.atlas", Atlas(6)).Load().OfType<Sprite>().Single().Uv
        );
        Assert.Equal(
            "a.atlas: page 0: the sprite icon does not lie within the page",
            Assert.Throws<AssetException>(() => new AssetSource("a.atlas", Atlas(7)).Load()).Message
        );
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void SolidsFaceOutwardEvenWhenMirrored(float mirror)
    {
        var builder = new MeshBuilder("solids") { Placement = Matrix4x4.CreateScale(mirror, 1, 1) };
        builder.Box(default, Vector3.One, taper: 0.5f).Ball(default, Vector3.One);
        builder.Cylinder(-Vector3.UnitZ, Vector3.UnitZ, 1, 0).Lathe(-Vector3.UnitY, 5, (0, 0), (1, 1), (0.5f, 2));
        Vertex[] vertices = builder.Mesh.Vertices.ToArray();

        foreach (int[] triangle in builder.Mesh.Indices.ToArray().Chunk(3))
        {
            Vector3[] at = [.. triangle.Select(index => vertices[index].Position)];
            Assert.True(Vector3.Dot(Vector3.Cross(at[1] - at[0], at[2] - at[0]), at[0]) > 0);
            Assert.True(Vector3.Dot(vertices[triangle[0]].Normal, at[0]) > 0);
        }
    }

    private static Asset[] Load(string file, string text) => new AssetSource(file, Encoding.UTF8.GetBytes(text)).Load();
}
