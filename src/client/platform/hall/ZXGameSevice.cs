using System.Runtime.InteropServices;

namespace Lanes.Client;

/// <summary>The hall's native library, found by name. A missing library or function fails at its first call.</summary>
internal static class ZXGameSevice
{
    public const string dllName = "CClient";

    /// <summary>May be called on any thread, and must stay reachable for as long as the library has it.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void RecvMsg(
        int commandID,
        int len,
        [MarshalAs(UnmanagedType.LPArray, SizeParamIndex = 1)] byte[]? bytes
    );

    [DllImport(dllName, CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern void Start(string id, string key, string procpara);

    [DllImport(dllName, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetRecvMsgCallback(RecvMsg callback);

    [DllImport(dllName, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SendMsg(int commandID, int len, byte[] bytes);
}
