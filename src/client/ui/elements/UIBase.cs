using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>The base of the game's interface elements: finds their parts and tests screen points against them.</summary>
public class UIBase : Component
{
    private static UIRoot? mUIRoot;

    public UINodeRef[] nodeRefs = [];

    private CanvasGroup? mCanvasGroup;
    private Canvas? mCanvas;

    /// <summary>Like <see cref="trans"/> and <see cref="rectTrans"/>: null until the element wakes, and on a panel.</summary>
    public SceneObject? go { get; private set; }
    public Transform? trans { get; private set; }
    public RectTransform? rectTrans { get; private set; }

    /// <summary>Whether the rectangle holds the screen point. False when no UI root is known.</summary>
    public static bool CheckInRectangle(RectTransform? rect, Vector2 point) =>
        rect && RootAbove(rect) is { } root && root.CheckInRectangle(rect, point);

    /// <summary>Converts a screen point, inside the rectangle or not, into the rectangle's space.</summary>
    public static bool CheckInRectangle(RectTransform? rect, Vector2 point, out Vector2 local)
    {
        local = Vector2.Zero;
        return rect && RootAbove(rect) is { } root && root.CheckInRectangle(rect, point, out local);
    }

    public bool CheckInRectangle(Vector2 point) => CheckInRectangle(Transform as RectTransform, point);

    public bool CheckInRectangle(Vector2 point, out Vector2 local) =>
        CheckInRectangle(Transform as RectTransform, point, out local);

    public RectTransform? GetRectTransform() => rectTrans;

    public SceneObject? GetNode(string name) => nodeRefs.FirstOrDefault(node => node.name == name)?.go;

    public Transform? FindChild(string path) => Transform.Find(path);

    public SceneObject? Child(string path) => FindChild(path)?.SceneObject;

    public List<SceneObject> GetAllChild(string name) => SceneObject.FindAllChild(name);

    public T? GetComponent<T>(string? path)
        where T : class => (string.IsNullOrEmpty(path) ? SceneObject : Child(path))?.GetComponent<T>();

    public Canvas? FindParentCanvas(Transform node) => node.Parent?.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Draws the element just above the rest of its canvas, or puts it back. A lifted element is not hit.</summary>
    public void SetOverlay(bool active)
    {
        if (active)
        {
            mCanvasGroup = SceneObject.EnsureComponent<CanvasGroup>();
            mCanvas = LiftAbove(FindParentCanvas(Transform));
            return;
        }

        (mCanvasGroup, mCanvas) = (GetComponent<CanvasGroup>(), GetComponent<Canvas>());
        mCanvasGroup?.DestroyNow();
        mCanvas?.DestroyNow();
        Enabled = false;
        Enabled = true;
    }

    /// <summary>Gives the element a canvas of its own that is drawn right after the given one.</summary>
    protected Canvas LiftAbove(Canvas? below)
    {
        if (!below)
            throw new InvalidOperationException($"{Transform.Path} is not inside a canvas.");
        Canvas own = SceneObject.EnsureComponent<Canvas>();
        (own.OverrideSorting, own.SortingOrder) = (true, below.SortingOrder + 1);
        return own;
    }

    protected override void OnWake()
    {
        (go, trans, rectTrans) = (SceneObject, Transform, Transform as RectTransform);
        RootAbove(Transform);
    }

    private static UIRoot? RootAbove(Transform node) => mUIRoot = mUIRoot.OrNull() ?? UIHelper.FindFirstUIRoot(node);
}
