using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>The GM command line. A command goes to the scripts as it was typed; what it means is the server's business.</summary>
public sealed class GMPanelUI : Component
{
    public required InputField inputField;
    public required Button btnSend;

    private readonly List<string> m_vCommandList = [];
    private LuaFunction? luaFunctionSendGM;
    private LuaTable? luaNetWork;

    public bool IsFocused => inputField.IsFocused;

    /// <summary>Oldest first, sent or not.</summary>
    public IReadOnlyList<string> History => m_vCommandList;

    /// <summary>The history's cursor: after a command, one past the newest.</summary>
    public int m_nCommandMovePoint { get; private set; }

    /// <summary>How many commands were recorded.</summary>
    public int m_nCommandAddIndex => m_vCommandList.Count;

    /// <summary>Only recorded while the scripts have no <c>Network:SendMsgGM</c>.</summary>
    public void sendCmd(string? cmd)
    {
        if (string.IsNullOrEmpty(cmd))
            return;

        m_vCommandList.Add(cmd);
        m_nCommandMovePoint = m_vCommandList.Count;
        if (luaFunctionSendGM is null)
        {
            luaNetWork = LuaHostManager.Instance.GetGlobal<LuaTable>("Network");
            luaFunctionSendGM = luaNetWork?.Function("SendMsgGM");
        }
        luaFunctionSendGM?.Invoke(luaNetWork, cmd);
    }

    protected override void OnWake()
    {
        inputField.Kind = InputKind.Any;
        ActivityButton.Get(btnSend.SceneObject).action = _ => sendCmd(inputField.Value);
    }
}
