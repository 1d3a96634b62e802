using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;

namespace Lanes.Client.Tests;

public sealed class DesktopToolTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly IFileDialogs usualDialogs = FileControllor.Dialogs;
    private readonly List<string> answers = [];

    public void Dispose()
    {
        FileControllor.Dialogs = usualDialogs;
        world.Dispose();
    }

    [Fact]
    public void TheDrawnChooserWalksThroughFoldersToAFile()
    {
        using var folder = new TempFolder();
        string maps = Directory.CreateDirectory(Path.Combine(folder.Root, "maps")).FullName;
        File.WriteAllText(Path.Combine(folder.Root, "a.txt"), "");
        File.WriteAllText(Path.Combine(maps, "river.csv"), "");
        FileControllor.Dialogs = new DrawnFileDialogs();

        FileControllor.SelectFile("Map", answers.Add, folder.Root);
        Click(FileChooser.Row(1));
        Assert.Empty(answers);
        Click(FileChooser.Row(1));
        FileControllor.SelectFile("Map", answers.Add, folder.Root);
        Click(FileChooser.CancelButton);
        FileControllor.SelectDir("Folder", answers.Add);
        Click(FileChooser.Row(0));
        Click(FileChooser.ChooseButton);
        FileControllor.SelectDir("Folder", answers.Add);
        Click(FileChooser.CancelButton);

        string[] expected = [$"{maps}/river.csv", Path.GetDirectoryName(Environment.CurrentDirectory)!, ""];
        Assert.Equal(expected.Select(path => path.Replace('\\', '/')), answers);
        Assert.Empty(Scene.FindAll<FileChooser>());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void WindowsIsAskedForOneFileAndItsPathGetsForwardSlashes()
    {
        OpenFileName request = WindowsFileDialogs.FileRequest("Map", null);
        Assert.Equal((Environment.Is64BitProcess ? 152 : 88, 0x81808), (request.structSize, request.flags));

        FileControllor.Dialogs = new Answering(@"C:\maps\river");
        FileControllor.SelectFile("Map", answers.Add);
        FileControllor.SelectDir("Folder", answers.Add);
        Assert.Equal(["C:/maps/river", "C:/maps/river"], answers);
    }

    [Fact]
    public void AShortCutClicksAUsableButtonOnceForEachPressThatNoChooserTakes()
    {
        var button = new SceneObject("Button", typeof(RectTransform)).AddComponent<Button>();
        button.SceneObject.AddComponent<ShortCut>().keyCode = Key.F5;
        button.Clicked.AddListener(() => answers.Add("clicked"));

        Input.Queue.SetKey(Key.F5, down: true);
        world.Step(5);
        Input.Queue.SetKey(Key.F5, down: false);
        world.Step();
        button.Interactable = false;
        Input.Queue.Tap(Key.F5);
        world.Step(2);
        // A chooser keeps the keyboard while it is open, and the Escape that closes it; the next press is the button's.
        button.Interactable = true;
        FileControllor.Dialogs = new DrawnFileDialogs();
        FileControllor.SelectDir("Folder", answers.Add);
        Input.Queue.Tap(Key.F5);
        world.Step(2);
        Input.Queue.Tap(Key.Escape);
        world.Step(2);
        Input.Queue.Tap(Key.F5);
        world.Step(2);

        Assert.Equal(["clicked", "", "clicked"], answers);
    }

    private void Click(Rect area)
    {
        Input.Queue.Click(new Vector2(area.Center.X, Screen.Height - area.Center.Y));
        world.Step(3);
    }

    private sealed class Answering(string path) : IFileDialogs
    {
        public void ChooseFile(string title, string? startFolder, Action<string?> answer) => answer(path);

        public void ChooseFolder(string title, Action<string?> answer) => answer(path);
    }
}
