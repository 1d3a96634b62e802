/*
 * The states a connection can be in, with Disconnected as the default value.
 */
namespace NetworkLib;

public enum eSocketStatus
{
    Disconnected,
    Connecting,
    Connected,
}
