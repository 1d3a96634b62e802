using System.IO.Compression;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;

namespace Engine.ThreadModule;

/// <summary>Unpacks one queued archive in each pass.</summary>
public sealed class ThreadUncompressEvent : BaseThreadEvent
{
    private readonly ThreadUncompressEventMediator mediator = ThreadUncompressEventMediator.Instance;
    private readonly Lock pass = new();
    private volatile bool halted;

    public override void OnUpdate()
    {
        lock (pass)
        {
            if (!halted)
                UnpackNext();
        }
    }

    /// <summary>Waits only for the entry in hand. Its archive is not counted as unpacked.</summary>
    internal override void Halt()
    {
        halted = true;
        lock (pass) { }
    }

    private void UnpackNext()
    {
        if (mediator.GetData() is not { bytes: { } bytes } job)
            return;

        job.bytes = null;
        try
        {
            Unpack(bytes, job.tarPath, job.source);
            if (!halted)
                mediator.CompOne();
        }
        catch (Exception error)
        {
            mediator.Fail(error.Message);
        }
    }

    private void Unpack(byte[] bytes, string folder, string source)
    {
        using ZipArchive archive = Opened(bytes, source);
        Directory.CreateDirectory(folder);
        ZipArchiveEntry[] entries = [.. archive.Entries.Where(entry => entry.FullName != "./")];
        ZipFiles.EnsureRoom(entries, folder);
        long curLen = 0;
        List<string> written = [];
        using var unflushed = new UnflushedFiles();
        foreach (ZipArchiveEntry entry in entries)
        {
            if (halted)
                return;
            if (!PathGuard.TryResolve(folder, entry.FullName, out string? path))
                throw new InvalidDataException($"The archive's entry {entry.FullName} leads out of the data folder.");

            // Flushed together below: nothing reads them until the unpacking is recorded as done, which a start that
            // follows a power cut before then finds it is not, and unpacks again.
            if (ZipFiles.Extract(entry, path, unflushed))
                written.Add(path);
            curLen += entry.Length;
            mediator.AddCompBytes(entry.Length);
        }
        // Before the archive counts as unpacked, and so before the record that vouches for its files.
        unflushed.FlushToDisk();
        KeptFile.FlushFoldersOf(written, folder);

        // Entries count their unpacked sizes, but a finished archive counts exactly its packed one.
        mediator.AddCompBytes(bytes.Length - curLen);
    }

    // Bytes that are no archive, or only the start of one, are a damaged file of the package, told as the others are:
    // the reader's own words name neither the file nor what to do.
    private static ZipArchive Opened(byte[] bytes, string source)
    {
        try
        {
            return new ZipArchive(new MemoryStream(bytes));
        }
        catch (InvalidDataException error) when (source.Length > 0)
        {
            Debuger.WriteToLogFile($"{source}: {error.Message}");
            throw new InvalidDataException(PackageFile.Damaged(source, "it is not a whole archive"), error);
        }
    }
}
