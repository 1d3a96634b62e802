/*
 * Checks the order in which components receive their calls, from instantiating and scene loading
 * to failures, shutdown and destruction. Diarist and Pacer write each call as name.call into the
 * static list Calls. AssertCalls compares the whole list with the expected text and then empties
 * it, so an assertion covers what happened since the one before. Frames pass only when a test
 * steps the world, which shows what happens at once and what waits for a step.
 */
using System.Collections;
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class LifeCycleTests : IDisposable
{
    /// <summary>
    /// Static because templates and scenes create the components themselves, leaving no chance to
    /// hand them a list. It outlives a test, so the constructor clears it.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly HeadlessWorld _world = new();

    public LifeCycleTests()
    {
        // Lets the Diarist key in the JSON texts find the component class nested here.
        TypeCatalog.Register(typeof(LifeCycleTests).Assembly);
        Calls.Clear();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CallsComeInOrderAcrossInstantiateDeactivateAndDestroy()
    {
        var template = Template.Parse(
            """{ "name": "a", "Diarist": {}, "children": [{ "name": "b", "Diarist": {} }] }"""
        );
        _world.Step();
        // A parsed template is no living object: even a step calls nothing on it.
        AssertCalls("");

        var copy = template.Instantiate();
        // Wake and enable run inside Instantiate, parent before child, and each object is enabled
        // before the next one wakes. Start waits for the step.
        AssertCalls("a.wake a.enable b.wake b.enable");
        _world.Step();
        AssertCalls("a.start b.start a.frame b.frame a.late b.late");

        copy.SetActive(false);
        _world.Step();
        // The step taken while the tree is off adds no frame or late call.
        AssertCalls("a.disable b.disable");
        copy.SetActive(true);
        AssertCalls("a.enable b.enable");

        var child = copy.Transform.GetChild(0).RequireComponent<Diarist>();
        // Destroy only marks the tree. The next step still runs its frame and late calls, then
        // disables all of it before destroying any. No second start shows up there either,
        // although the tree was switched off and on.
        copy.Destroy();
        Assert.True(child != null);
        _world.Step();
        AssertCalls("a.frame b.frame a.late b.late a.disable b.disable a.destroy b.destroy");
        // The variables still hold their references; the comparison with null turns true because
        // the objects are destroyed.
        Assert.True(child == null && copy == null);
        Assert.Empty(Scene.Active.Roots);
    }

    [Fact]
    public void ASceneLoadReplacesAllButTheKeptAndAnAdditiveOneReplacesNothing()
    {
        var json =
            """{ "children": [{ "name": "x", "Diarist": {} }, { "name": "off", "active": false, "Diarist": {} }] }"""u8;
        // Kept in no variable: creating the bundle is enough for the scene to be found by name
        // afterwards.
        _ = new Bundle(
            new("scenes", [], [new("Field.scene.json", json.ToArray(), [new("Field", nameof(SceneAsset))])])
        );
        Spawn("old");
        Spawn("kept").SceneObject.KeepAcrossScenes();
        // A failed load must leave the present scene alone, so the next assertion shows no disable
        // or destroy.
        Assert.Throws<AssetException>(() => Scene.Load("Nowhere"));
        AssertCalls("old.wake old.enable kept.wake kept.enable");

        var load = Scene.LoadLater("Field");
        Assert.False(load.IsDone);
        _world.Step();
        // The old scene is gone before the new one wakes, and x still gets its start and first
        // frame in the same step. The inactive object never wakes and so is missing from the list.
        AssertCalls("old.disable old.destroy x.wake x.enable kept.start x.start kept.frame x.frame kept.late x.late");
        Assert.Equal(["Field"], Scene.Loaded.Select(scene => scene.Name));

        var first = Scene.Active;
        // Unlike LoadLater this loads at once; unloaded before any step, the second x never
        // starts.
        Scene.Load("Field", additive: true).Unload();
        AssertCalls("x.wake x.enable x.disable x.destroy");
        Assert.Same(first, Scene.Active);
        Assert.NotNull(SceneObject.Find("/x"));
        Assert.Null(SceneObject.Find("off"));

        World.Shutdown();
        // Everyone hears of the quit before anything is disabled, and the kept object is destroyed
        // last.
        AssertCalls("x.quit kept.quit x.disable x.destroy kept.disable kept.destroy");
    }

    [Fact]
    public void FixedStepsKeepToScaledTimeAndTheAppsStateReachesEveryone()
    {
        // Two fixed steps fit into one frame at scale 1, none at 0 and one at 0.5. Frame calls
        // keep coming at any of these scales, and during a pause as well.
        FrameTime.FixedDelta = HeadlessWorld.FrameLength / 2;
        new SceneObject("p").AddComponent<Pacer>();
        _world.Step();
        AssertCalls("p.start p.fixed p.fixed p.frame");

        World.NotifyFocus(false);
        World.NotifyPause(true);
        FrameTime.Scale = 0;
        _world.Step();
        World.NotifyPause(false);
        World.NotifyFocus(true);
        AssertCalls("p.blur p.pause p.frame p.resume p.focus");

        FrameTime.Scale = 0.5f;
        _world.Step(2);
        AssertCalls("p.fixed p.frame p.fixed p.frame");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e9f)]
    public void AScaleThatWouldPileUpFixedStepsWithoutEndIsRefusedAndTheFramesGoOn(float scale)
    {
        new SceneObject("p").AddComponent<Pacer>();
        // A value other than the default, so that the check after the refusal proves the old scale
        // was kept.
        FrameTime.Scale = 2;

        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTime.Scale = scale);
        Assert.Equal(2, FrameTime.Scale);
        // Negative scales are not refused like the others but raised to 0.
        FrameTime.Scale = -1;
        Assert.Equal(0, FrameTime.Scale);
        FrameTime.Scale = FrameTime.MostScale;
        _world.Step();
        Assert.Equal(FrameTime.MostScale * HeadlessWorld.FrameLength, FrameTime.Now, 0.01f);
    }

    [Fact]
    public void AWakeFailureReachesTheCallerButAFrameFailureOnlyTheLog()
    {
        Assert.Throws<InvalidOperationException>(() => Spawn("fails-wake"));
        var template = Template.Parse(
            """{ "name": "fails-enable", "Diarist": {}, "children": [{ "name": "b", "Diarist": {} }] }"""
        );
        Assert.Throws<InvalidOperationException>(() => template.Instantiate());
        // The parent threw while being enabled, yet its child was enabled before the exception
        // reached the caller.
        Assert.Contains("b.enable", Calls);
        Assert.Empty(_world.Errors);

        Spawn("fails-frame");
        Spawn("c");
        _world.Step();
        // The second object comes after the failing one, so its frame call proves that the loop
        // went on.
        Assert.Contains("c.frame", Calls);
        Assert.Contains("fails-frame", Assert.Single(_world.Errors));
    }

    [Fact]
    public void AMessageReachesAPrivateMethodOfANamedActiveObject()
    {
        var receiver = Spawn("sdk");
        Calls.Clear();
        Assert.True(SceneObject.SendMessageTo("sdk", "Note", "hello"));
        // The method takes a string, so a number finds no match and the answer is false rather
        // than an exception.
        Assert.False(SceneObject.SendMessageTo("sdk", "Note", 7));
        receiver.SceneObject.SetActive(false);
        Assert.False(receiver.SceneObject.SendMessage("Note", "again"));
        AssertCalls("sdk.hello sdk.disable");
    }

    [Fact]
    public void ADyingTreeTakesWhatIsPutIntoItAndSparesWhatIsTakenOut()
    {
        var tree = new SceneObject();
        var (first, rescued, latecomer) = (Spawn("first"), Spawn("rescued"), Spawn("latecomer"));
        first.Transform.SetParent(tree.Transform);
        rescued.Transform.SetParent(tree.Transform);
        // Runs from OnDestroyed of the first child, while the tree is being torn down, so both
        // moves change the list of children under destruction.
        first.LastWill = () =>
        {
            rescued.Transform.SetParent(null);
            latecomer.Transform.SetParent(tree.Transform);
        };

        tree.DestroyNow();
        // Keeping an object already destroyed must not bring it back among the roots, which the
        // last assertion would show.
        tree.KeepAcrossScenes();

        Assert.Equal((true, true), (rescued.IsActiveAndEnabled, latecomer.IsDestroyed));
        Assert.Same(rescued.SceneObject, Assert.Single(Scene.AllRoots()));
    }

    [Fact]
    public void AThousandIdleObjectsAllocateNothingPerFrame()
    {
        // One wait shared by all thousand routines; a new one for each round would itself be an
        // allocation.
        var nap = Wait.Seconds(0.1f);
        for (var i = 0; i < 1000; i++)
        {
            var idler = new SceneObject().AddComponent<Idler>();
            idler.StartRoutine(Doze());
            idler.Repeat(0, 0.1f, static () => { });
        }
        // Lets starts, first waits and growing lists settle before the count begins.
        _world.Step(10);

        Allocations.StartFromNothing();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        IEnumerator Doze()
        {
            while (true)
                yield return nap;
        }
    }

    /// <summary>
    /// Adding the component wakes and enables it at once, so a failure in OnWake comes out of this
    /// call.
    /// </summary>
    private static Diarist Spawn(string name) => new SceneObject(name).AddComponent<Diarist>();

    private static void AssertCalls(string expected)
    {
        Assert.Equal(expected, string.Join(' ', Calls));
        Calls.Clear();
    }

    private sealed class Idler : Component
    {
        protected override void OnFrame() => Transform.Rotate(Vector3.UnitY);
    }

    /// <summary>
    /// Apart from Diarist because its fixed step, focus and pause calls would otherwise have to
    /// appear in the other tests' expected texts.
    /// </summary>
    private sealed class Pacer : Component
    {
        protected override void OnStart() => Note("start");

        protected override void OnFixedStep() => Note("fixed");

        protected override void OnFrame() => Note("frame");

        protected override void OnAppFocus(bool focused) => Note(focused ? "focus" : "blur");

        protected override void OnAppPause(bool paused) => Note(paused ? "pause" : "resume");

        private void Note(string call) => Calls.Add($"{Name}.{call}");
    }

    private sealed class Diarist : Component
    {
        public Action? LastWill { get; set; }

        protected override void OnWake() => Note("wake");

        protected override void OnEnabled() => Note("enable");

        protected override void OnStart() => Note("start");

        protected override void OnFrame() => Note("frame");

        protected override void OnLateFrame() => Note("late");

        protected override void OnDisabled() => Note("disable");

        protected override void OnDestroyed()
        {
            // Noted before the will runs, so calls that the will causes come later in the list.
            Note("destroy");
            LastWill?.Invoke();
        }

        protected override void OnAppQuit() => Note("quit");

        private void Note(string call)
        {
            // Recorded before the throw, so a failing call is listed too. The object's name
            // chooses where it fails: fails-frame throws in OnFrame and nowhere else.
            Calls.Add($"{Name}.{call}");
            if (Name == $"fails-{call}")
                throw new InvalidOperationException(Name);
        }
    }
}
