/*
 * Numbers the messages exchanged with the hall's native library; ZXGameSDK.recvMsg compares an
 * incoming id with these codes. The two directions are numbered separately, so a value has meaning
 * only with its prefix: 1 is CS_GAME_EXIT on the way out and SC_PLAYERINFO on the way in.
 */
namespace Lanes.Client;

/// <summary>The codes of the messages to the hall (CS) and from it (SC).</summary>
public static class ZXCommandDef
{
    public const int CS_GAME_EXIT = 1;
    public const int CS_NAVIGATE_URL = 3;
    public const int CS_REQUEST_UIN = 4;
    public const int CS_Notify_APP_TOP = 8;
    public const int CS_Notify_APP_CLOSE = 9;
    public const int CS_REQUSET_VERSION = 10;
    public const int CS_REQ_NEWCONNECTION = 11;
    public const int CS_REQ_NEWACCOUNT = 12;

    public const int SC_PLAYERINFO = 1;
    public const int SC_NOTIFY_KEY = 2;
    public const int SC_BOSSKEY = 3;
    public const int SC_WND_BRINGTOP = 4;
    public const int SC_OPEN_KEY = 5;
    public const int SC_HALL_CMDPARA = 6;
    public const int SC_RESPONSE_UIN = 7;
    public const int SC_RESPONSE_NEWCONN = 11;
    public const int SC_RESPONSE_NEWCONN_RUFUSE = 12;

    public const int MAX_PROCMSG_DATABUF_LEN = 65536;
}
