using System.Globalization;
using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>A decoded picture, with its rows from the bottom up. Its storage is used again for later ones.</summary>
internal sealed class VideoFrame
{
    // P7, WIDTH, HEIGHT, DEPTH, MAXVAL, TUPLTYPE, ENDHDR.
    private const int HeaderLines = 7;
    private const int LongestHeader = 128;

    private Color32[] _pixels = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    public long ByteCount => (long)_pixels.Length * 4;

    /// <summary>Reads one RGBA picture in the PAM format; false at the end of the stream.</summary>
    public bool Read(Stream stream)
    {
        Span<byte> header = stackalloc byte[LongestHeader];
        for (int length = 0, lines = 0; lines < HeaderLines; length++)
        {
            int next = stream.ReadByte();
            if (next < 0)
                return false;
            header[length] = (byte)next;
            lines += next == '\n' ? 1 : 0;
        }

        (Width, Height) = (Side(header, "WIDTH "u8), Side(header, "HEIGHT "u8));
        if (_pixels.Length != Width * Height)
            _pixels = new Color32[Width * Height];
        stream.ReadExactly(MemoryMarshal.AsBytes(_pixels.AsSpan()));
        return true;
    }

    /// <summary>Puts the picture unscaled into the middle of the texture, cutting off what does not fit.</summary>
    public void CopyTo(Texture texture)
    {
        (int width, int height) = (Math.Min(Width, texture.Width), Math.Min(Height, texture.Height));
        int firstRow = (texture.Height - height) / 2;
        int from = (Height - height) / 2 * Width + (Width - width) / 2;
        int to = firstRow * texture.Width + (texture.Width - width) / 2;
        for (int row = 0; row < height; row++)
            _pixels.AsSpan(from + row * Width, width).CopyTo(texture.Pixels[(to + row * texture.Width)..]);
        texture.MarkChanged(firstRow, height);
    }

    private static int Side(ReadOnlySpan<byte> header, ReadOnlySpan<byte> key)
    {
        ReadOnlySpan<byte> rest = header[(header.IndexOf(key) + key.Length)..];
        int side = int.Parse(rest[..rest.IndexOf((byte)'\n')], CultureInfo.InvariantCulture);
        return side is > 0 and <= Texture.MaxSize
            ? side
            : throw new IOException($"A video cannot be {side} pixels across.");
    }
}
