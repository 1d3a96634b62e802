using System.Runtime.InteropServices;

namespace Lanes.Client;

/// <summary>The hall's native library, found by name. A missing library or function fails at its first call.</summary>
internal static class ZXGameSevice
{
    public const string dllName = "CClient";

    /// <summary>
    /// May be called on any thread, and must stay reachable for as long as the library has it. The body comes as the
    /// library's pointer, unread: copying it would trust a length that the hall states, and one past the body it hands
    /// reads beyond it, or asks for gigabytes, and takes the game down.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void RecvMsg(int commandID, int len, nint bytes);

    [DllImport(dllName, CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern void Start(string id, string key, string procpara);

    [DllImport(dllName, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetRecvMsgCallback(RecvMsg callback);

    [DllImport(dllName, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SendMsg(int commandID, int len, byte[] bytes);
}
