using System.IO.Compression;

namespace Lanes.Client;

/// <summary>
/// A gzip body followed by a member of its own, whose plain bytes are <see cref="Mark"/>: an inflater gives them only
/// once it has come to the end of the body's last member.
/// </summary>
internal sealed class EndMarkedStream(byte[] body) : Stream
{
    private static readonly byte[] mark = Pack(Mark);

    private long position;

    /// <summary>The plain bytes of the member that follows the body.</summary>
    public static ReadOnlySpan<byte> Mark => "The end of the recording."u8;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => body.Length + mark.Length;

    public override long Position
    {
        get => position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        ReadOnlySpan<byte> rest =
            position < body.Length ? body.AsSpan((int)position) : mark.AsSpan((int)(position - body.Length));
        int count = Math.Min(rest.Length, buffer.Length);
        rest[..count].CopyTo(buffer);
        position += count;
        return count;
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private static byte[] Pack(ReadOnlySpan<byte> plain)
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(plain);
        return packed.ToArray();
    }
}
