using Engine.Asset;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

// Where scripts come from.
public sealed partial class LuaHostManager
{
    private const string ActivityFolder = "ActivityRes/";

    /// <summary>Runs a script of the package with the table as its globals. Its errors, and its absence, are thrown.</summary>
    public LuaTable InlineRequire(LuaTable table, string path)
    {
        byte[] source =
            AssetManager.Instance.LoadBytes(AssetPackage.Lua, path)
            ?? throw new FileNotFoundException($"The script {path} is missing or damaged.");
        luaEnv?.DoString(source, path, table);
        return table;
    }

    private byte[]? LoadScript(string name)
    {
        try
        {
            if (!IsInitLuaEnv)
                return AssetLaunchManager.Instance.GetAssetObj<TextAsset>(name)?.Bytes
                    ?? throw new FileNotFoundException($"The launch bundle has no script {name}.");

            return name.Contains(ActivityFolder, StringComparison.Ordinal)
                ? ActivityBundlePackage.Instance.GetBytesOfTextAsset(Path.GetFileName(name))
                : AssetManager.Instance.LoadBytes(AssetPackage.Lua, name);
        }
        catch (Exception exception)
        {
            this.LogError("Msg = {0}, StackTrace = {1} !", exception.Message, exception.StackTrace);
            return null;
        }
    }
}
