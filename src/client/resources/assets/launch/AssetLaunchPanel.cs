using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A panel that a template may carry to ask, after an update, whether to enter the game.</summary>
public sealed class AssetLaunchPanel : Component
{
    public AssetLaunchMsgbox? tip;
    public Canvas? canvas;
    public Text? txt_progress;
    public Slider? slider_progress;

    /// <summary>The panel that woke last.</summary>
    public static AssetLaunchPanel? Instance
    {
        get => field.OrNull();
        private set;
    }

    [NotSerialized]
    public Action? OnGameLaunchEnd { get; set; }

    public void OnResouceUnpach() => tip?.ShowTips("游戏更新完成，是否进入游戏", OnAnswer);

    protected override void OnWake()
    {
        Name = "GameLaunch";
        Instance = this;
    }

    protected override void OnStart() => OnResouceUnpach();

    private void OnAnswer(bool enter)
    {
        if (enter)
            OnGameLaunchEnd?.Invoke();
        else
            App.Quit();
    }
}
