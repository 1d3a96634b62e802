using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// What the game must tell the player whatever screen is up, such as a damaged preference file or a save that failed:
/// a band at the top of the window, over every screen and across scene loads. It stays a while, or until clicked.
/// </summary>
public sealed class PlayerNotice : Component, IPointerClick
{
    /// <summary>Long enough to read a file's path twice.</summary>
    public const float Seconds = 15;

    private const float FadeSeconds = 0.6f;
    private const string BandPath = "band";

    private const string Look = """
        { "RectTransform": {}, "Canvas": { "sortingOrder": 31000 }, "CanvasScaler": {}, "GraphicRaycaster": {},
          "children": [
          { "name": "band", "RectTransform": { "dock": "TopRight", "anchoredPosition": [-16, -16], "sizeDelta": [560, 60], "pivot": [1, 1] },
            "Image": { "color": "#14213bf0" }, "CanvasGroup": {},
            "VerticalLayout": { "padding": [20, 12, 20, 14], "spacing": 6, "controlWidth": true, "expandWidth": true, "controlHeight": true },
            "ContentFitter": { "vertical": "Preferred" }, "children": [
            { "name": "title", "RectTransform": { "sizeDelta": [0, 24] },
              "Text": { "content": "Your saved data", "fontSize": 19, "style": "Bold", "color": "#ffd36b" } },
            { "name": "lines", "RectTransform": { "sizeDelta": [0, 24] },
              "Text": { "fontSize": 16, "color": "#fff6dc", "tags": false, "lineSpacing": 1.1 } } ] } ] }
        """;

    private readonly List<string> _lines = [];
    private float _left;

    /// <summary>The notice on the screen, if there is one.</summary>
    public static PlayerNotice? Showing { get; private set; }

    /// <summary>The lines that it shows, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The title of what the game tells of its updates.</summary>
    public const string UpdateTitle = "The game's update";

    /// <summary>Adds the line to the notice on the screen, or puts one up. A line already shown is not shown twice.</summary>
    /// <param name="title">Null for the saved data's, which most notices are about.</param>
    public static void Show(string line, string? title = null)
    {
        PlayerNotice notice = Showing.OrNull() ?? PutUp();
        if (title is not null)
            notice.Part<Text>(BandPath + "/title")?.Content = title;
        if (!notice._lines.Contains(line))
            notice._lines.Add(line);
        notice._left = Seconds;
        notice.Part<Text>(BandPath + "/lines")?.Content = string.Join('\n', notice._lines);
    }

    public void OnPointerClick(PointerEvent pointer) => _left = Math.Min(_left, FadeSeconds);

    protected override void OnFrame()
    {
        _left -= FrameTime.UnscaledDelta;
        if (_left <= 0)
        {
            SceneObject.Destroy();
            return;
        }
        Part<CanvasGroup>(BandPath)?.Alpha = Math.Min(_left / FadeSeconds, 1);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Showing, this))
            Showing = null;
    }

    // Under the lasting holder of notices, so that a scene load does not take it down.
    private static PlayerNotice PutUp()
    {
        SceneObject root = Template.Parse(Look, nameof(PlayerNotice)).Instantiate();
        root.Transform.SetParent(UINoticeTip.Instance.Transform, keepWorld: false);
        Showing = root.AddComponent<PlayerNotice>();
        return Showing;
    }

    private T? Part<T>(string path)
        where T : Component => Transform.Find(path)?.SceneObject.GetComponent<T>();
}
