namespace Lanes.Client;

/// <summary>Where the system has no dialogs that we can call, the game draws its own.</summary>
internal sealed class DrawnFileDialogs : IFileDialogs
{
    public void ChooseFile(string title, string? startFolder, Action<string?> answer) =>
        FileChooser.Open(title, startFolder, wantsFile: true, answer);

    public void ChooseFolder(string title, Action<string?> answer) =>
        FileChooser.Open(title, startFolder: null, wantsFile: false, answer);
}
