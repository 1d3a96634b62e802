using System.Diagnostics;
using System.Net.Sockets;

namespace Lanes.Runtime.Tests;

/// <summary>What the one judge of a kept file's name makes of each thing that a hand or a program may put there.</summary>
public sealed class KeptFileReadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Null bytes and reason: missing. Only a file or a pipe is read; whatever reads without end is refused at once.
    [Theory]
    [InlineData("a file", "kept", null)]
    [InlineData("a pipe", "", null)]
    [InlineData("a pipe that a writer holds open", "half", null)]
    [InlineData("a link to nothing", null, null)]
    [InlineData("a link that leads back to itself", null, null)]
    [InlineData("a folder", null, "Is a directory")]
    [InlineData("a link to a device that never ends", null, "Is a device, not a file")]
    [InlineData("a socket", null, "Is a socket, not a file")]
    public void OnlyAFileOrAPipeIsRead(string what, string? bytes, string? unreadable)
    {
        string path = _folder.PathOf("preferences.json");
        using IDisposable? held = Place(what, path);

        FileFound found = KeptFile.Read(path);

        Assert.Equal(bytes, found.Bytes is { } read ? System.Text.Encoding.UTF8.GetString(read) : null);
        Assert.Equal(unreadable, found.Unreadable);
    }

    // A reader that can use fewer bytes than an array holds: what is longer is too large, and is not read, whether
    // the system gives its length or, as for a pipe, only what it holds.
    [Theory]
    [InlineData("a file", 4, false)]
    [InlineData("a file", 3, true)]
    [InlineData("a pipe that a writer holds open", 4, false)]
    [InlineData("a pipe that a writer holds open", 3, true)]
    public void AFileLongerThanItsReaderCanUseIsTooLarge(string what, int longest, bool tooLarge)
    {
        string path = _folder.PathOf("res_list");
        using IDisposable? held = Place(what, path);

        FileFound found = KeptFile.Read(path, longest);

        Assert.Equal(tooLarge, found.TooLarge);
        Assert.Equal(
            tooLarge ? null
                : what == "a file" ? "kept"
                : "half",
            Text(found)
        );
    }

    private static string? Text(FileFound found) =>
        found.Bytes is { } read ? System.Text.Encoding.UTF8.GetString(read) : null;

    private static IDisposable? Place(string what, string path)
    {
        switch (what)
        {
            case "a file":
                File.WriteAllText(path, "kept");
                return null;
            case "a pipe":
                MakePipe(path);
                return null;
            case "a pipe that a writer holds open":
                MakePipe(path);
                // Opened for reading too, so that the opening does not wait for a reader.
                var writer = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 0);
                writer.Write("half"u8);
                return writer;
            case "a link to nothing":
                File.CreateSymbolicLink(path, path + ".gone");
                return null;
            case "a link that leads back to itself":
                File.CreateSymbolicLink(path, Path.GetFileName(path));
                return null;
            case "a folder":
                Directory.CreateDirectory(path);
                return null;
            case "a link to a device that never ends":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            default:
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
        }
    }

    private static void MakePipe(string path)
    {
        using var make = Process.Start("mkfifo", path);
        make.WaitForExit();
    }
}
