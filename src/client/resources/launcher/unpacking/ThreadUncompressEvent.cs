using System.IO.Compression;
using Lanes.Base;

namespace Engine.ThreadModule;

/// <summary>Unpacks one queued archive in each pass.</summary>
public sealed class ThreadUncompressEvent : BaseThreadEvent
{
    private readonly ThreadUncompressEventMediator mediator = ThreadUncompressEventMediator.Instance;
    private readonly Lock pass = new();
    private bool finished;

    public override void OnUpdate()
    {
        lock (pass)
        {
            if (!finished)
                UnpackNext();
        }
    }

    /// <summary>Waits for the archive in hand, and takes no further one.</summary>
    internal void Finish()
    {
        lock (pass)
            finished = true;
    }

    private void UnpackNext()
    {
        if (mediator.GetData() is not { bytes: { } bytes } job)
            return;

        job.bytes = null;
        try
        {
            Unpack(bytes, job.tarPath);
            mediator.CompOne();
        }
        catch (Exception error)
        {
            mediator.Fail(error.Message);
        }
    }

    private void Unpack(byte[] bytes, string folder)
    {
        using var archive = new ZipArchive(new MemoryStream(bytes));
        Directory.CreateDirectory(folder);
        long curLen = 0;
        foreach (ZipArchiveEntry entry in archive.Entries.Where(entry => entry.FullName != "./"))
        {
            if (!PathGuard.TryResolve(folder, entry.FullName, out string? path))
                throw new InvalidDataException($"The archive's entry {entry.FullName} leads out of the data folder.");

            ZipFiles.Extract(entry, path);
            curLen += entry.Length;
            mediator.AddCompBytes(entry.Length);
        }

        // Entries count their unpacked sizes, but a finished archive counts exactly its packed one.
        mediator.AddCompBytes(bytes.Length - curLen);
    }
}
