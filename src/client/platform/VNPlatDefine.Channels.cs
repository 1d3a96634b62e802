using System.Globalization;
using Game.Launcher;
using Lanes.Runtime;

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

    private static string? platformUrl;

    static VNPlatDefine() => World.Resetting += () => platformUrl = null;

    /// <summary>By channel, the address that verifies a channel's login.</summary>
    public static Dictionary<string, string> PLAT_LOGIN_VERIFY =>
        VerifiedChannels.ToDictionary(
            channel => channel,
            _ =>
                PlatformUrl
                + "/sdk/marlo/marlologin?game={0}&channel={1}&openId={2}&token={3}&channelGame={4}&channelNo={5}"
        );

    /// <summary>Fixed by the first use of any template: the scripts must set the address before that.</summary>
    private static string PlatformUrl => platformUrl ??= VerDataManager.PlatfromUrl;

    /// <summary>Fills an address template. The values are percent-encoded, so none can add a parameter of its own.</summary>
    public static string Fill(string template, params string[] values) =>
        string.Format(CultureInfo.InvariantCulture, template, [.. values.Select(Uri.EscapeDataString)]);
}
