using Game.Launcher;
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
    public byte[]? LoadBytes(string fileName) => LoadBytes(fileName, out _);

    /// <param name="why">When there are none, why, naming the file: it is missing, cannot be read, or is damaged.</param>
    public byte[]? LoadBytes(string fileName, out GameFileFailure? why) => LoadBytes(fileName, out why, out _);

    /// <summary>
    /// The descrambled payload alone, for a reader that counts its way through the bytes and must not take the line
    /// feeds after a scrambled file's payload for its own: a file that was not scrambled is given whole, whatever it
    /// ends in. Null, and a logged error, as for <see cref="LoadBytes(string)"/>.
    /// </summary>
    public byte[]? LoadPayload(string fileName)
    {
        byte[]? bytes = LoadBytes(fileName, out _, out bool scrambled);
        return scrambled && bytes is not null ? bytes[..^FileUtil.FillerLength] : bytes;
    }

    private byte[]? LoadBytes(string fileName, out GameFileFailure? why, out bool scrambled)
    {
        why = null;
        scrambled = false;
        if (!UseBundle)
            return readByteInEditor?.Invoke(fileName);

        if (!PathGuard.TryResolve(RootPath, fileName + Extension, out string? path))
        {
            why = new(
                RootPath + fileName + Extension,
                GameFileState.OutOfItsPackage,
                $"the name {fileName} leads out of {RootPath}"
            );
            Debuger.LogError("加载文件的字节内容未空，路径={0}", RootPath + fileName + Extension);
            return null;
        }

        if (AssetFileIO.SafeReadAllBytes(path) is { } bytes)
        {
            scrambled = FileUtil.IsScrambled(bytes);
            // A start compares scripts and sheets by digest, so damage is seen here when it came later, or when the
            // start could not read the package's archive; it must not be run. A file emptied on the disk is such
            // damage too: no script or sheet of the game's is empty, and run as one it would start nothing. One whose
            // key part is not its digest, as another builder may make it, is judged by the installed list's record of
            // it, and passes when no record names it, since nothing then tells it from damage.
            if (
                bytes.Length > 0
                && (
                    FileUtil.DecryptWhole(bytes, out byte[]? md5)
                    || InstalledRecords.IsAsRecorded(GetBundlePath(fileName + Extension), bytes.Length, md5)
                )
            )
                return bytes;
            why = new(path, GameFileState.Damaged, $"the game file {path} is damaged");
            Debuger.LogError(
                "The game file {0} is damaged: its bytes are not those that it was made with. The next start puts it "
                    + "back from the game's package, or has it fetched again; where the package's copy is damaged too, "
                    + "the game must be installed again.",
                path
            );
            return null;
        }

        why =
            File.Exists(path) || Directory.Exists(path)
                ? new(path, GameFileState.Unreadable, $"the game file {path} cannot be read")
                : new(path, GameFileState.Missing, $"the game file {path} is missing");
        Debuger.LogError("加载文件的字节内容未空，路径={0}", RootPath + fileName + Extension);
        return null;
    }

    public override void PreprocessPackage() { }

    public override void Dispose() { }
}
