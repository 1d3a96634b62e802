using Engine.Asset;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

// Where scripts come from.
public sealed partial class LuaHostManager
{
    private const string ActivityFolder = "ActivityRes/";

    // The scripts of the data folder that could not be given, each with why, naming its file. Lua tells only the
    // module that it did not find, so a start that fails for want of one, as after a downloaded file was lost and no
    // update brought it again, names the file from here.
    private readonly Dictionary<string, GameFileFailure> unloadable = [];

    // Why the error's module could not be found, when it is one of the data folder's scripts.
    private GameFileFailure? WhyNotFound(LuaException error) =>
        unloadable
            .Where(script => error.Message.Contains($"module '{script.Key}' not found", StringComparison.Ordinal))
            .Select(script => script.Value)
            .FirstOrDefault();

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
                    ?? throw new FileNotFoundException(
                        AssetLaunchManager.Instance.WhyNoLaunchBundle?.English
                            ?? $"The launch bundle has no script {name}."
                    );

            if (name.Contains(ActivityFolder, StringComparison.Ordinal))
                return ActivityBundlePackage.Instance.GetBytesOfTextAsset(Path.GetFileName(name));
            byte[]? source = AssetManager.Instance.LoadBytes(AssetPackage.Lua, name, out GameFileFailure? why);
            if (source is null && why is not null)
                unloadable[name] = why;
            return source;
        }
        catch (Exception exception)
        {
            this.LogError("Msg = {0}, StackTrace = {1} !", exception.Message, exception.StackTrace);
            return null;
        }
    }
}
