using System.Diagnostics.CodeAnalysis;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The outside services behind <see cref="SDKProxy"/>. Another edition replaces them before start-up.</summary>
public static class PlatformServices
{
    static PlatformServices() =>
        World.Resetting += () =>
        {
            CrashReporter.Dispose();
            CommandLine = null;
            (Host, SocialLogin, CrashReporter) = (new DesktopHost(), new NoSocialLogin(), new CrashFiles());
        };

    public static IAppHost? Host { get; set; } = new DesktopHost();

    public static ISocialLogin SocialLogin { get; set; } = new NoSocialLogin();

    public static ICrashReporter CrashReporter { get; set; } = new CrashFiles();

    /// <summary>What the game was started with. Null stands for this process's own arguments.</summary>
    [AllowNull]
    internal static string CommandLine
    {
        get => field ?? string.Join(' ', Environment.GetCommandLineArgs());
        set;
    }

    /// <summary>The ten hexadecimal digits by which a crash-report service knows the game. It is never logged.</summary>
    public static string CrashReportKey { get; set; } = "0000000000";
}
