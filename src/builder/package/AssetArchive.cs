/*
 * Writes the files into a zip in memory, in the order given and with one fixed time per entry, so
 * the clock does not change the bytes.
 */
using System.IO.Compression;

namespace Lanes.Builder;

/// <summary>Packs the archive that the first start unpacks. The same files give the same bytes.</summary>
internal static class AssetArchive
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Pack(IEnumerable<(string Path, byte[] Bytes)> files)
    {
        using var packed = new MemoryStream();
        using (var archive = new ZipArchive(packed, ZipArchiveMode.Create))
        {
            foreach ((string path, byte[] bytes) in files)
            {
                ZipArchiveEntry entry = archive.CreateEntry(path);
                entry.LastWriteTime = FixedTime;
                using Stream data = entry.Open();
                data.Write(bytes);
            }
        }
        // Only disposing the archive writes the zip's central directory; that also closes the
        // stream, but ToArray still works.
        return packed.ToArray();
    }
}
