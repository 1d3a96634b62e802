using System.Net.Sockets;

namespace NetworkLib;

internal static class SocketExtensions
{
    /// <summary>Throws unless the whole frame left: after a part of one, the stream cannot be read any more.</summary>
    public static void SendFrame(this Socket socket, MsgPacket frame)
    {
        if (socket.Send(frame.GetBuffer()) != frame.Size)
            throw new SocketException((int)SocketError.TimedOut);
    }

    /// <summary>Shuts down before closing, which is what wakes a blocked receive on every system.</summary>
    public static void HangUp(this Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // It never connected, or is already down.
        }
        socket.Dispose();
    }
}
