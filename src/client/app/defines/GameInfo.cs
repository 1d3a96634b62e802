/*
 * Holds the launch settings in public fields, which Reset fills with fixed defaults and SetData
 * overlays with the settings that are present. Both server settings go through ReadServer, which
 * splits one text into an address and a port. The launch texts are apart from this: SetLaunchDesc
 * replaces them whole, and GetDesc looks one up.
 */
using System.Globalization;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The launch settings as one record.</summary>
public sealed class GameInfo
{
    private const string OfficeServer = "192.168.1.2";

    public string channel = "";
    public RunningPlatform platform;
    public string packageName = "";
    public string game_server_ip = "";
    public ushort game_server_port;
    public string http_server_ip = "";
    public ushort http_server_port;
    public string code_version = "";
    public string app_res_version = "";
    public string data_res_version = "";
    public string http_res_version = "";
    public string defaultlanguage = "";
    public Dictionary<string, string> launchDescs = [];

    /// <summary>
    /// The channel, the default language and the launch texts are not touched, so they outlive a
    /// reset.
    /// </summary>
    public void Reset()
    {
        platform = RunningPlatform.Android;
        packageName = "test";
        (game_server_ip, game_server_port) = (OfficeServer, 11111);
        (http_server_ip, http_server_port) = (OfficeServer, 22222);
        code_version = app_res_version = data_res_version = http_res_version = "0";
    }

    /// <summary>A missing key leaves its field as it is.</summary>
    public void SetData(IReadOnlyDictionary<string, string> settings)
    {
        // The fallback is the field's present value, so SetData can run again with fewer keys. A
        // key that is present with an empty text does overwrite.
        code_version = settings.GetValueOrDefault("codeversion", code_version);
        app_res_version = settings.GetValueOrDefault("resversion", app_res_version);
        channel = settings.GetValueOrDefault("channel", channel);
        packageName = settings.GetValueOrDefault("packagename", packageName);
        defaultlanguage = settings.GetValueOrDefault("language", defaultlanguage);
        ReadServer(settings.GetValueOrDefault("gameserver"), ref game_server_ip, ref game_server_port);
        ReadServer(settings.GetValueOrDefault("httpserver"), ref http_server_ip, ref http_server_port);
    }

    public void SetLaunchDesc(Dictionary<string, string> texts) => launchDescs = texts;

    public string GetDesc(string key) => launchDescs.GetValueOrDefault(key, "No Config");

    private static void ReadServer(string? setting, ref string address, ref ushort port)
    {
        // A missing setting is null and ends here, with address and port unchanged.
        if (setting?.Split(':') is not { } parts)
            return;

        address = parts[0];
        // "host:8080" sets both; "host" or "host:99999" sets the address only, since a ushort ends
        // at 65535, and the old port stays.
        if (parts.Length > 1 && ushort.TryParse(parts[1], CultureInfo.InvariantCulture, out ushort number))
            port = number;
    }
}
