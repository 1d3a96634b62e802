/*
 * Binds the Windows file and folder dialogs and lays out the records they exchange with the
 * caller. A record is a class passed In and Out, so it crosses as a pointer, and what the dialog
 * wrote is copied back into its fields when the call returns. The folder dialog returns an item
 * list instead, which SHGetPathFromIDList turns into a path before the caller frees it.
 */
using System.Runtime.InteropServices;

namespace Lanes.Client;

// The system's records and functions behind WindowsFileDialogs. The order of the fields is the system's.

internal static class WindowDll
{
    [DllImport("Comdlg32.dll", CharSet = CharSet.Unicode)]
    public static extern bool GetOpenFileName([In, Out] OpenFileName ofn);

    public static bool GetOpenFileName1(OpenFileName ofn) => GetOpenFileName(ofn);
}

internal static class DllOpenFileDialog
{
    [DllImport("Comdlg32.dll", CharSet = CharSet.Unicode)]
    public static extern bool GetOpenFileName([In, Out] OpenDialogFile ofn);

    [DllImport("Comdlg32.dll", CharSet = CharSet.Unicode)]
    public static extern bool GetSaveFileName([In, Out] OpenDialogFile ofn);

    /// <summary>The caller frees the result, which is zero when the dialog was cancelled.</summary>
    [DllImport("shell32.dll", CharSet = CharSet.Unicode)]
    public static extern nint SHBrowseForFolder([In, Out] OpenDialogDir ofn);

    /// <summary>
    /// Takes no length, so the array must hold at least 260 characters. False when the item has no
    /// path in the file system.
    /// </summary>
    [DllImport("shell32.dll", CharSet = CharSet.Unicode)]
    public static extern bool SHGetPathFromIDList(nint pidl, [In, Out] char[] fileName);
}

/// <summary>OPENFILENAME. A text that the dialog writes must be given at its full length.</summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
internal class OpenFileName
{
    public int structSize;
    public nint dlgOwner;
    public nint instance;
    public string? filter;
    public string? customFilter;
    public int maxCustFilter;
    public int filterIndex;
    /// <summary>
    /// Copied back only up to the first null, so the caller need not trim it.
    /// </summary>
    public string? file;
    /// <summary>
    /// Counted in characters with the terminator, and never more than the length of the text in
    /// file.
    /// </summary>
    public int maxFile;
    public string? fileTitle;
    public int maxFileTitle;
    public string? initialDir;
    public string? title;
    public int flags;
    public short fileOffset;
    public short fileExtension;
    public string? defExt;
    public nint custData;
    public nint hook;
    public string? templateName;
    public nint reservedPtr;
    public int reservedInt;
    public int flagsEx;
}

/// <summary>
/// The layout attribute is not inherited, so the marshaller needs it here too.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
internal sealed class OpenDialogFile : OpenFileName;

/// <summary>BROWSEINFO.</summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
internal sealed class OpenDialogDir
{
    public nint hwndOwner;
    public nint pidlRoot;
    public string? pszDisplayName;
    public string? lpszTitle;
    public uint ulFlags;
    public nint lpfn;
    public nint lParam;
    public int iImage;
}
