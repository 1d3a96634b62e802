using System.Security.Cryptography;
using System.Text;
using Engine;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// File operations of the asset side. Those named "Safe" log a failure and give false or null instead of throwing, and
/// are not stopped by a read-only file.
/// </summary>
public static partial class AssetFileIO
{
    public static byte[]? SafeReadAllBytes(string? path) => Read(nameof(SafeReadAllBytes), path, bytes => bytes);

    public static string[]? SafeReadAllLines(string? path) => Read(nameof(SafeReadAllLines), path, LinesOf);

    public static string? SafeReadAllText(string? path) => Read(nameof(SafeReadAllText), path, TextOf);

    public static bool SafeWriteAllBytes(string? path, byte[] bytes) =>
        Write(nameof(SafeWriteAllBytes), path, file => File.WriteAllBytes(file, bytes));

    public static bool SafeWriteAllLines(string? path, string[] lines) =>
        Write(nameof(SafeWriteAllLines), path, file => File.WriteAllLines(file, lines));

    public static bool SafeWriteAllText(string? path, string text) =>
        Write(nameof(SafeWriteAllText), path, file => File.WriteAllText(file, text));

    public static bool SafeCopyFile(string? fromFile, string toFile) =>
        File.Exists(fromFile)
        && Try(
            () => File.Copy(fromFile, MakeRoomFor(toFile), overwrite: true),
            $"SafeCopyFile failed! formFile = {fromFile}, toFile = {toFile}, with err = "
        );

    /// <summary>True also when there was nothing to move.</summary>
    public static bool SafeRenameFile(string? sourceFileName, string destFileName)
    {
        if (!File.Exists(sourceFileName))
            return !string.IsNullOrEmpty(sourceFileName);

        return Try(
            () => File.Move(Unprotect(sourceFileName), destFileName),
            $"SafeRenameFile failed! path = {sourceFileName} with err: "
        );
    }

    /// <summary>True also when there was no such file.</summary>
    public static bool SafeDeleteFile(string? filePath) =>
        !File.Exists(filePath)
        || Try(() => KeptFile.Unlink(Unprotect(filePath)), $"SafeDeleteFile failed! path = {filePath} with err: ");

    /// <summary>True also when there was no such folder.</summary>
    public static bool SafeDeleteDir(string? folderPath) =>
        !Directory.Exists(folderPath)
        || Try(() => DeleteDirectory(folderPath), $"SafeDeleteDir failed! path = {folderPath} with err: ");

    /// <summary>Deletes a folder and all in it. A link is removed, never followed.</summary>
    public static void DeleteDirectory(string dirPath)
    {
        var folder = new DirectoryInfo(dirPath);
        if (folder.LinkTarget is null)
        {
            foreach (string file in Directory.GetFiles(dirPath))
                File.Delete(Unprotect(file));
            foreach (string subfolder in Directory.GetDirectories(dirPath))
                DeleteDirectory(subfolder);
        }
        folder.Delete();
    }

    public static void CheckFileAndCreateDirWhenNeeded(string? filePath) => FileUtil.CreateFolderOf(filePath ?? "");

    public static void CheckDirAndCreateWhenNeeded(string? folderPath)
    {
        if (!string.IsNullOrEmpty(folderPath))
            Directory.CreateDirectory(folderPath);
    }

    /// <summary>
    /// The MD5 of a file's content in lower-case hex; empty for a missing file, and, logged, for one that cannot be read.
    /// It is opened through the judge of what is at a name, as the game's files are read: a pipe there must not hold
    /// the game for ever, nor a device that never ends keep it hashing.
    /// </summary>
    public static string GetMD5(string filePath)
    {
        try
        {
            using FileStream? file = KeptFile.OpenFile(filePath, out string? unreadable);
            if (file is not null)
                return Convert.ToHexStringLower(MD5.HashData(file));
            if (unreadable is not null)
                Debuger.LogError("GameUtility.GetMD5(): {0}", unreadable);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("GameUtility.GetMD5(): {0}", error.Message);
        }
        return "";
    }

    /// <inheritdoc cref="FileUtil.GetAllFilesAtDirectory"/>
    public static string[] GetAllFilesAtDirectory(string dirRoot, bool withoutMeta = true) =>
        FileUtil.GetAllFilesAtDirectory(dirRoot, withoutMeta);

    private static T? Read<T>(string operation, string? path, Func<byte[], T> convert)
        where T : class
    {
        T? content = null;
        if (File.Exists(path))
            Try(
                () => content = BytesAt(Unprotect(path)) is { } bytes ? convert(bytes) : null,
                FailureOf(operation, path)
            );
        return content;
    }

    // Through the judge of what is at a name, since the game's files are read where they lie: a pipe there must not
    // hold the game for ever, nor a device that never ends fill its memory.
    private static byte[]? BytesAt(string path)
    {
        FileFound found = KeptFile.Read(path);
        if (found.TooLarge)
            throw new IOException("The file is too large to be read");
        return found.Unreadable is { } why ? throw new IOException(why) : found.Bytes;
    }

    // As the framework reads a text file: UTF-8 unless a byte order mark names another encoding.
    private static StreamReader ReaderOf(byte[] bytes) => new(new MemoryStream(bytes), Encoding.UTF8, true);

    private static string TextOf(byte[] bytes)
    {
        using StreamReader reader = ReaderOf(bytes);
        return reader.ReadToEnd();
    }

    private static string[] LinesOf(byte[] bytes)
    {
        using StreamReader reader = ReaderOf(bytes);
        List<string> lines = [];
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return [.. lines];
    }

    private static bool Write(string operation, string? path, Action<string> write) =>
        !string.IsNullOrEmpty(path) && Try(() => write(MakeRoomFor(path)), FailureOf(operation, path));

    private static string FailureOf(string operation, string path) => $"{operation} failed! path = {path} with err = ";

    private static bool Try(Action operation, string failure)
    {
        try
        {
            operation();
            return true;
        }
        catch (Exception error)
        {
            Debuger.LogError(failure + error.Message);
            return false;
        }
    }

    private static string MakeRoomFor(string file)
    {
        FileUtil.CreateFolderOf(file);
        return Unprotect(file);
    }

    private static string Unprotect(string file)
    {
        if (new FileInfo(file) is { Exists: true, IsReadOnly: true, LinkTarget: null })
            File.SetAttributes(file, FileAttributes.Normal);
        return file;
    }
}
