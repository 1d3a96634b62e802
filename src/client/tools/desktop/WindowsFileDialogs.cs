/*
 * Answers each request by filling a native record, calling the blocking dialog and passing on the
 * path, or null when the call yields none. The answer therefore runs before ChooseFile or
 * ChooseFolder returns.
 */
using System.Runtime.InteropServices;

namespace Lanes.Client;

/// <summary>The common dialogs of Windows. The game stands still while one is open.</summary>
internal sealed class WindowsFileDialogs : IFileDialogs
{
    /// <summary>
    /// Includes the terminator, so a path has at most 255 characters; a longer one makes the call
    /// fail and is answered with null.
    /// </summary>
    private const int FileCapacity = 256;
    private const int TitleCapacity = 64;
    private const int FolderCapacity = 2000;

    private const int ExplorerStyle = 0x80000;
    private const int FileMustExist = 0x1000;
    private const int PathMustExist = 0x800;
    /// <summary>
    /// Without it, browsing could move the process's working folder, and relative paths would then
    /// resolve elsewhere.
    /// </summary>
    private const int KeepCurrentFolder = 0x8;

    public void ChooseFile(string title, string? startFolder, Action<string?> answer)
    {
        OpenFileName request = FileRequest(title, startFolder);
        answer(WindowDll.GetOpenFileName1(request) ? request.file : null);
    }

    public void ChooseFolder(string title, Action<string?> answer)
    {
        var request = new OpenDialogDir { pszDisplayName = new string('\0', FolderCapacity), lpszTitle = title };
        nint folder = DllOpenFileDialog.SHBrowseForFolder(request);
        var path = new char[FolderCapacity];
        // An item outside the file system gives no path, and counts as no choice.
        bool chosen = folder != 0 && DllOpenFileDialog.SHGetPathFromIDList(folder, path);
        // Only after the path is read from it; zero, from a cancelled dialog, is ignored.
        Marshal.FreeCoTaskMem(folder);
        // The array keeps its full 2000 characters, so the text is cut at the first null.
        answer(chosen ? new string(path).Split('\0')[0] : null);
    }

    /// <summary>For one file only: the answer for several begins with their folder, which would pass for a file.</summary>
    internal static OpenFileName FileRequest(string title, string? startFolder) =>
        new()
        {
            structSize = Marshal.SizeOf<OpenFileName>(),
            filter = "All Files\0*.*\0\0",
            file = new string('\0', FileCapacity),
            maxFile = FileCapacity,
            fileTitle = new string('\0', TitleCapacity),
            maxFileTitle = TitleCapacity,
            initialDir = startFolder?.Replace('/', '\\'),
            title = title,
            flags = ExplorerStyle | FileMustExist | PathMustExist | KeepCurrentFolder,
        };
}
