namespace Lanes.Client;

/// <summary>A way of choosing one file or folder. The answer is given once: the path, or null for none.</summary>
internal interface IFileDialogs
{
    void ChooseFile(string title, string? startFolder, Action<string?> answer);

    void ChooseFolder(string title, Action<string?> answer);
}
