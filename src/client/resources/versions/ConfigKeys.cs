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

    /// <summary>The most bytes that the server's file list may have; larger is taken for a broken list.</summary>
    public const string FileListLimit = "max_file_list_bytes";

    /// <summary>The most bytes that the version service's answer may have; larger is a failed request.</summary>
    public const string VersionReplyLimit = "max_version_reply_bytes";

    /// <summary>The most seconds that one try of a start-up request may take, however steadily its answer comes.</summary>
    public const string RequestDeadline = "max_request_seconds";

    /// <summary>The most seconds that one try of the file list's download may take, however steadily it comes.</summary>
    public const string FileListDeadline = "max_file_list_seconds";

    /// <summary>Written by the builder, so that edited content is unpacked although the game version is the same.</summary>
    public const string ContentDigest = "content_md5";
}
