using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A web page as a UI element: it shows the browser's latest picture, and delivers the page's events on the main thread.</summary>
public sealed partial class WebView : UIComponent
{
    private static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(5);

    private BrowserPage? page;
    private Vector2 pixels;

    internal event Action<PageEvent>? Happened;

    public bool IsShown => Surface.Enabled;

    /// <summary>The page as last drawn; null until it has been.</summary>
    public Texture? Picture => Surface.Texture;

    private RawImage Surface => field ??= SceneObject.GetOrAddComponent<RawImage>();

    /// <summary>The browser starts when it is first needed, and again if it has ended.</summary>
    private BrowserPage Page
    {
        get
        {
            if (page is null or { IsOver: true })
            {
                (page, pixels) = (new BrowserPage(Browser.Find()), default);
                FitPage(page);
            }
            return page;
        }
    }

    public void Load(string url) => Page.Load(url);

    public void Show()
    {
        Surface.Enabled = true;
        PointerSystem.Current?.Select(SceneObject);
    }

    /// <summary>Ends the view and its browser, with everything that the page stored. No event follows.</summary>
    public void Close()
    {
        Happened = null;
        SceneObject.SetActive(false);
        SceneObject.Destroy();
    }

    internal static WebView Create(Transform parent) =>
        RectTransform.Create(nameof(WebView), parent).SceneObject.AddComponent<WebView>();

    internal void RunScript(string script, string label) => Page.RunScript(script, label);

    protected override void OnWake() => Surface.Enabled = false;

    protected override void OnFrame()
    {
        if (page is not { } open)
            return;

        FitPage(open);
        if (open.TakePicture() is { } picture)
            Present(picture);

        // The game's back key is reported to the scripts, and does nothing in the page.
        if (IsShown && Input.WentDown(Key.Escape))
            Happened?.Invoke(new PageEvent.KeyReceived(PageKey.EscapeCode));

        while (open.TryTakeEvent(out PageEvent? happened))
            Happened?.Invoke(happened);
    }

    protected override void OnAppQuit() => page?.Close().Wait(QuitPatience);

    protected override void OnDestroyed()
    {
        page?.Close();
        Surface.Texture?.Destroy();
    }

    /// <summary>Gives the page one pixel for each that it covers on the screen.</summary>
    private void FitPage(BrowserPage open)
    {
        Vector2 covered = RectTransform.Size * (OwningCanvas?.ScaleFactor ?? 1);
        covered = Vector2.Clamp(Vector2.Round(covered), Vector2.One, new Vector2(Texture.MaxSize));
        if (covered != pixels)
            open.Resize(pixels = covered);
    }

    private void Present(Texture picture)
    {
        if (Surface.Texture is { } shown && (shown.Width, shown.Height) == (picture.Width, picture.Height))
        {
            picture.Pixels.CopyTo(shown.Pixels);
            shown.MarkChanged();
            return;
        }
        Surface.Texture?.Destroy();
        Surface.Texture = picture;
    }
}
