using System.Runtime.InteropServices;
using SkiaSharp;

namespace Lanes.Runtime;

public partial class Texture
{
    // No PNG packs more pixels into a byte than one of one bit a pixel whose rows deflate at the format's best, 1032
    // to 1; a JPEG holds at most 512 (one bit for each block of 64 in its first scan), and an icon holds a PNG or a
    // plain bitmap. The other formats that the codec reads have no such bound: a lossless WebP of one colour takes
    // under a kilobyte at 4096 x 4096, and a GIF or an RLE bitmap may leave most of its canvas to the background.
    // Those are read through once before their pixels are allocated when they claim more than the bound.
    private const long MostPixelsPerByte = 8 * 1032;

    private static bool IsHeldToTheBound(SKEncodedImageFormat format) =>
        format is SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Ico;

    /// <summary>
    /// Reads a PNG or JPEG file's bytes, or those of another format that the codec reads. Gives null when they are
    /// not a whole picture, or when the header of a PNG, JPEG or icon claims more pixels than the bytes that follow it
    /// could hold: such a file is damaged, and is refused before its pixels are allocated. A WebP, GIF or bitmap that
    /// claims as much is first read through in little memory, and refused there when it is damaged.
    /// </summary>
    public static unsafe Texture? Decode(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty)
            return null;
        using var data = SKData.CreateCopy(file);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width > MaxSize || codec.Info.Height > MaxSize)
            return null;
        if ((long)codec.Info.Width * codec.Info.Height > file.Length * MostPixelsPerByte)
        {
            if (IsHeldToTheBound(codec.EncodedFormat) || !IsWhole(codec))
                return null;
        }

        var texture = new Texture(codec.Info.Width, codec.Info.Height);
        fixed (Color32* target = texture.Pixels)
        {
            if (codec.GetPixels(texture.Layout, (nint)target) != SKCodecResult.Success)
                return null;
        }
        texture.FlipRows(texture.Pixels);
        return texture;
    }

    // Reads a picture that claims more pixels than a PNG of its length could hold through to its end in little
    // memory, so that a damaged one is found before its pixels are allocated: a picture of a few dozen bytes may claim
    // a gigabyte. A codec that can scale reads all of its data into a small picture; one that reads rows in turn reads
    // them all into the same row. One that can do neither is taken at its word.
    private static unsafe bool IsWhole(SKCodec codec)
    {
        const int SmallSide = 256;
        SKSizeI small = codec.GetScaledDimensions((float)SmallSide / Math.Max(codec.Info.Width, codec.Info.Height));
        if (small.Width < codec.Info.Width || small.Height < codec.Info.Height)
        {
            var scaled = new SKImageInfo(small.Width, small.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            fixed (byte* target = new byte[scaled.BytesSize])
                return codec.GetPixels(scaled, (nint)target) == SKCodecResult.Success;
        }

        var whole = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (codec.StartScanlineDecode(whole) != SKCodecResult.Success)
            return true;
        fixed (byte* row = new byte[whole.RowBytes])
            return codec.GetScanlines((nint)row, whole.Height, rowBytes: 0) == whole.Height;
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
