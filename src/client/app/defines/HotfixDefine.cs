namespace Lanes.Client;

/// <summary>Where loose hot-update scripts lie.</summary>
public static class HotfixDefine
{
    public static string luaCodePath => AssetDefine.ResFilePath + "/Lua/";

    public static bool isBundle => false;
}
