using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A question with two buttons that hides itself once it is answered.</summary>
public sealed class AssetLaunchMsgbox : Component
{
    public Text? txt_content;
    public Button? btn_confirm;
    public Button? btn_cancle;

    /// <param name="onClick">Gets true for confirm and false for cancel.</param>
    public void ShowTips(string content, Action<bool> onClick)
    {
        SceneObject.SetActive(true);
        Bind(btn_confirm, () => onClick(true));
        Bind(btn_cancle, () => onClick(false));
        txt_content?.Content = content;
    }

    public void OnButtonClick() => SceneObject.SetActive(false);

    private void Bind(Button? button, Action answer)
    {
        button?.Clicked.RemoveAllListeners();
        button?.Clicked.AddListener(answer);
        button?.Clicked.AddListener(OnButtonClick);
    }
}
