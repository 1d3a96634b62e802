namespace Lanes.Runtime;

public static partial class KeptFile
{
    /// <summary>
    /// The first half of <see cref="Write"/>: the new bytes are written to a draft and flushed, and nothing counts
    /// until <see cref="Draft.Place"/> renames it over the file. So the slow flushes of several files can be made side
    /// by side, or while other work goes on, and the renames still follow in the order that the caller gives.
    /// </summary>
    /// <param name="path">Its folder must exist.</param>
    /// <exception cref="IOException">Naming the file; nothing is left behind.</exception>
    public static Draft Prepare(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false) =>
        new(path, WriteDraft(path, path, bytes, ownerOnly));

    /// <summary>
    /// Prepares the draft on another thread while the caller goes on; null bytes ask for no write. The caller takes
    /// the draft with the task's result, or gives it up with <see cref="Discard"/>.
    /// </summary>
    public static Task<Draft?> PrepareAside(string path, Func<byte[]?> bytes, bool ownerOnly = false) =>
        Task.Run(() => bytes() is { } written ? Prepare(path, written, ownerOnly) : null);

    /// <summary>
    /// Gives up a draft prepared aside, once its writer is done, whatever became of it: the caller is failing for a
    /// reason of its own, which is the one told.
    /// </summary>
    public static void Discard(Task<Draft?> drafting)
    {
        try
        {
            drafting.GetAwaiter().GetResult()?.Dispose();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Does the caller's work while the draft is prepared aside; a failure of the work gives the draft up.</summary>
    public static void WhileDrafting(Task<Draft?> drafting, Action work)
    {
        try
        {
            work();
        }
        catch
        {
            Discard(drafting);
            throw;
        }
    }

    /// <summary>A draft on the disk. Disposed before it is placed, it is taken away and the file stays as it was.</summary>
    public sealed class Draft : IDisposable
    {
        private readonly string _path;
        private string? _draft;

        internal Draft(string path, string draft) => (_path, _draft) = (path, draft);

        /// <summary>Renames the draft over the file and flushes their folder, as <see cref="Write"/> ends.</summary>
        /// <exception cref="IOException">Naming the file, which stays as it was.</exception>
        public void Place()
        {
            string draft = _draft ?? throw new InvalidOperationException($"The draft of {_path} is placed already.");
            try
            {
                Stepping($"rename {_path}", () => File.Move(draft, _path, overwrite: true));
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                throw Naming(failure, draft, _path);
            }
            _draft = null;
            FlushFolder(Path.GetDirectoryName(Path.GetFullPath(_path)) ?? ".");
            SweepDrafts(_path);
        }

        public void Dispose()
        {
            if (_draft is { } draft)
                TryDelete(draft);
            _draft = null;
        }
    }
}
