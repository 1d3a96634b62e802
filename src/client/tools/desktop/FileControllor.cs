using Lanes.Base;

namespace Lanes.Client;

/// <summary>Asks the developer for a file or a folder. Paths come back with forward slashes, perhaps frames later.</summary>
public static class FileControllor
{
    internal static IFileDialogs Dialogs { get; set; } =
        OperatingSystem.IsWindows() ? new WindowsFileDialogs() : new DrawnFileDialogs();

    /// <summary>Whether one of the game's own choosers has the keyboard: the keys that it takes are not the game's.</summary>
    public static bool IsChoosing => FileChooser.HoldsKeyboard;

    /// <summary>The action is not called when the dialog is cancelled.</summary>
    public static void SelectFile(string title, Action<string>? action, string? defaultDir = null) =>
        Dialogs.ChooseFile(
            title,
            defaultDir,
            path =>
            {
                if (path is not null)
                    action?.Invoke(FileUtil.WithForwardSlashes(path));
            }
        );

    /// <summary>The action gets an empty text when the dialog is cancelled.</summary>
    public static void SelectDir(string title, Action<string>? action) =>
        Dialogs.ChooseFolder(title, path => action?.Invoke(FileUtil.WithForwardSlashes(path ?? "")));
}
