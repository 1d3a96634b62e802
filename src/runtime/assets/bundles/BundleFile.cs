using System.Security.Cryptography;

namespace Lanes.Runtime;

/// <summary>An asset that a bundled file gives, known without loading the file.</summary>
public sealed record AssetLabel(string Name, string TypeName)
{
    public static AssetLabel Of(Asset asset) => new(asset.Name, TypeCatalog.NameOf(asset.GetType()));

    public bool IsA(Type type) => type.IsAssignableFrom(TypeCatalog.Find(TypeName));

    /// <summary>Whether the asset is of the kind that the label names; not when the name could be several kinds.</summary>
    internal bool Holds(Asset asset)
    {
        try
        {
            return TypeCatalog.Find(TypeName)?.IsInstanceOfType(asset) == true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

public sealed record BundledFile(string Path, byte[] Bytes, AssetLabel[] Assets);

/// <summary>
/// A bundle on disk: a signature, the SHA-256 of the rest, its name, the bundles that it refers to directly, and its
/// files. It holds no time or machine detail, so the same content gives the same bytes.
/// </summary>
public sealed record BundleFile(string Name, string[] Dependencies, BundledFile[] Files)
{
    private static ReadOnlySpan<byte> Signature => "LANESBN1"u8;

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using var writer = new BinaryWriter(body);
        writer.Write(Name);
        WriteList(Dependencies, writer.Write);
        WriteList(
            Files,
            file =>
            {
                writer.Write(file.Path);
                writer.Write(file.Bytes.Length);
                writer.Write(file.Bytes);
                WriteList(
                    file.Assets,
                    label =>
                    {
                        writer.Write(label.Name);
                        writer.Write(label.TypeName);
                    }
                );
            }
        );
        var bytes = body.ToArray();
        return [.. Signature, .. SHA256.HashData(bytes), .. bytes];

        void WriteList<T>(T[] items, Action<T> write)
        {
            writer.Write(items.Length);
            Array.ForEach(items, write);
        }
    }

    /// <summary>Null for anything but a whole, undamaged bundle.</summary>
    public static BundleFile? FromBytes(byte[] bytes)
    {
        var start = Signature.Length + SHA256.HashSizeInBytes;
        if (
            bytes.Length < start
            || !bytes.AsSpan().StartsWith(Signature)
            || !bytes.AsSpan(Signature.Length..start).SequenceEqual(SHA256.HashData(bytes.AsSpan(start)))
        )
            return null;

        using var reader = new BinaryReader(new MemoryStream(bytes, start, bytes.Length - start));
        try
        {
            return new(reader.ReadString(), ReadList(reader.ReadString), ReadList(ReadFile));
        }
        catch (Exception exception) when (exception is IOException or FormatException)
        {
            return null;
        }

        BundledFile ReadFile() =>
            new(
                reader.ReadString(),
                reader.ReadBytes(ReadCount()),
                ReadList(() => new AssetLabel(reader.ReadString(), reader.ReadString()))
            );

        T[] ReadList<T>(Func<T> read) => [.. Enumerable.Range(0, ReadCount()).Select(_ => read())];

        int ReadCount() =>
            reader.ReadInt32() is >= 0 and var count && count <= bytes.Length
                ? count
                : throw new EndOfStreamException();
    }
}
