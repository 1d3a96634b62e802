using System.Runtime.InteropServices;
using static System.Buffers.Binary.BinaryPrimitives;

namespace Lanes.Runtime;

/// <summary>WAV files of 8, 16 or 24-bit whole samples, or 32-bit float ones.</summary>
internal sealed class WaveKind : AssetKind
{
    private const int HeaderSize = 12;
    private const int ChunkHeaderSize = 8;
    private const int FormatSize = 16;
    private const int WholeSamples = 1;
    private const int FloatSamples = 3;
    private const int Extensible = 0xFFFE;
    private const int ExtensibleEncodingOffset = 24;

    public override string[] Suffixes => [".wav"];

    public override IEnumerable<Asset> Load(AssetSource source) => [Decode(source.Bytes)];

    private static AudioClip Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || !file.StartsWith("RIFF"u8) || !file[8..].StartsWith("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        var format = Chunk(file, "fmt "u8);
        if (format.Length < FormatSize)
            throw new InvalidDataException("the WAV format chunk is too short");

        var encoding = ReadUInt16LittleEndian(format);
        if (encoding == Extensible)
            encoding = ReadUInt16LittleEndian(format[ExtensibleEncodingOffset..]);
        var samples = ReadSamples(Chunk(file, "data"u8), encoding, bits: ReadUInt16LittleEndian(format[14..]));
        return new(
            samples,
            channels: ReadUInt16LittleEndian(format[2..]),
            sampleRate: ReadInt32LittleEndian(format[4..])
        );
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, int encoding, int bits)
    {
        // A damaged float sample that is no number, or an infinite one, is read as silence: in the mix it would
        // drown every other sound.
        if ((encoding, bits) is (FloatSamples, 32))
        {
            var floats = MemoryMarshal.Cast<byte, float>(data).ToArray();
            foreach (ref var sample in floats.AsSpan())
                if (!float.IsFinite(sample))
                    sample = 0;
            return floats;
        }
        if ((encoding, bits) is not (WholeSamples, 8 or 16 or 24))
            throw new InvalidDataException($"WAV encoding {encoding} with {bits} bits is not supported");

        var width = bits / 8;
        var samples = new float[data.Length / width];
        // Only the top two bytes of a sample are kept; single bytes are unsigned.
        for (var i = 0; i < samples.Length; i++)
            samples[i] =
                width == 1 ? (data[i] - 128) / 128f : ReadInt16LittleEndian(data[((i + 1) * width - 2)..]) / 32768f;
        return samples;
    }

    private static ReadOnlySpan<byte> Chunk(ReadOnlySpan<byte> file, ReadOnlySpan<byte> id)
    {
        for (var rest = file[HeaderSize..]; rest.Length >= ChunkHeaderSize; )
        {
            var size = ReadUInt32LittleEndian(rest[4..]);
            if (size > rest.Length - ChunkHeaderSize)
                break;
            if (rest.StartsWith(id))
                return rest.Slice(ChunkHeaderSize, (int)size);
            rest = rest[(int)Math.Min(rest.Length, ChunkHeaderSize + size + size % 2)..];
        }
        throw new InvalidDataException("the WAV file is cut short");
    }
}
