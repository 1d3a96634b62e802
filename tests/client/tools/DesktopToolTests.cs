/*
 * Drives the file dialogs and the keyboard short cut through queued input in a headless world.
 * FileControllor passes each request to whichever IFileDialogs is set: DrawnFileDialogs opens a
 * FileChooser in the scene, which the tests click by row or button, and Answering replies at once
 * with a fixed path. The callbacks add to one shared list, so a test can check both what was
 * answered and in which order. Dialogs must be set before SelectFile or SelectDir is called.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;

namespace Lanes.Client.Tests;

public sealed class DesktopToolTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    /// <summary>
    /// Dialogs is static and outlives the test, so the value found at the start is kept here for
    /// Dispose to put back; otherwise later tests would run with this test's dialogs.
    /// </summary>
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
        // Row 0 leads to the parent folder and folders come before files, so row 1 is maps here,
        // although a.txt sorts first by name. Entering a folder gives no answer yet; inside maps,
        // row 1 is river.csv.
        Click(FileChooser.Row(1));
        Assert.Empty(answers);
        Click(FileChooser.Row(1));
        FileControllor.SelectFile("Map", answers.Add, folder.Root);
        Click(FileChooser.CancelButton);
        // Without a start folder the chooser opens in the current directory, so row 0 followed by
        // the choose button answers with its parent.
        FileControllor.SelectDir("Folder", answers.Add);
        Click(FileChooser.Row(0));
        Click(FileChooser.ChooseButton);
        FileControllor.SelectDir("Folder", answers.Add);
        Click(FileChooser.CancelButton);

        // Four dialogs were opened but there are only three answers: a cancelled SelectFile does
        // not call back, while a cancelled SelectDir answers with an empty string.
        string[] expected = [$"{maps}/river.csv", Path.GetDirectoryName(Environment.CurrentDirectory)!, ""];
        Assert.Equal(expected.Select(path => path.Replace('\\', '/')), answers);
        Assert.Empty(Scene.FindAll<FileChooser>());
        Assert.Empty(world.Errors);
    }

    // The file must exist when it is clicked, not only when its folder was listed; and no link, however it runs, hangs.
    [Theory]
    [InlineData("deleted since it was listed")]
    [InlineData("a folder since it was listed")]
    [InlineData("a link whose file was deleted since")]
    [InlineData("a link in a loop of two")]
    [InlineData("a chain of links longer than the system follows")]
    public void TheDrawnChooserTakesNoFileThatIsNotThereWhenClicked(string entry)
    {
        using var folder = new TempFolder();
        string Named(string name) => Path.Combine(folder.Root, name);
        // Stays empty for the loop and the chain, which are already broken when the folder is
        // listed.
        Action change = () => { };
        switch (entry)
        {
            case "deleted since it was listed":
                File.WriteAllText(Named("a"), "");
                change = () => File.Delete(Named("a"));
                break;
            case "a folder since it was listed":
                File.WriteAllText(Named("a"), "");
                change = () =>
                {
                    File.Delete(Named("a"));
                    Directory.CreateDirectory(Named("a"));
                };
                break;
            case "a link whose file was deleted since":
                File.WriteAllText(Named("b"), "");
                File.CreateSymbolicLink(Named("a"), Named("b"));
                change = () => File.Delete(Named("b"));
                break;
            case "a link in a loop of two":
                File.CreateSymbolicLink(Named("a"), Named("b"));
                File.CreateSymbolicLink(Named("b"), Named("a"));
                break;
            case "a chain of links longer than the system follows":
                File.WriteAllText(Named("z"), "");
                File.CreateSymbolicLink(Named("a99"), Named("z"));
                // Together with a99 this makes a hundred links, from a00 through to the real file
                // z. The two-digit names keep a00 first in the list, where row 1 is clicked.
                for (int link = 98; link >= 0; link--)
                    File.CreateSymbolicLink(Named($"a{link:00}"), Named($"a{link + 1:00}"));
                break;
        }
        FileControllor.Dialogs = new DrawnFileDialogs();

        FileControllor.SelectFile("Map", answers.Add, folder.Root);
        // The chooser has to list the folder before the change is made, or it would show the new
        // state and the click would not meet a stale row.
        world.Step(2);
        change();
        Click(FileChooser.Row(1));

        Assert.Empty(answers);
        // The refused click leaves the chooser open, so the player can still pick something else
        // or cancel.
        Assert.Single(Scene.FindAll<FileChooser>());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void WindowsIsAskedForOneFileAndItsPathGetsForwardSlashes()
    {
        OpenFileName request = WindowsFileDialogs.FileRequest("Map", null);
        // The structure holds pointers, so its size depends on whether the process is 64-bit or
        // 32-bit.
        Assert.Equal((Environment.Is64BitProcess ? 152 : 88, 0x81808), (request.structSize, request.flags));

        // Answering returns the backslashes untouched, which shows that FileControllor itself
        // turns them into forward slashes, for files and folders alike. It answers inside the
        // call, so no world step is needed.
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

        // The key is held for five steps and must still give a single click; a short cut that
        // looked at the key's state instead of the press would click repeatedly.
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

        // The empty string is the cancelled folder dialog. Its place between the two clicks shows
        // that neither the press on the disabled button nor the one under the chooser got through.
        Assert.Equal(["clicked", "", "clicked"], answers);
    }

    private void Click(Rect area)
    {
        // Rect counts y downwards from the top and the input queue counts it upwards, hence the
        // flip. The steps after it let the queued click take effect before the test looks at the
        // result.
        Input.Queue.Click(new Vector2(area.Center.X, Screen.Height - area.Center.Y));
        world.Step(3);
    }

    private sealed class Answering(string path) : IFileDialogs
    {
        public void ChooseFile(string title, string? startFolder, Action<string?> answer) => answer(path);

        public void ChooseFolder(string title, Action<string?> answer) => answer(path);
    }
}
