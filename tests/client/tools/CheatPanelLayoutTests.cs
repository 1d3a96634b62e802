using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.EditorHands;
using Vector2 = System.Numerics.Vector2;

namespace Lanes.Client.Tests;

/// <summary>Where the cheat panel stands in the sandbox, among the pieces of the battle's interface.</summary>
public sealed class CheatPanelLayoutTests : IDisposable
{
    private const string TipPath = "hud_panel/tips/tip";

    // Everything that has a tip, at the top of the screen and in the tray.
    private static readonly string[] Tipped =
    [
        "camp",
        "front",
        "overview/clock/round",
        "gold",
        "power",
        "ascend",
        "sciences",
        "card1",
        "card7",
        "refresh",
        "spell1",
        "spell2",
        "spell3",
    ];

    private readonly TestClient client = TestClient.Start();

    public CheatPanelLayoutTests()
    {
        client.OpenEditor();
        client.Place("Footman", 28);
        client.StartSandbox();
    }

    public void Dispose() => client.Dispose();

    // A tip stands beside the panel while it still reaches over what it explains; further off, the panel makes way.
    [Fact]
    public void The_cheat_panel_covers_neither_the_hint_nor_the_banner_nor_any_tip_which_stays_by_its_button()
    {
        (string Name, Box Box)[] panel = [("body", BoxOf("cheat_panel/body")), ("fold", BoxOf("cheat_panel/fold"))];
        CanvasGroup cheats = SceneObject.Find("cheat_panel")!.GetComponent<CanvasGroup>()!;
        var faults = new List<string>();
        void Check(string what, Box box)
        {
            foreach ((string part, Box shape) in panel)
                if (cheats.Alpha > 0 && shape.Overlaps(box))
                    faults.Add($"the panel's {part} {shape} covers {what} {box}");
        }

        // Over the field, where nothing has a tip.
        Input.Queue.MoveMouse(new Vector2(300, 400));
        client.Step(3);
        Assert.True(SceneObject.Find("hud_panel/tray/hint") is { ActiveSelf: true }, "no hint is shown");
        Check("the hint", BoxOf("hud_panel/tray/hint"));
        Check("the banner", BoxOf("hud_panel/banner"));
        foreach (string tipped in Tipped)
        {
            Input.Queue.MoveMouse(TestClient.ScreenPointOf(tipped));
            client.Step(3);
            Assert.True(SceneObject.Find(TipPath) is { ActiveSelf: true }, $"{tipped} shows no tip");
            Box tip = BoxOf(TipPath);
            Check($"the tip of {tipped}", tip);
            float middle = TestClient.ScreenPointOf(tipped).X;
            if (middle < tip.Low.X || middle > tip.High.X)
                faults.Add($"the tip of {tipped} {tip} stands away from it, at {middle:0}");
        }
        Input.Queue.MoveMouse(new Vector2(300, 400));
        client.Step(3);
        Assert.True(cheats.Alpha > 0, "the panel did not come back when the tip went");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Fact]
    public void A_refusal_lifted_over_a_tip_stands_beside_the_panel()
    {
        // Before the first round Redraw is refused, and the refusal stands above the tip of what the mouse rests on.
        client.Click("refresh");
        Input.Queue.MoveMouse(TestClient.ScreenPointOf("spell3"));
        client.Step(3);

        Assert.Equal("Not before round 1.", TextAt("hud_panel/refusal/label"));
        Box refusal = BoxOf("hud_panel/refusal");
        Assert.True(refusal.Low.Y > BoxOf(TipPath).High.Y, $"the refusal {refusal} is not above the tip");
        Assert.False(refusal.Overlaps(BoxOf("cheat_panel/body")), $"the refusal {refusal} lies under the panel");
    }

    [Fact]
    public void A_tip_that_rests_on_front_when_a_round_begins_hangs_below_its_banner_and_clear_of_the_panel()
    {
        CanvasGroup banner = SceneObject.Find("hud_panel/banner")!.GetComponent<CanvasGroup>()!;
        // The battle's opening announcement goes first.
        client.StepUntil(() => banner.Alpha == 0);
        Input.Queue.MoveMouse(TestClient.ScreenPointOf("front"));
        client.Step(3);
        Box before = BoxOf(TipPath);
        client.StepUntil(() => banner.Alpha > 0.5f);
        client.Step(2);

        Box tip = BoxOf(TipPath);
        Assert.False(
            tip.Overlaps(BoxOf("hud_panel/banner")),
            $"the tip {tip} lies over the banner {BoxOf("hud_panel/banner")}"
        );
        bool panelShown = SceneObject.Find("cheat_panel")!.GetComponent<CanvasGroup>()!.Alpha > 0;
        Assert.False(panelShown && tip.Overlaps(BoxOf("cheat_panel/body")), $"the tip {tip} lies under the panel");
        Assert.True(tip.High.Y < before.High.Y, $"the tip {tip} stayed where it was, {before}");
    }

    private static Box BoxOf(string path)
    {
        var rect = (RectTransform)SceneObject.Find(path)!.Transform;
        // A canvas without a camera of its own lies on the screen as it is.
        Camera? camera = rect.GetComponentInParent<Canvas>()!.ViewCamera;
        Vector2 OnScreen(int corner) =>
            (camera?.WorldToScreen(rect.WorldCorner(corner)) ?? rect.WorldCorner(corner)).XY;
        return new(OnScreen(0), OnScreen(2));
    }

    private readonly record struct Box(Vector2 Low, Vector2 High)
    {
        public bool Overlaps(Box other) =>
            Low.X < other.High.X && other.Low.X < High.X && Low.Y < other.High.Y && other.Low.Y < High.Y;

        public override string ToString() => $"({Low.X:0}, {Low.Y:0}) to ({High.X:0}, {High.Y:0})";
    }
}
