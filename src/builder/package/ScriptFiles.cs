using Engine.Asset;
using Lanes.Base;
using Lanes.Scripting;

namespace Lanes.Builder;

/// <summary>
/// Turns the folder "lua" into scrambled ".byte" files. A script must compile and loses its extension; any other file,
/// such as a message schema, keeps it.
/// </summary>
internal static class ScriptFiles
{
    private const string Extension = ".lua";

    public static List<(string Path, byte[] Bytes)> Build(string content)
    {
        string folder = Path.Combine(content, "lua");
        if (!Directory.Exists(folder))
            return [];

        using var lua = new LuaEnv();
        List<(string, byte[])> files = [];
        // Some file systems ignore case, and the packed scripts are unpacked onto the player's.
        Dictionary<string, string> sourceOfPacked = new(StringComparer.OrdinalIgnoreCase);
        foreach (string file in ContentFiles.Under(folder, ContentLayers.IsContent))
        {
            string name = FileUtil.WithForwardSlashes(Path.GetRelativePath(folder, file));
            byte[] bytes = File.ReadAllBytes(file);
            if (Path.GetExtension(name) == Extension)
            {
                if (lua.Global.Get<LuaFunction>("load")?.Call(bytes, "@" + name) is [null, var mistake])
                    throw new ContentException("lua", $"{mistake}");
                name = name[..^Extension.Length];
            }
            string packed = name + MultiBytePackage.Extension;
            if (!sourceOfPacked.TryAdd(packed, file))
                throw new ContentException(file, $"is packed under the same name as {sourceOfPacked[packed]}");
            files.Add((packed, FileUtil.Scramble(bytes)));
        }
        return files;
    }
}
