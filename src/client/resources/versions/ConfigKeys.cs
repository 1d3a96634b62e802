namespace Game.Launcher;

/// <summary>The keys of the start-up configuration that the launcher reads.</summary>
public static class ConfigKeys
{
    public const string GameVersion = "game_ver";
    public const string DataVersion = "data_ver";
    public const string Channel = "channelID";
    public const string VersionService = "ams_url";
    public const string ExpansionMode = "isObbMode";
    public const string ExpansionSizes = "zipOffset";
    public const string PackageType = "package_type";

    /// <summary>Written by the builder, so that edited content is unpacked although the game version is the same.</summary>
    public const string ContentDigest = "content_md5";
}
