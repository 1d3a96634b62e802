/*
 * Holds the constants that SDKProxy matches against currentChannel, which SetChannel fills from
 * the channelID setting.
 */
namespace Lanes.Client;

/// <summary>The ids of the channels through which the game is distributed. They are compared as text.</summary>
public static class ChannelDef
{
    /// <summary>
    /// As a number this would shrink to 0 and no longer match the six-digit setting.
    /// </summary>
    public const string VORN_DEVELOP = "000000";
    public const string VORN_ANDROID = "100001";
    public const string VORN_IOS = "100002";
    public const string DRASK = "100003";
    public const string PELNA = "100004";
    public const string NUVELO = "100009";
    public const string TAMRIK = "100010";
    public const string VORN_SOVRANE = "110026";
    public const string MARLO = "110027";
    public const string MARLO_OFFICIAL = "110028";
    /// <summary>
    /// This id and the next three pass SDKProxy.IsPublisherVerified, so their login JSON must also
    /// hold channelGame and channelNo, or verification fails before any request.
    /// </summary>
    public const string MARLO_ANDROID = "110029";
    public const string MARLO_IOS = "110030";
    public const string MARLO_MOTHER = "110031";
    public const string MARLO_MAILIANG = "110032";
    public const string OVERSEA_ANDROID = "200001";
    public const string OVERSEA_IOS = "200002";
    public const string ZX_GAME = "300001";
    public const string GOOGLESDK = "300002";
    public const string APPLESDK = "300003";
}
