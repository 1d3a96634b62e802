using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The game inside the desktop game hall, which starts it with a login token as the last argument.</summary>
public static partial class ZXGameSDK
{
    // No message that the game heeds has a body, so none is taken from the library.
    private static readonly ZXGameSevice.RecvMsg receiver = (commandID, len, _) => recvMsg(commandID, len, null);

    private static bool mIsFinishInit;

    static ZXGameSDK() => World.Resetting += Reset;

    /// <summary>The player's open id in the hall.</summary>
    public static string zxID { get; set; } = "";

    /// <summary>The player's key for this run. It is never logged.</summary>
    public static string zxKey { get; set; } = "";

    public static int blueVipLevel { get; set; }
    public static bool isSuperBlueVip { get; set; }
    public static bool isYearBlueVip { get; set; }
    public static bool isBlueVip { get; set; }
    public static DateTime loginTime { get; set; }

    /// <summary>Reads the token and starts the hall's library. Only the first call counts, even if it fails.</summary>
    public static void Init()
    {
        if (mIsFinishInit)
            return;

        mIsFinishInit = true;
        if (PlatformServices.CommandLine.Split(' ')[^1].Split('|') is not [var key, var id, var parameter, ..])
            throw new FormatException("The command line does not end in a token of the hall.");

        (zxKey, zxID) = (key, id);
        ZXGameSevice.Start(key, id, parameter);
        ZXGameSevice.SetRecvMsgCallback(receiver);
        loginTime = DateTime.Now;
    }

    /// <summary>Runs on whichever thread the library calls from.</summary>
    public static void recvMsg(int commandID, int len, byte[]? bytes)
    {
        if (commandID == ZXCommandDef.SC_BOSSKEY)
            Debuger.WriteToLogFile("[Error]:BOSS KEY!");
    }

    private static void Reset()
    {
        (zxID, zxKey, blueVipLevel, loginTime) = ("", "", 0, default);
        mIsFinishInit = isSuperBlueVip = isYearBlueVip = isBlueVip = false;
    }
}
