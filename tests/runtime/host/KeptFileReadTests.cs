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
    [InlineData("a link to nothing", null, null)]
    [InlineData("a folder", null, "Is a directory")]
    [InlineData("a link to a device that never ends", null, "Is a device, not a file")]
    [InlineData("a socket", null, "Is a socket, not a file")]
    public void OnlyAFileOrAPipeIsRead(string what, string? bytes, string? unreadable)
    {
        string path = _folder.PathOf("preferences.json");
        using Socket? socket = Place(what, path);

        FileFound found = KeptFile.Read(path);

        Assert.Equal(bytes, found.Bytes is { } read ? System.Text.Encoding.UTF8.GetString(read) : null);
        Assert.Equal(unreadable, found.Unreadable);
    }

    private static Socket? Place(string what, string path)
    {
        switch (what)
        {
            case "a file":
                File.WriteAllText(path, "kept");
                return null;
            case "a pipe":
                using (var make = Process.Start("mkfifo", path))
                    make.WaitForExit();
                return null;
            case "a link to nothing":
                File.CreateSymbolicLink(path, path + ".gone");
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
}
