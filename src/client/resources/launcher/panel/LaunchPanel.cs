using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Asset;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// The launch screen. It knows nothing of the launcher's steps: they tell it what to show through commands, and it
/// answers through the actions that they hand it.
/// </summary>
public sealed partial class LaunchPanel : Component
{
    private const float TabletAspect = 0.65f;

    public Slider? m_progress;
    public SceneObject? m_desc;
    public SceneObject? m_reconnect;
    public SceneObject? m_messageBox;
    public SceneObject? m_dailog;

    // A text given as null, or as another value that is no text, is taken as missing.
    private Dictionary<string, string?> descDict = [];
    private (GameCommand Command, Response Handler)[] handlers = [];

    /// <summary>Set by a script, it keeps the splash picture from being shown again.</summary>
    public bool splashOver { get; set; }

    public void InitPanel()
    {
        Listen();
        Uncompress.AddProgressEvent(UncompressHandle);
        SetBgShow(true);
        LoadTexts();

        DownloadManager downloads = DownloadManager.Instance;
        if (int.TryParse(GetDescribe("block_hotfix_time"), CultureInfo.InvariantCulture, out int seconds))
            downloads.BlockHotifxTime = seconds;
        if (long.TryParse(GetDescribe("block_hotfix_byte"), CultureInfo.InvariantCulture, out long bytes))
            downloads.BlockHotifxByte = bytes;
        downloads.SetBlockFailCallBack(HotifxBlock);

        InitReconnect();
        InitProgress();
        InitBoxes();
        Updater.Instance.AddUpdate(OnUpdate);
        Find(SceneObject, "Splash/img_splash/pc")?.SetActive(SystemDefine.IS_TESSEL_STANDALONE_WIN);
    }

    /// <summary>The launch text in the player's language; a key without one stands for itself.</summary>
    public string GetDescribe(string key) => descDict.GetValueOrDefault(key) ?? key;

    public void SetBgShow(bool isShow)
    {
        Find(SceneObject, "bg")?.SetActive(true);
        m_progress?.SceneObject.SetActive(isShow);
        foreach (string name in (string[])["mask", "desc", "Splash"])
            Find(SceneObject, name)?.SetActive(isShow);
    }

    // The panel fills the screen, which has its size before the first layout does.
    protected override void OnWake()
    {
        if ((float)Math.Min(Screen.Width, Screen.Height) / Math.Max(Screen.Width, Screen.Height) < TabletAspect)
            return;

        Transform.Find("Splash/img_splash")?.LocalScale = new(0.9f);
        Transform.Find("video_cg/btn_skip")?.LocalPosition += new System.Numerics.Vector3(-190, 0, 0);
        foreach (string name in (string[])["slid_progress", "desc", "node_notice"])
            Transform.Find(name)?.LocalScale = new(0.8f);
    }

    protected override void OnDisabled()
    {
        if (handlers.Length == 0)
            return;

        foreach ((GameCommand command, Response handler) in handlers)
            CommandCenter.Instance.UnregisterGameCommand(command, handler);
        handlers = [];
        Uncompress.AddProgressEvent(null);
        DownloadManager.Instance.SetBlockFailCallBack(null);
        Updater.Instance.RemoveUpdate(OnUpdate);
    }

    private static SceneObject? Find(SceneObject? parent, string path) => parent?.Transform.Find(path)?.SceneObject;

    private static Text? FindText(SceneObject? parent, string path) => Find(parent, path)?.GetComponent<Text>();

    private void OnUpdate()
    {
        CheckNetwork();
        RepeatUnansweredQuestion();
    }

    private void Listen()
    {
        handlers =
        [
            (GameCommand.UpdateLaunchDes, With(ShowDescription)),
            (GameCommand.LauncherDisconnect, With(AwaitNetwork)),
            (GameCommand.LauncherShowUIRotate, _ => ShowUIRate()),
            (GameCommand.LauncherProgress, With(ShowProgress)),
            (GameCommand.LauncherShowMsgBox, With(ShowMsgBox, afterFailure: true)),
            (GameCommand.LauncherUpdateSpeed, With(args => ShowSpeed(args.ReadInt64(0)))),
            (GameCommand.LauncherShowSplash, With(args => ShowSplash(args.ReadFloat(0)))),
            (GameCommand.LauncherExamineChange, _ => SetSlider(!VerDataManager.isExamine)),
        ];
        foreach ((GameCommand command, Response handler) in handlers)
            CommandCenter.Instance.RegisterGameCommand(command, handler);

        // A failed start's reason stays: nothing that the steps still send is shown but the box that tells it.
        Response With(Action<QuickVarList> handler, bool afterFailure = false) =>
            args =>
            {
                if (args is not null && (afterFailure || !hasFailed))
                    handler(args);
            };
    }

    private void LoadTexts()
    {
        string name = "launchdesc" + VerDataManager.Instance.GetLanguageTail();
        try
        {
            if (AssetLaunchManager.Instance.GetAssetObj<TextAsset>(name) is { } texts)
                descDict = ReadTexts(texts.Text);
        }
        catch (JsonException error)
        {
            // These texts arrive by update too, and a bad one must not stop the update that mends it.
            Debuger.LogError("{0}: {1}", name, error.Message);
        }
    }

    /// <summary>
    /// The members of one object. A number stands for its digits, as the stall watch's may be written; any other value
    /// that is no text is missing, and costs none of the others.
    /// </summary>
    /// <exception cref="JsonException">The text is no JSON, or holds something other than an object.</exception>
    private static Dictionary<string, string?> ReadTexts(string text)
    {
        using var document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
            return [];
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"The launch texts are a {root.ValueKind}, not an object.");

        var read = new Dictionary<string, string?>();
        foreach (JsonProperty member in root.EnumerateObject())
            read[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString(),
                JsonValueKind.Number => member.Value.GetRawText(),
                _ => null,
            };
        return read;
    }

    private string Format(string key, params ReadOnlySpan<object?> values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, GetDescribe(key), Shown(values));
        }
        catch (FormatException)
        {
            return GetDescribe(key);
        }
    }

    // What is put into a text, a place or a reason such as a folder named "<size=90>", shows as it is and never as the
    // text's tags.
    private static object?[] Shown(ReadOnlySpan<object?> values)
    {
        object?[] shown = values.ToArray();
        for (int at = 0; at < shown.Length; at++)
        {
            if (shown[at] is string text)
                shown[at] = Text.Literal(text);
        }
        return shown;
    }

    private void ShowSplash(float seconds)
    {
        if (splashOver || Find(SceneObject, "Splash") is not { } m_splash)
            return;

        m_splash.SetActive(true);
        GameEngine.Instance.StartRoutine(HideLater());

        IEnumerator HideLater()
        {
            yield return Wait.Seconds(seconds);
            m_splash.OrNull()?.SetActive(false);
            CommandCenter.Instance.DispatchCommand(GameCommand.LauncherCloseSplash);
        }
    }
}
