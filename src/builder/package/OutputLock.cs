using Lanes.Base;

namespace Lanes.Builder;

/// <summary>
/// The operating system's lock on a build's output folder, held from the moment the build looks at what the folder has
/// until it has written all it writes. A second build into the same folder waits for the first and then builds as it
/// would alone: side by side, each laid its files over the other's and said it was done, leaving a package that neither
/// had built, or failed on a file that the other had just taken away.
/// </summary>
/// <remarks>
/// The lock's file lies beside the folder, not in it: everything in a package is read by the game or digested by the
/// stamp, and a locked file cannot be read meanwhile. The system lets the lock go with the process however that ends,
/// so a killed build never leaves the folder locked.
/// </remarks>
internal sealed class OutputLock : IDisposable
{
    // What opening a file that another process holds gives: EWOULDBLOCK on Linux and on macOS, and a sharing or lock
    // violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    private readonly FileStream file;

    private OutputLock(FileStream file) => this.file = file;

    /// <summary>The lock of the folder, however it is named: a link to it or another path to it takes the same one.</summary>
    /// <exception cref="ContentException">The lock's place holds a pipe, a socket or a device.</exception>
    /// <exception cref="IOException">The lock's file cannot be made.</exception>
    public static OutputLock Take(string output)
    {
        string path = ContentFiles.RealPath(output) + ".lock";
        FileUtil.CreateFolderOf(path);
        bool told = false;
        while (true)
        {
            try
            {
                // Exclusive sharing is an advisory lock of the whole file on Unix, and a sharing lock on Windows.
                return new(
                    new FileStream(
                        ContentFiles.Checked(path),
                        FileMode.OpenOrCreate,
                        FileAccess.ReadWrite,
                        FileShare.None
                    )
                );
            }
            catch (IOException error) when (HeldElsewhere.Contains(error.HResult))
            {
                if (!told)
                    Console.Error.WriteLine($"Waiting for another build into {output} to end...");
                told = true;
                Thread.Sleep(Pause);
            }
        }
    }

    public void Dispose() => file.Dispose();
}
