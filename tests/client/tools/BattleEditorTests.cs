/*
 * Drives the battle editor, the cheat panel's choice of profile and the model preview through a
 * running test client, and checks what the screen shows against what is saved as CSV. Tests of the
 * editor page alone begin with Open, which boots a game without a menu, may save a profile first,
 * and then builds the page; the others start the sample game or a bare script and go to their
 * screen from there. Clicks and queued input take effect as the client steps its frames, so steps
 * stand between an act and its check. The board, the saved profiles and the scene are reached
 * through statics, so a client has to be running before they are read.
 */
using System.Numerics;
using data;
using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;
using static Lanes.Client.Tests.EditorHands;

namespace Lanes.Client.Tests;

public sealed class BattleEditorTests
{
    private const string Buildings = Page + "buildings/list";
    private const string Search = Page + "buildings/search";
    private const string Profiles = Page + "profiles/list";
    private const string NotSaved = Page + "profiles/not_saved";
    /// <summary>
    /// One saved row: seven commas, so eight cells. The board uses only the first seven, so a slot
    /// is row * 7 + column, and a saved board has five such rows. Slot 8 is row 1, column 1; slot
    /// 17 is row 2, column 3; slot 34 is row 4, column 6, the last one.
    /// </summary>
    private const string EmptyRow = ",,,,,,,\n";

    // The editor without the sample game's menu, but with its texts.
    private const string WithTexts = "GetString = require('Framework/Texts').get";

    [Fact]
    public void ABoardIsBuiltSavedAndFoundAgainAfterARestart()
    {
        // Declared outside the first client's block so that the folder outlives both clients: the
        // second one can find the profile only because it opens on the same folder.
        using var data = new TempFolder();
        using (TestClient client = Open(data.Root))
        {
            client.Place("Ogre", 0);
            client.Place("Archer", 1);
            // Emptying the search first makes sure that 100011 is among the listed rows, whatever
            // stood in the field.
            client.Type(Search, "");
            client.ClickItem(Buildings, "100011");
            client.Click(Slot(34));
            // Nothing is held by now, so this click on the Archer's cell takes him off the board:
            // slot 1 is empty in the file and reads "-" after the restart.
            client.Click(Slot(1));
            client.Click(Page + "profiles/save");
            Assert.Equal(["default-profile"], Shown(Profiles));
        }

        string file = Path.Combine(data.Root, "Res/BattleEditorProfiles/default.csv");
        // The Ogre (100070) is at slot 0, the first cell of the first row. The Man-at-Arms
        // (100011) is at slot 34 = 4 * 7 + 6, so six commas come before him in the fifth row.
        Assert.Equal($"100070,,,,,,,\n{EmptyRow}{EmptyRow}{EmptyRow},,,,,,100011,\n", File.ReadAllText(file));
        using TestClient again = Open(data.Root);
        Assert.Equal(["Ogre", "-", "Man-at-Arms"], Captions(0, 1, 34));
        Assert.Equal("head_100070", At<Image>(Slot(0) + "/head").Sprite?.Name);

        again.Click(Page + "camp/clear");
        // DumpCSV gives one string, checked letter by letter: only commas and line breaks may be
        // left, so a single digit of a forgotten building fails.
        Assert.All(DataCheckerboard.Instance.DumpCSV(), letter => Assert.Contains(letter, EmptyRow));
        // Clearing the board leaves the saved profile alone, so choosing it again brings the Ogre
        // back.
        again.ClickItem(Profiles, "default");
        Assert.Equal(["Ogre"], Captions(0));
        // The "close" part of a profile's row deletes the profile, its file as well as its row.
        again.ClickItem(Profiles, "default", "close");
        Assert.False(File.Exists(file));
        Assert.Empty(Shown(Profiles));
    }

    [Fact]
    public void ASearchIsExactInCaseAndOnlyOneBuildingIsHeld()
    {
        using TestClient client = Open();
        Assert.Contains("100500-Storm Knight-hero", Shown(Buildings));
        Assert.DoesNotContain(Shown(Buildings), caption => caption.Contains("Wolf") || caption.Contains("God"));

        // The spaces around the word are not part of what is sought: both names match, and the
        // mark encloses "Arch" alone.
        client.Type(Search, " Arch ");
        Assert.Equal(
            ["100020-<color=magenta>Arch</color>er", "100042-<color=magenta>Arch</color>mage"],
            Shown(Buildings)
        );
        // Another case finds nothing, and neither do the right letters in the wrong order, so the
        // match is neither loose in case nor approximate.
        foreach (string sought in new[] { "arch", "ARCH", "oger" })
        {
            client.Type(Search, sought);
            Assert.Empty(Shown(Buildings));
        }
        // A search without a hit offers no row to pick, so nothing may end up in the hand.
        client.Pick(Search, "wARLORD");
        Assert.Empty(Scene.FindAll<Draggable>());
        client.Pick(Search, " Warlord ");
        Assert.Equal(["100072-Ogre <color=magenta>Warlord</color>"], Shown(Buildings));
        Assert.Single(Scene.FindAll<Draggable>());
        // The list still shows only the Warlord, so the Archer's row cannot be clicked; its
        // handler is called instead. The Archer must replace the held Warlord rather than join
        // him.
        At<BattleEditorManager>("Editor").OnListItemClk("100020");
        client.Step();
        Assert.Equal("Archer", Assert.Single(Scene.FindAll<Draggable>()).GetComponentInChildren<Text>()?.Content);

        client.Click(Page + "ribbon");
        // A click on the page beside the board lets go of the held building without placing it.
        // The ids used here begin with 1, so a dump without that digit shows that none of them
        // reached a cell.
        Assert.Empty(Scene.FindAll<Draggable>());
        Assert.DoesNotContain("1", DataCheckerboard.Instance.DumpCSV());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void ABuildingPickedFromTheListLeavesTheSearchFieldAndTheOtherBuildingsInView(int picked)
    {
        using TestClient client = Open();
        // The rows are taken before the click, so that the picked one can be told from the others
        // afterwards.
        BattleEditorListItem[] items = At<BattleEditorList>(Buildings).GetItems().ToArray();
        client.Click(ScreenRect(items[picked].Transform).Center);
        client.Step(2);

        Rect tag = ScreenRect(Assert.Single(Scene.FindAll<Draggable>()).Transform.Find("tag")!);
        Rect search = ScreenRect(SceneObject.Find(Search)!.Transform);
        Assert.False(tag.Overlaps(search), $"The picked building's tag ({tag}) covers the search field ({search}).");
        // The picked row itself may be covered, since the tag appears at the pointer; rows that
        // are not valid show no building and do not count.
        foreach (BattleEditorListItem other in items.Where(item => item != items[picked] && item.isValid()))
        {
            Rect row = ScreenRect(other.Transform);
            Assert.False(tag.Overlaps(row), $"The picked building's tag ({tag}) covers {other.UnitId} ({row}).");
        }
    }

    private static Rect ScreenRect(Transform transform) => CommonFunction.ScreenRectOf((RectTransform)transform);

    // A press on a tool list's track beside its handle fetches the handle there, as the interface's other bars do, and the
    // list follows it: near the bottom of the track, the list goes to its end.
    [Fact]
    public void APressOnAToolListsTrackBesideTheHandleScrollsTheListThere()
    {
        using TestClient client = Open();
        var list = At<ScrollView>(Buildings);
        var bar = At<ScrollBar>(Buildings + "/bar");
        Rect handle = ScreenRect(bar.Handle!);
        Rect track = ScreenRect(bar.Transform);
        // A normalized position of 1 is the top of the list and 0 its end. Screen Y grows upwards,
        // so a handle at the top has the greater Y.
        Assert.Equal(1, list.NormalizedPosition.Y, 0.01f);
        Assert.True(handle.Y > track.Y + track.Height / 2, $"The handle ({handle}) starts low on its track ({track}).");

        // A twentieth of the track's height above its bottom: far from the handle, which the check
        // above found in the upper half.
        client.Click(new Vector2(track.Center.X, track.Y + track.Height / 20));
        client.Step(2);

        Assert.Equal(0, list.NormalizedPosition.Y, 0.01f);
        Assert.Equal(0, bar.Value, 0.01f);
    }

    [Fact]
    public void TheBoardsCellsLightUpUnderThePointerAsItsButtonsDo()
    {
        using TestClient client = Open();
        foreach (string cell in new[] { Slot(0), Slot(16), Page + "start" })
        {
            Input.Queue.MoveMouse(TestClient.ScreenPointOf(cell));
            client.Step(2);
            // A missing hover object gives null, which fails here just as an inactive one does;
            // the cell's path is the message.
            Assert.True(SceneObject.Find(cell + "/hover")?.ActiveSelf, cell);
        }
        // The pointer has moved on to the start button by now, so the first cell must have gone
        // dark again.
        Assert.Null(SceneObject.Find(Slot(0) + "/hover"));

        // A dark cell stands for no place.
        Input.Queue.MoveMouse(TestClient.ScreenPointOf(Slot(8)));
        client.Step(2);
        Assert.Null(SceneObject.Find(Slot(8) + "/hover"));
    }

    // A dark cell stands for no place: what it holds is kept and shown, and the battle builds nothing for it.
    [Fact]
    public void ADarkCellTakesABuildingLikeAnyOther()
    {
        using TestClient client = Open();
        client.Place("Footman", 8);
        client.Place("Ogre", 17);
        client.Click(Page + "profiles/save");

        Assert.Equal(["Footman", "Ogre"], Captions(8, 17));
        Assert.Empty(Scene.FindAll<Draggable>());
        // Slot 8 puts the Footman second in the second row, and slot 17 puts the Ogre fourth in
        // the third.
        Assert.Equal($"{EmptyRow},100010,,,,,,\n,,,100070,,,,\n{EmptyRow}{EmptyRow}", LocalFileManager.Load("default"));
    }

    // The developer who pressed over a cell and went to another window never let the building go there.
    [Fact]
    public void ABuildingHeldOverACellWhenTheWindowLosesTheFocusStaysHeld()
    {
        using TestClient client = Open();
        client.Pick(Page + "buildings/search", "Footman");
        Input.Queue.MoveMouse(TestClient.ScreenPointOf(Slot(7)));
        client.Step(2);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();

        // The focus goes while the button is down. The release is queued before the focus returns,
        // so the press and the release never make up a click on the cell.
        World.NotifyFocus(false);
        client.Step();
        Input.Queue.SetButton(MouseButton.Left, down: false);
        World.NotifyFocus(true);
        client.Step(3);

        Assert.Equal(["-"], Captions(7));
        Assert.Single(Scene.FindAll<Draggable>());
        // An ordinary click then places the building, which shows that it was still held and could
        // still be used.
        client.Click(Slot(7));
        Assert.Equal(["Footman"], Captions(7));
    }

    [Fact]
    public void AProfilesBuildingOnADarkCellIsShownAndKept()
    {
        // Slots 0, 8 and 17, the last two being dark cells. Saving must give the same three rows
        // back and fill the board up to five with empty ones.
        const string Profile = "100070,,,,,,,\n,100070,,,,,,\n,,,100010,,,,\n";
        using TestClient client = Open(profile: Profile);
        Assert.Equal(["Ogre", "Ogre", "Footman"], Captions(0, 8, 17));

        client.Click(Page + "profiles/save");
        Assert.Equal($"{Profile}{EmptyRow}{EmptyRow}", LocalFileManager.Load("default"));
    }

    [Fact]
    public void EveryListedBuildingHasAPicture()
    {
        using TestClient client = TestClient.StartBare();
        // The missing pictures are gathered first, so that one failure names them all.
        string[] missing =
        [
            .. BuildingRows
                .Placeable.Select(building => "head_" + building.UnitId)
                .Where(picture => AssetManager.Instance.LoadSprite(AssetPackage.UI, picture) is null),
        ];
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("100010,,,,,,,\r\n100020,,,,,,\r\n,100030,,,,,,\r\n")]
    [InlineData("100010\n100020\n,100030")]
    public void AProfileOfAnotherShapeKeepsItsRowsAndColumns(string profile)
    {
        using TestClient client = Open(profile: profile);

        // Each line starts a new row however many cells the one before it had: slots 0, 7 and 14 +
        // 1 = 15. Slot 13 is the last cell of the second row; in the first profile only that
        // line's carriage return falls there, and it must read as empty rather than as an unknown
        // building.
        Assert.Equal(["Footman", "Archer", "-", "Shieldbearer"], Captions(0, 7, 13, 15));
        client.Click(Page + "profiles/save");
        Assert.Equal(
            $"100010,,,,,,,\n100020,,,,,,,\n,100030,,,,,,\n{EmptyRow}{EmptyRow}",
            LocalFileManager.Load("default")
        );
    }

    [Fact]
    public void AnUnknownBuildingIsKeptAndAFailedSaveStartsNoBattle()
    {
        using TestClient client = Open(profile: "404,\n", allowed: "404").AllowError("was not saved");
        // The cell shows "unknown" for an id without a building, but the board keeps the id
        // itself, so that saving does not lose it.
        Assert.Equal(["unknown"], Captions(0));
        Assert.Equal("404", DataCheckerboard.Instance[0]);

        // A name that leads out of the profiles' folder makes the save fail. Start saves before it
        // opens the battle, so the missing cheat panel shows that it stopped there.
        client.Type(Page + "profiles/name", "../board");
        client.Click(Page + "start");

        Assert.Contains(client.Errors, error => error.Contains("was not saved"));
        Assert.Null(SceneObject.Find("cheat_panel"));

        // The screen says why nothing happened, until a save succeeds.
        string notSaved = client.Eval<string>("require('Framework/Texts').get('tool_not_saved')");
        Assert.True(SceneObject.Find(NotSaved)?.ActiveInHierarchy);
        Assert.Equal(notSaved, TextAt(NotSaved));
        client.Type(Page + "profiles/name", "board");
        client.Click(Page + "profiles/save");
        // Looked up through its parent, since the message must still exist and only be switched
        // off.
        Assert.False(SceneObject.Find(Page + "profiles")!.Transform.Find("not_saved")!.SceneObject.ActiveSelf);
        // The first eleven characters are the first row: three digits, seven commas and a line
        // break.
        Assert.Equal("404,,,,,,,\n", LocalFileManager.Load("board")?[..11]);
    }

    [Fact]
    public void AProfilesNameIsShownAsTypedAndSoIsItsSearchedPart()
    {
        const string Typed = "<size=90><color=#ff0000>big";
        using TestClient client = Open();
        client.Type(Page + "profiles/name", Typed);
        client.Click(Page + "profiles/save");

        BattleEditorListItem item = At<BattleEditorList>(Profiles)
            .GetItems()
            .Single(row => row.GetName().StartsWith('<'));
        // The typed tags must come out as plain characters. The row's own markup is read, so the
        // comparison is made on the characters displayed, not on the raw content.
        Assert.Equal(item.GetName(), TextOnScreen.Displayed(item.txtName));
        // The marked stretch lies inside the typed "<size=90>", where the row's own tags have to
        // split it without bringing it to life as a tag.
        item.hilite(1, 4);
        Assert.Equal(item.GetName(), TextOnScreen.Displayed(item.txtName));
    }

    [Theory]
    [InlineData("a long profile name that runs on and on past the end of its box")]
    [InlineData("<size=60>big")]
    public void TheCheatPanelShowsTheProfileAsNamedWithinItsChoice(string name)
    {
        using TestClient client = TestClient.Start();
        client.OpenEditor();
        client.Type(Page + "profiles/name", name);
        client.StartSandbox();

        Text caption = At<Text>(Cheats + "profile/names/label");
        Assert.Equal(name, TextOnScreen.Displayed(caption));
        TextOnScreen.AssertInsideItsBox(caption, "The chosen profile");

        // And so does its row in the open list, which cuts off at the list's edge what runs past it.
        client.Click(Cheats + "profile/names");
        client.Step(2);
        // The rows' texts are named "Label" and the caption's "label"; the case keeps the caption,
        // which has the same content, out of the search.
        Text row = Scene.FindAll<Text>().Single(text => text.SceneObject.Name == "Label" && text.Content == name);
        Assert.Equal(name, TextOnScreen.Displayed(row));
    }

    [Fact]
    public void ThePreviewShowsEachClickedModelFromEitherSide()
    {
        using var client = TestClient.StartBare(
            "function Start() Client.Engine.LuaTools.LoadSceneAsync('ModelPreview') end"
        );
        client.StepUntil(() => SceneObject.Find("100012"));
        client.Run(0.5f);
        Transform view = Camera.Main!.Transform;
        Assert.Equal(new Vector3(-25, 22, -12), view.LocalPosition);
        Assert.Equal("100012|Champion", TextAt("100012/label"));

        Assert.Equal([true, false, false], Chosen("sides/left", "sides/right", "100012"));
        // Each click adds a model, so two clicks on one row leave two "footman" roots in the
        // scene, both at the scale of 1.25.
        client.Click("100012");
        client.Click("100012");
        client.Click("Preview/sides/right");
        Assert.Equal([false, true, true, false], Chosen("sides/left", "sides/right", "100012", "100010"));

        Assert.Equal(
            [new(1.25f), new(1.25f)],
            Scene.Active.Roots.Where(root => root.Name == "footman").Select(root => root.Transform.LocalScale)
        );
        // Changing sides mirrors the camera across the board: only X changes its sign, from -25 to
        // 25.
        Assert.Equal(new Vector3(25, 22, -12), view.LocalPosition);
        // The button of the side in view cannot be pressed; the other one can.
        Assert.True(At<Button>("sides/left").Interactable && !At<Button>("sides/right").Interactable);
    }

    [Fact]
    public void ThePreviewFramesEveryModelWholeFromEitherSide()
    {
        using var client = TestClient.StartBare(
            "function Start() Client.Engine.LuaTools.LoadSceneAsync('ModelPreview') end"
        );
        client.StepUntil(() => SceneObject.Find("100010"));
        var preview = Scene.FindAll<BattleSceneEditor>().Single();
        Camera view = Camera.Main!;
        var outside = new List<string>();
        foreach (DataEntry_building_cfg row in BuildingRows.All)
        {
            // The handler goes by the name of the object it is given, so an object named after the
            // key does for a row, and the list need not be scrolled to it.
            preview.OnClickItem(new SceneObject(row.KEY));
            // The model is the newest root, as the object that stands for the row was created
            // before the handler ran.
            SceneObject model = Scene.Active.Roots.Last();
            foreach (bool isLeft in new[] { true, false })
            {
                preview.ChangeBuildGroup(isLeft);
                client.Step();
                Vector3[] seen = [.. PointsOf(model).Select(view.WorldToViewport)];
                // Viewport coordinates run from 0 to 1 across the picture. A building without any
                // surface has no points and is passed over.
                if (seen.Length > 0 && !seen.All(point => point is { X: >= 0 and <= 1, Y: >= 0 and <= 1 }))
                    outside.Add($"{row.KEY} from the {(isLeft ? "left" : "right")}");
            }
            // Removed at once, so that the models do not pile up in the scene as the loop goes
            // through the rows.
            model.DestroyNow();
        }
        Assert.Empty(outside);
    }

    // Where the surfaces of a model are, in the pose that it stands in.
    private static IEnumerable<Vector3> PointsOf(SceneObject model)
    {
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            Mesh? mesh = renderer.Mesh;
            // A skinned mesh holds its vertices unposed, so the current pose is baked into a fresh
            // mesh, which leaves the shared one unchanged.
            if (renderer is SkinnedMeshRenderer skinned)
                skinned.BakeInto(mesh = new Mesh());
            if (mesh is null)
                continue;
            // Baked and rigid vertices alike are in the renderer's own space and need its matrix
            // to reach the world.
            Matrix4x4 toWorld = renderer.Transform.LocalToWorld;
            foreach (Vertex vertex in mesh.Vertices.ToArray())
                yield return Vector3.Transform(vertex.Position, toWorld);
        }
    }

    // Key, bar and name, for every row and kind: a hero is not marked as the editor's list marks it.
    [Fact]
    public void TheModelsListCaptionsEachBuildingWithItsKeyABarAndItsName()
    {
        using TestClient client = TestClient.Start();
        client.OpenEditor();
        client.Click(Page + "models");
        client.StepUntil(() => SceneObject.Find("100010"));

        // The wheel scrolls what is under the pointer, so the pointer goes over the list first.
        Input.Queue.MoveMouse(TestClient.ScreenPointOf("100010"));
        // The condition also does the work: each time it is asked, it turns the wheel one notch
        // further, until the hero's row comes into the list.
        client.StepUntil(() =>
        {
            Input.Queue.Scroll(new Vector2(0, -1));
            return SceneObject.Find("100500");
        });
        client.Step(2);
        string[] shown =
        [
            .. Scene
                .FindAll<ScrollItem>()
                .Where(item => item.SceneObject.ActiveInHierarchy)
                .Select(item => item.SceneObject.Name),
        ];
        // Makes sure that the hero is among the rows compared below, and that there are rows at
        // all.
        Assert.Contains("100500", shown);
        // Written out in full because a hero is the case that differs: the editor's list shows
        // "100500-Storm Knight-hero".
        Assert.Equal("100500|Storm Knight", TextAt("100500/label"));
        Assert.All(
            shown,
            id => Assert.Equal($"{id}|{BuildingRows.NameOf(BuildingRows.Find(id))}", TextAt(id + "/label"))
        );
    }

    // The models list places a row a frame, both when it opens and when it is scrolled past the rows that it holds.
    // Notches turned as it fills, or several in a frame, scroll it as far as the same notches turned a frame apart over
    // the full list, rather than spring back as from a list too short to scroll and glide on back from there.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(5, 3)]
    [InlineData(null, 3)]
    public void NotchesOfTheWheelScrollTheModelsListAsFarWhenTheyCome(int? framesAfterTheFirstRow, int notchesAFrame)
    {
        // An empty script: each measurement loads the preview itself, so both run in one client on
        // a freshly opened list.
        using var client = TestClient.StartBare("function Start() end");
        (float unscrolled, float full) = RowAfterThreeNotches(client, framesAfterTheFirstRow: null, notchesAFrame: 1);
        (_, float turned) = RowAfterThreeNotches(client, framesAfterTheFirstRow, notchesAFrame);

        // Without this, a list that did not scroll at all would pass the comparison below, both
        // positions being the same.
        Assert.True(full > unscrolled + 100, $"Three notches took a row from {unscrolled} to {full} only.");
        Assert.Equal(full, turned, 1f);
    }

    // Where a row of the models list, opened afresh, stands on the screen before and after three notches of the wheel
    // over the list, turned from the given frame after its first row came, or once it has come to rest.
    private static (float Before, float After) RowAfterThreeNotches(
        TestClient client,
        int? framesAfterTheFirstRow,
        int notchesAFrame
    )
    {
        const string Row = "100050";
        // The scene loads over several frames, in which the old list can still be found.
        // Remembering it keeps the second measurement from being taken on the list of the first.
        LoopScrollView? earlier = SceneObject.Find("Preview/buildings/list")?.GetComponent<LoopScrollView>();
        client.Lua("Client.Engine.LuaTools.LoadSceneAsync('ModelPreview')");
        client.StepUntil(() =>
            SceneObject.Find("Preview/buildings/list")?.GetComponent<LoopScrollView>() is { } list
            && list != earlier
            && list.GetVisiableEndIndex() > 0
        );
        if (framesAfterTheFirstRow is { } frames)
            client.Step(frames);
        else
            client.Run(1);
        // A few frames after the first row, this one may not have been placed yet. NaN stands for
        // that; the caller uses the position before scrolling only from the measurement at rest.
        float before = SceneObject.Find(Row) is null ? float.NaN : TestClient.ScreenPointOf(Row).Y;

        Input.Queue.MoveMouse(TestClient.ScreenPointOf("Preview/buildings/list/view"));
        // Three notches in all: one a frame gives three turns of -1, three a frame a single turn
        // of -3. The count must divide three, or more would be turned.
        for (int turned = 0; turned < 3; turned += notchesAFrame)
        {
            Input.Queue.Scroll(new Vector2(0, -notchesAFrame));
            client.Step();
        }
        // Lets the list glide to rest, so that the end position does not depend on when the
        // notches came.
        client.Run(1.5f);
        return (before, TestClient.ScreenPointOf(Row).Y);
    }

    /// <summary>
    /// Opens the editor's page alone. An error that the profile is expected to raise has to be
    /// allowed before the page is built, and the profile saved before then too, because the page
    /// loads "default" as it opens.
    /// </summary>
    private static TestClient Open(string? dataFolder = null, string? profile = null, string? allowed = null)
    {
        TestClient client = new TestClient(new TestContent().WithMain(WithTexts), dataFolder).Boot();
        if (allowed is not null)
            client.AllowError(allowed);
        LocalFileManager.GetNames();
        if (profile is not null)
            LocalFileManager.Save("default", profile);

        new SceneObject().AddComponent<BattleEditor>().BuildingEditor();
        client.Step(3);
        return client;
    }

    // Which of the side buttons and rows of the model preview are marked as chosen.
    private static bool[] Chosen(params string[] paths) =>
        [.. paths.Select(path => SceneObject.Find(path + "/chosen")?.ActiveInHierarchy == true)];

    /// <summary>
    /// Gives the names in the order of the slots asked for: "-" for an empty cell, "unknown" for an
    /// id without a building.
    /// </summary>
    private static IEnumerable<string> Captions(params int[] slots) =>
        slots.Select(slot => TextAt(Slot(slot) + "/name"));
}
