using Lanes.Client;
using Lanes.Runtime;

namespace Engine.Asset;

/// <summary>The names by which callers ask for a package. The last five are other names of <see cref="Bundle"/>.</summary>
public static class AssetPackage
{
    public const string Lua = "LuaCode";
    public const string Config = "Configs";
    public const string Bundle = "Common";
    public const string Activity = AssetBundleUtility.AssetActivityName;

    public const string UI = "UI";
    public const string Effect = "Effect";
    public const string Model = "Model";
    public const string Scene = "Scene";
    public const string Media = "Media";
}

public enum PackageType
{
    MultiBundle = 0,
    LuaBytes = 1,
    ConfigBytes = 2,
}

public delegate void AssetDelegate(Lanes.Runtime.Asset? asset);

public delegate void BundleHandleDelegate(Bundle? bundle);

public delegate byte[]? ReadByteCallback(string fileName);
