using Lanes.Base;
using Lanes.Client;

namespace Engine.Asset;

/// <summary>A package of scrambled files, scripts or sheets, which are read from the data folder only.</summary>
public sealed class MultiBytePackage(string packageName, bool useBundle) : ResourcePackage(packageName, useBundle)
{
    public const string Extension = ".byte";

    private ReadByteCallback? readByteInEditor;

    public void SetEditorReadFunc(ReadByteCallback? callback) => readByteInEditor = callback;

    /// <summary>
    /// The descrambled bytes. Null, and a logged error, for a missing or damaged file or a name that leaves the package.
    /// </summary>
    public byte[]? LoadBytes(string fileName)
    {
        if (!UseBundle)
            return readByteInEditor?.Invoke(fileName);

        if (
            PathGuard.TryResolve(RootPath, fileName + Extension, out string? path)
            && AssetFileIO.SafeReadAllBytes(path) is { } bytes
        )
        {
            // A start compares only sizes, so a byte changed on the disk is first seen here, and must not be run.
            if (FileUtil.DecryptWhole(bytes))
                return bytes;
            Debuger.LogError(
                "The game file {0} is damaged: its bytes are not those that it was made with. Delete it, and the game "
                    + "puts it back as it starts.",
                path
            );
            return null;
        }

        Debuger.LogError("加载文件的字节内容未空，路径={0}", RootPath + fileName + Extension);
        return null;
    }

    public override void PreprocessPackage() { }

    public override void Dispose() { }
}
