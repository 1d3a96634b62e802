using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>What the buttons of the test scene do.</summary>
public sealed class EditorUIPanel : Component
{
    /// <summary>Opens a screen of the scripts, and takes the test panel away: the object three levels above this one.</summary>
    public void OnClickBtn(string UIPanelID)
    {
        Run($"UIManager:OpenUI(UIPanelDef['{UIPanelID}'])");
        Transform.Parent?.Parent?.Parent?.SceneObject.Destroy();
    }

    public void OnTestSimulateSvrBtn() => Run("Network:SendMsg(NetMsgDefine.get_explore_reward, { chapter_id = 2 } )");

    private static void Run(string chunk) => LuaHostManager.Instance.GetLuaEnv()?.DoString(chunk);
}
