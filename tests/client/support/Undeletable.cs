namespace Lanes.Client.Tests;

/// <summary>
/// A file or folder that the disk will not let go while this is held: a folder made read-only keeps its files from
/// anyone but an administrator, whom only the immutable mark stops, so that mark is set too where the tests run with
/// those rights.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class Undeletable : IDisposable
{
    private readonly string path;

    public Undeletable(string path)
    {
        this.path = path;
        if (Directory.Exists(path))
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Environment.IsPrivilegedProcess)
            Attributes(path, "+i");
    }

    public void Dispose() => Release(path);

    /// <summary>Lets go of what was held, also where it was moved to while it was held.</summary>
    public static void Release(string path)
    {
        if (Environment.IsPrivilegedProcess)
            Attributes(path, "-i");
        if (Directory.Exists(path))
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void Attributes(string path, string change)
    {
        using var run = System.Diagnostics.Process.Start("chattr", [change, path])!;
        run.WaitForExit();
        Assert.Equal(0, run.ExitCode);
    }
}
