using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// A list of a folder's entries over the whole game. A click enters a folder or takes a file; Escape cancels. Like a
/// dialog of the system's, it keeps the keyboard from the game while it is open.
/// </summary>
internal sealed class FileChooser : Component
{
    private const float RowHeight = 28;
    private const float Gap = 8;
    private const float ButtonWidth = 150;

    // It dims the game and keeps the pointer from it.
    private const string Shade = """
        { "RectTransform": {}, "Canvas": { "sortingOrder": 32000 }, "GraphicRaycaster": {}, "Image": { "color": "#000000c0" } }
        """;

    private static readonly Vector2 Size = new(560, 440);

    private (string Caption, FileSystemInfo Entry)[] _rows = [];
    private Action<string?>? _answer;
    private string _title = "";
    private string _folder = "";
    private bool _wantsFile;
    private Vector2 _scroll;

    // It closes as it is drawn, after the frame's components have asked for the keys: the key that closes it is its own.
    private static readonly HashSet<FileChooser> Shown = [];

    static FileChooser() => World.Resetting += Shown.Clear;

    internal static bool HoldsKeyboard => Shown.Count > 0;

    internal static Rect CancelButton =>
        new(Frame.XMax - Gap - ButtonWidth, Frame.YMax - Gap - RowHeight, ButtonWidth, RowHeight);

    internal static Rect ChooseButton => CancelButton with { X = CancelButton.X - Gap - ButtonWidth };

    private static Rect Frame => new(Vector2.Round((Screen.Size - Size) / 2), Size);

    private static Rect View =>
        Rect.FromCorners(
            Frame.Min + new Vector2(Gap, 2 * RowHeight),
            Frame.Max - new Vector2(Gap, RowHeight + 2 * Gap)
        );

    /// <param name="startFolder">The working folder when there is no such.</param>
    public static void Open(string title, string? startFolder, bool wantsFile, Action<string?> answer)
    {
        var chooser = Template.Parse(Shade, nameof(FileChooser)).Instantiate().AddComponent<FileChooser>();
        chooser.SceneObject.KeepAcrossScenes();
        Shown.Add(chooser);
        // A text field that has the keyboard lets it go, keeping what it holds, as the game's window does for a
        // dialog of the system's: else it would go on taking what is typed under the chooser.
        PointerSystem.Current?.Select(null);
        (chooser._title, chooser._wantsFile, chooser._answer) = (title, wantsFile, answer);
        chooser.Enter(new DirectoryInfo(Directory.Exists(startFolder) ? startFolder : "."));
    }

    internal static Rect Row(int index) => new(View.X, View.Y + index * RowHeight, View.Width - 3 * Gap, RowHeight - 2);

    protected override void OnEnabled() => DebugGui.Pass += Draw;

    protected override void OnDisabled() => DebugGui.Pass -= Draw;

    protected override void OnDestroyed() => Shown.Remove(this);

    private void Draw()
    {
        DebugGui.TextBox(Frame, $"<b>{_title}</b>\n{_folder}");
        DrawRows();
        if (!_wantsFile && DebugGui.Button(ChooseButton, CommonFunction.GetString("tool_choose_folder")))
            Close(_folder);
        if (DebugGui.Button(CancelButton, CommonFunction.GetString("cancel")) || Input.WentDown(Key.Escape))
            Close(null);
    }

    private void DrawRows()
    {
        FileSystemInfo? clicked = null;
        _scroll = DebugGui.BeginScroll(View, _scroll, Row(0) with { Height = _rows.Length * RowHeight });
        int first = (int)(_scroll.Y / RowHeight);
        for (int i = first; i < _rows.Length && i <= first + 1 + View.Height / RowHeight; i++)
        {
            if (DebugGui.Button(Row(i), _rows[i].Caption))
                clicked = _rows[i].Entry;
        }
        DebugGui.EndScroll();

        if (clicked is DirectoryInfo folder)
            Enter(folder);
        // Only a file that is there, as the system's dialog asks: a link to nothing or to itself is none.
        else if (clicked is FileInfo file && IsThere(file))
            Close(clicked.FullName);
    }

    // The framework takes a link to nothing for a file that exists; its end, followed to the last link, tells. What
    // the entry was when its folder was listed may have changed since: it is looked at again.
    private static bool IsThere(FileInfo file)
    {
        try
        {
            file.Refresh();
            return file.LinkTarget is null
                ? file.Exists
                : file.ResolveLinkTarget(returnFinalTarget: true) is FileInfo { Exists: true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A folder that cannot be read looks empty.</summary>
    private void Enter(DirectoryInfo folder)
    {
        IEnumerable<(string, FileSystemInfo)> entries =
            from entry in folder.Exists ? folder.GetFileSystemInfos("*", new EnumerationOptions()) : []
            where _wantsFile || entry is DirectoryInfo
            orderby entry is FileInfo, entry.Name.ToUpperInvariant()
            select (entry is DirectoryInfo ? entry.Name + "/" : entry.Name, entry);
        _rows = [.. folder.Parent is { } parent ? entries.Prepend(("..", parent)) : entries];
        (_folder, _scroll) = (Path.TrimEndingDirectorySeparator(folder.FullName), Vector2.Zero);
    }

    private void Close(string? path)
    {
        Action<string?>? answer = _answer;
        _answer = null;
        Shown.Remove(this);
        SceneObject.Destroy();
        answer?.Invoke(path);
    }
}
