using System.Text;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The battle editor's saved boards, one file to a profile. Every failure is logged here.</summary>
public static class LocalFileManager
{
    private const string Extension = ".csv";

    public static string TargetDirectory => AssetDefine.ResFilePath + "BattleEditorProfiles/";

    /// <summary>The folder must exist, as it does after <see cref="GetNames"/>.</summary>
    public static bool Save(string fileName, string text)
    {
        try
        {
            // A kill during a save leaves the old profile or the new one, never a part.
            KeptFile.Write(PathOf(fileName), [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)]);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The profile \"{fileName}\" was not saved: {failure.Message}");
            return false;
        }
    }

    /// <summary>Null, logged as information, when it cannot be read: no error, since the first run has no profile.</summary>
    public static string? Load(string fileName)
    {
        try
        {
            // Without waiting on a pipe, or reading a device, that stands in the profile's place.
            FileFound found = KeptFile.Read(PathOf(fileName));
            if (found.Bytes is null)
            {
                string reason =
                    found.Unreadable
                    ?? (found.TooLarge ? "it is longer than a file that can be read." : "there is no such file.");
                EngineLog.Info($"The profile \"{fileName}\" was not read: {reason}");
                return null;
            }
            using var text = new StreamReader(new MemoryStream(found.Bytes), Encoding.UTF8, true);
            return text.ReadToEnd();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Info($"The profile \"{fileName}\" was not read: {failure.Message}");
            return null;
        }
    }

    public static bool Delete(string fileName)
    {
        try
        {
            string path = PathOf(fileName);
            if (!File.Exists(path))
                throw new FileNotFoundException();
            File.Delete(path);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("file not found");
            return false;
        }
    }

    /// <summary>
    /// In the file system's order, each file by the part of its name before the first ".", whatever its extension, and
    /// each such name once; none when the folder cannot be read. Makes the folder if it is missing. A file whose name
    /// reads as another place (a backslash in it is a separator, bytes that are no text are read as stand-ins) is left
    /// out and logged.
    /// </summary>
    public static List<string> GetNames()
    {
        try
        {
            List<string> names = [];
            foreach (FileInfo file in Directory.CreateDirectory(TargetDirectory).EnumerateFiles())
            {
                // A name that the system gave in bytes that are no text is read with stand-ins, which name no file.
                if (
                    !PathGuard.TryResolve(TargetDirectory, file.Name, out string? path)
                    || path != file.FullName
                    || !File.Exists(path)
                )
                {
                    EngineLog.Info($"The file \"{file.Name}\" is not listed: its name leads to another file.");
                    continue;
                }
                string name = file.Name.Split('.')[0];
                if (!names.Contains(name))
                    names.Add(name);
            }
            return names;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The profiles were not listed: {failure.Message}");
            return [];
        }
    }

    // The name is the file's whole name: one with a separator in it leads elsewhere even when it comes back into the
    // folder ("x/../a" is another profile's file, "sub/b" one that is never listed).
    private static string PathOf(string fileName) =>
        PathGuard.TryResolve(TargetDirectory, fileName + Extension, out string? path)
        && Path.GetFileName(path) == fileName + Extension
            ? path
            : throw new IOException("The name leads out of the profile folder.");
}
