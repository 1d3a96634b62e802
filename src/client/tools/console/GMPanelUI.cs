using Engine;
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

    /// <summary>What became of the latest command: refused, sent, or the server's reply.</summary>
    public required Text answer;

    private string answerKey = "";
    private string answerDetail = "";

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
        if (luaFunctionSendGM?.Call(luaNetWork, cmd) is not { } results)
            return;
        // The scripts give back nil once the command is on its way, else the word for why it is not.
        Answer(results.FirstOrDefault() is string refusal ? "tool_gm_" + refusal : "tool_gm_sent", cmd);
    }

    /// <summary>Shows the server's answer to a command on the line.</summary>
    public void ShowReply(string? reply) => Answer("tool_gm_reply", reply ?? "");

    private void Answer(string key, string detail)
    {
        (answerKey, answerDetail) = (key, detail);
        ShowAnswer(null);
    }

    private void ShowAnswer(QuickVarList? _)
    {
        if (answerKey.Length > 0)
            answer.Content = CommonFunction.GetString(answerKey).Replace("{1}", answerDetail, StringComparison.Ordinal);
    }

    protected override void OnWake()
    {
        inputField.Kind = InputKind.Any;
        answer.Content = "";
        ActivityButton.Get(btnSend.SceneObject).action = _ => sendCmd(inputField.Value);
        inputField.EditEnded.AddListener(SendOnEnter);
        CommandCenter.Instance.RegisterGameCommand(GameCommand.LanguageChange, ShowAnswer);
    }

    // The field's edit also ends by Escape, which takes it back, and by a click elsewhere: neither sends.
    private void SendOnEnter(string command)
    {
        if (Input.WentDown(Key.Enter) || Input.WentDown(Key.KeypadEnter))
            sendCmd(command);
    }

    protected override void OnDestroyed() =>
        CommandCenter.Instance.UnregisterGameCommand(GameCommand.LanguageChange, ShowAnswer);
}
