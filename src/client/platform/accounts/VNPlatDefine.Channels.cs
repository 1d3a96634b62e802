using Game.Launcher;

namespace Lanes.Client;

public static partial class VNPlatDefine
{
    private static readonly string[] VerifiedChannels =
    [
        ChannelDef.MARLO_ANDROID,
        ChannelDef.MARLO_MOTHER,
        ChannelDef.MARLO_IOS,
        ChannelDef.MARLO_MAILIANG,
    ];

    private static Dictionary<string, string>? verifications;

    /// <summary>By channel, the address that verifies a channel's login.</summary>
    public static Dictionary<string, string> PLAT_LOGIN_VERIFY
    {
        get => FixVerifications();
        set => verifications = value;
    }

    /// <summary>Runs at the first use of any template: the scripts must set the platform's address before that.</summary>
    private static Dictionary<string, string> FixVerifications() =>
        verifications ??= VerifiedChannels.ToDictionary(
            channel => channel,
            _ =>
                VerDataManager.PlatfromUrl
                + "/sdk/marlo/marlologin?game={0}&channel={1}&openId={2}&token={3}&channelGame={4}&channelNo={5}"
        );
}
