/*
 * Checks which objects the pointer reaches and which events they hear, in what order. Listener
 * puts an image on the canvas that writes its events to _heard, and Heard hands back that record
 * and empties it, so an assertion covers only what came since the last call. Hit tests ask the
 * raycasters directly through HitsAt, and debug buttons are counted by their return value.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

public class PointerTests : Stage
{
    private readonly List<string> _heard = [];

    private Image Listener(string name, float x, float size, Component? parent = null)
    {
        var image = Add<Image>(x, 0, size, size, parent);
        var trigger = image.SceneObject.AddComponent<EventTrigger>();
        foreach (
            string kind in "PointerEnter PointerExit PointerDown PointerUp PointerClick DragBegin Drag DragEnd Drop Select Deselect".Split(
                ' '
            )
        )
            (trigger.Events[kind] = new()).AddListener(_ => _heard.Add($"{name}.{kind.Replace("Pointer", "")}"));
        return image;
    }

    private string Heard()
    {
        string heard = string.Join(' ', _heard);
        _heard.Clear();
        return heard;
    }

    private SceneObject?[] HitsAt(float x, float y)
    {
        List<PointerHit> hits = [];
        Raycaster.RaycastAll(Pixel(x, y), hits);
        return [.. hits.Select(hit => hit.Object)];
    }

    [Fact]
    public void ClicksAndDragsArriveInOrder()
    {
        Listener("child", 0, 50, Listener("a", 0, 200));
        Listener("b", 300, 100);

        Click(0, 0);
        Assert.Equal("child.Enter a.Enter child.Select child.Down child.Up child.Click", Heard());

        // 80 lies outside the child, which ends at 25, but inside its parent, so only the child
        // hears an exit. The 3 units moved next are too few to begin a drag.
        Press(80, 0);
        MoveTo(83, 0);
        Assert.Equal("child.Exit child.Deselect a.Select a.Down", Heard());

        MoveTo(300, 0);
        Release();
        // The drag stays with a, where the press began, while b under the pointer gets the drop.
        // No click comes of it, and DragEnd is last.
        Assert.Equal("a.Exit b.Enter a.DragBegin a.Drag a.Up b.Drop a.DragEnd", Heard());
    }

    [Fact]
    public void FingersActOnTheirOwn()
    {
        Listener("a", 0, 100);
        Listener("b", 300, 100);
        Input.Queue.SetTouch(0, Pixel(0, 0), true);
        Input.Queue.SetTouch(1, Pixel(300, 0), true);
        World.Step();
        Heard();

        Input.Queue.SetTouch(0, Pixel(0, 0), false);
        World.Step();
        Assert.Equal("a.Up a.Click a.Exit", Heard());
    }

    [Fact]
    public void APressEndsWhenAListenerThrowsOrTheWindowLosesFocus()
    {
        Listener("a", 0, 100)
            .RequireComponent<EventTrigger>()
            .Events["PointerUp"]
            .AddListener(_ => throw new InvalidOperationException());
        Press(0, 0);
        MoveTo(20, 0);
        Heard();

        // Losing focus and letting go end the press only once between them, with a single Up. The
        // listener's exception lands in World.Errors and does not keep DragEnd from being sent.
        Runtime.World.NotifyFocus(false);
        Release();
        Assert.Equal("a.Up a.DragEnd", Heard());
        Assert.Single(World.Errors);
        World.Errors.Clear();
    }

    [Fact]
    public void HitsAreOneListOfGraphicsAndCollidersFromTheTopDown()
    {
        var scene = new SceneObject("3D", typeof(Camera), typeof(ColliderRaycaster));
        SceneObject[] boxes = [new("near", typeof(BoxCollider)), new("far", typeof(BoxCollider))];
        (boxes[0].Transform.Position, boxes[1].Transform.Position) = (new(0, 0, 5), new(0, 0, 9));

        var panel = Add<Canvas>(0, 0, 100, 100);
        (panel.OverrideSorting, panel.SortingOrder) = (true, 1);
        var (lifted, first, second) = (
            Add<Image>(0, 0, 50, 50, panel),
            Add<Image>(0, 0, 50, 50),
            Add<Image>(0, 0, 50, 50)
        );
        // The later sibling lies on top, and graphics come before colliders, which go by distance.
        // The lifted image is missing because its own canvas has no raycaster yet, though its
        // sorting order puts it highest.
        Assert.Equal([second.SceneObject, first.SceneObject, .. boxes], HitsAt(0, 0));

        panel.SceneObject.AddComponent<GraphicRaycaster>();
        scene.RequireComponent<ColliderRaycaster>().Mask = 0;
        Assert.Equal([lifted.SceneObject, second.SceneObject, first.SceneObject], HitsAt(0, 0));
    }

    [Fact]
    public void MasksGroupsAndClearPixelsLetThePointerThrough()
    {
        var mask = Add<ClipMask>(0, 0, 100, 100);
        var image = Add<Image>(0, 0, 200, 200, mask);
        // 60 is inside the image, which reaches to 100, but outside the mask, which ends at 50.
        Assert.Empty(HitsAt(60, 0));

        var texture = new Texture(2, 1);
        texture.SetPixel(1, 0, Color.White);
        (image.Sprite, image.HitAlpha) = (new Sprite(texture), 0.5f);
        Assert.Empty(HitsAt(-20, 0));
        Assert.Single(HitsAt(20, 0));

        mask.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Empty(HitsAt(20, 0));
    }

    [Fact]
    public void DebugButtonsAnswerOnlyWhereTheyShow()
    {
        var (clicks, position) = (0, Vector2.Zero);
        DebugGui.Pass += () =>
        {
            position = DebugGui.BeginScroll(new Rect(0, 0, 200, 100), position, new Rect(0, 0, 100, 160));
            clicks += DebugGui.Button(new Rect(0, 120, 100, 40), "Go") ? 1 : 0;
            DebugGui.EndScroll();
        };
        void ClickAt(float down)
        {
            Input.Queue.Click(new(50, Screen.Height - down));
            World.Step(3);
        }

        ClickAt(140);
        ClickAt(80);
        Assert.Equal(0, clicks);

        Input.Queue.Scroll(new(0, -5));
        // The scroll stops at 160 - 100 = 60, so a click at 80 now reaches 140 in the content,
        // within the button's 120 to 160. Before it, 140 was outside the view's height of 100 and
        // 80 fell above the button.
        ClickAt(80);
        Assert.Equal((1, 60), (clicks, position.Y));
    }
}
