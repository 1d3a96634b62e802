using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// What the game must tell the player whatever screen is up, such as a damaged preference file or a save that failed:
/// a band at the top of the window, over every screen and across scene loads. It stays a while, or until clicked. It is
/// written in the player's language from the scripts' texts, and again when the language changes while it shows; before
/// the scripts are up, the update's words from the game's own texts of them, and any words that have no text in the
/// English that came with them.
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

    private readonly List<Wording> _told = [];
    private readonly List<string> _lines = [];
    private Wording _title = SavedDataTitle;
    private float _left;

    // What the words were written in: the language, and whether the scripts' texts were there.
    private (LanguageType Language, bool HasTexts) _writtenIn;

    /// <summary>The notice on the screen, if there is one.</summary>
    public static PlayerNotice? Showing { get; private set; }

    /// <summary>The lines that it shows, oldest first, in the language that they are written in.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The title that it shows.</summary>
    public string Title => Part<Text>(BandPath + "/title")?.Content ?? "";

    /// <summary>The title of what the game tells of its updates.</summary>
    public static readonly Wording UpdateTitle = Wording.Of("update_title", "The game's update");

    /// <summary>The title of what it tells of the player's files, which most notices are about.</summary>
    public static readonly Wording SavedDataTitle = Wording.Of("saved_data", "Your saved data");

    /// <summary>Adds the line, in words of its own, to the notice on the screen, or puts one up.</summary>
    public static void Show(string line, string? title = null) =>
        Show(Wording.Plain(line), title is null ? null : Wording.Plain(title));

    /// <summary>Adds the line to the notice on the screen, or puts one up. A line already shown is not shown twice.</summary>
    /// <param name="title">Null for the saved data's.</param>
    public static void Show(Wording line, Wording? title = null)
    {
        PlayerNotice notice = Showing.OrNull() ?? PutUp();
        if (title is not null)
            notice._title = title;
        if (!notice._told.Exists(told => told.English == line.English))
            notice._told.Add(line);
        notice._left = Seconds;
        notice.Write();
    }

    // The scripts' text of a key in the player's language; null where there is none. Before the scripts' texts are up,
    // the game's own text of the words that the launch screen tells, as a refused start has.
    private static string? TextOf(string key)
    {
        if (!CommonFunction.HasTexts)
            return StartWords.TextOf(key, VerDataManager.Instance.GetLanguageType());
        return CommonFunction.GetString(key) is var text && text != key ? text : null;
    }

    private void Write()
    {
        _writtenIn = (VerDataManager.Instance.GetLanguageType(), CommonFunction.HasTexts);
        Part<Text>(BandPath + "/title")?.Content = _title.Say(TextOf);
        _lines.Clear();
        foreach (Wording told in _told)
            _lines.Add(told.Say(TextOf));
        Part<Text>(BandPath + "/lines")?.Content = string.Join('\n', _lines);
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
        if (_writtenIn != (VerDataManager.Instance.GetLanguageType(), CommonFunction.HasTexts))
            Write();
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
