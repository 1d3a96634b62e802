/*
 * Opens the drawn file chooser over a running battle and checks that key presses and typed text
 * stop at it, then reach the battle again once it has closed. Each test enters a skirmish through
 * GameTest, opens the chooser with SelectFile, sends keys through the client or the input queue,
 * and reads the outcome from the scene.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>The game's own file chooser over a battle keeps the keyboard, as the system's dialogs do.</summary>
public class FileChooserKeyTests : GameTest
{
    private static int LitPlaces =>
        Scene.FindAll<Animator>().Count(animator => animator.Name == "place_mark" && animator.IsActiveAndEnabled);

    private static bool GridShown => BattleField.Instance!.SceneObject.GetComponent<BattleFieldMesh>() is not null;

    [Fact]
    public void TheKeysPressedWhileTheChooserIsOpenDoNothingInTheBattleUnderIt()
    {
        Enter("skirmish");
        var answers = new List<string>();
        FileControllor.SelectFile("Map", answers.Add, Path.GetTempPath());
        client.Step(2);

        // The later steps of this class show that Digit1 lights places and F1 opens gm_panel when
        // no chooser is open, so finding neither here means the keys were held back.
        foreach (Key key in new[] { Key.Digit1, Key.F1, Key.F3 })
            client.Press(key);
        client.Run(0.5f);
        Assert.Equal((0, false, false), (LitPlaces, SceneObject.Find("gm_panel") is not null, GridShown));

        // Escape cancels the chooser, and only that.
        client.Press(Key.Escape);
        client.Run(0.5f);
        Assert.Empty(Scene.FindAll<FileChooser>());
        Assert.Empty(answers);
        Assert.Null(SceneObject.Find("pause_panel"));

        // The battle has its keys back.
        client.Press(Key.Escape);
        client.Run(0.5f);
        Assert.NotNull(SceneObject.Find("pause_panel"));
        // This press closes the pause panel again, so that Digit1 reaches the battle. The lit
        // places then prove that the earlier zero was the chooser's doing.
        client.Press(Key.Escape);
        client.Run(0.5f);
        client.Press(Key.Digit1);
        client.Run(0.5f);
        Assert.NotEqual(0, LitPlaces);
    }

    [Fact]
    public void AFieldThatHadTheKeyboardLetsItGoToTheChooserAndKeepsItsText()
    {
        Enter("skirmish");
        client.Press(Key.F1);
        client.Run(0.5f);
        client.Type("gm_panel/line/command", "gold");
        FileControllor.SelectFile("Map", _ => { }, Path.GetTempPath());
        client.Step(2);

        // The text goes to whatever holds the keyboard, not to a named field as with client.Type.
        // Had the command field kept it, its value would now be "gold 100".
        Input.Queue.Type(" 100");
        client.Step(2);
        client.Press(Key.Escape);
        client.Run(0.5f);

        Assert.Empty(Scene.FindAll<FileChooser>());
        Assert.Equal("gold", SceneObject.Find("gm_panel/line/command")!.GetComponent<InputField>()!.Value);
        Assert.Null(SceneObject.Find("pause_panel"));
    }
}
