using System.Runtime.InteropServices;
using SkiaSharp;

namespace Lanes.Runtime;

public partial class Texture
{
    // No PNG packs more pixels into a byte than one of one bit a pixel whose rows deflate at the format's best, 1032
    // to 1; a JPEG holds at most 512 (one bit for each block of 64 in its first scan). The other formats that the
    // codec reads have no such bound: a lossless WebP of one colour takes under a kilobyte at 4096 x 4096, and a GIF
    // or an RLE bitmap may leave most of its canvas to the background.
    private const long MostPixelsPerByte = 8 * 1032;

    /// <summary>
    /// Reads a PNG or JPEG file's bytes, or those of another format that the codec reads. Gives null when they are
    /// not a whole picture, or when the header of a PNG or JPEG claims more pixels than the bytes that follow it could
    /// hold: such a file is damaged, and is refused before its pixels are allocated.
    /// </summary>
    public static unsafe Texture? Decode(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty)
            return null;
        using var data = SKData.CreateCopy(file);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width > MaxSize || codec.Info.Height > MaxSize)
            return null;
        if (
            codec.EncodedFormat is SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg
            && (long)codec.Info.Width * codec.Info.Height > file.Length * MostPixelsPerByte
        )
            return null;

        var texture = new Texture(codec.Info.Width, codec.Info.Height);
        fixed (Color32* target = texture.Pixels)
        {
            if (codec.GetPixels(texture.Layout, (nint)target) != SKCodecResult.Success)
                return null;
        }
        texture.FlipRows(texture.Pixels);
        return texture;
    }

    public unsafe byte[] EncodePng()
    {
        Color32[] topDown = Pixels.ToArray();
        FlipRows(topDown);
        fixed (byte* source = MemoryMarshal.AsBytes(topDown.AsSpan()))
        {
            using var pixmap = new SKPixmap(Layout, (nint)source);
            using SKData png =
                pixmap.Encode(SKPngEncoderOptions.Default) ?? throw new IOException($"Cannot encode '{Name}' as PNG.");
            return png.ToArray();
        }
    }

    /// <summary>
    /// Puts the picture at the path whole, or leaves what was there: a reader never finds half a picture, and a link
    /// or a pipe at the name is replaced rather than written through.
    /// </summary>
    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        KeptFile.Write(path, EncodePng());
    }

    private SKImageInfo Layout => new(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    private void FlipRows(Span<Color32> picture)
    {
        picture.Reverse();
        for (int y = 0; y < Height; y++)
            picture.Slice(y * Width, Width).Reverse();
    }
}
