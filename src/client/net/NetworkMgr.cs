using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using MsgDef;
using NetworkLib;

namespace Lanes.Client;

/// <summary>
/// The game-server connection as the scripts drive it. Once a frame it routes what has arrived and sends what is
/// queued; when the line is lost it reconnects until it succeeds or is told to disconnect.
/// </summary>
public sealed partial class NetworkMgr : MonoSingleton<NetworkMgr>
{
    private bool m_InterperReconnect;

    // The game's frame does not wait for a resolver, which may take many seconds: the connect comes in the frame that
    // finds the name's address known.
    private bool isLookingUp;

    // Whether anything of the server's has been routed on this connection: a line lost before that is told to the
    // connection, whose next connect then tries its address last.
    private bool isHeard;

    /// <summary>Null while disconnected.</summary>
    public Network? network { get; set; }

    /// <summary>The heartbeat runs only while this is set.</summary>
    public bool isPlayerLogin
    {
        get;
        set => field = Receiver.IsCheckPing = value;
    }

    /// <summary>
    /// Whether there is a line that a message can be answered on. False from the moment the line is found lost, also
    /// while what it delivered is still being read.
    /// </summary>
    public bool IsConnected => !isReconnecting && network?.IsConnected() == true && Receiver.HasConnection;

    /// <summary>
    /// Whether the server has named this connection's key, without which only the login, its answer and the heartbeat
    /// can be sent. It may name it after its welcome.
    /// </summary>
    public bool HasKey => IsConnected && Receiver.HasConnectionKey;

    private static ThreadNetWorkEventMediator Receiver => ThreadNetWorkEventMediator.Instance;

    private static CommandCenter Bus => CommandCenter.Instance;

    /// <summary>
    /// Connects to the address in <see cref="GameIPAddress"/>, blocking, or, for a name, in the frame that has found its
    /// address. A failure starts the back-off.
    /// </summary>
    public void Connect()
    {
        this.Log("-----------------------request connect -----------------------");
        this.Log("address - > ip = {0}, port = {1}", GameIPAddress.gameSocketIP, GameIPAddress.gameSocketPort);
        if (network is not null)
        {
            (isReconnecting, m_InterperReconnect) = (false, true);
            Disconnect();
        }

        network = new Network(GameIPAddress.gameSocketIP, GameIPAddress.gameSocketPort);
        m_InterperReconnect = false;
        if (network.IsLookingUp())
        {
            this.Log("looking up {0}", GameIPAddress.gameSocketIP);
            isLookingUp = true;
            return;
        }
        Open(network);
    }

    /// <summary>Connects once the address is known; a failure starts the back-off.</summary>
    private bool Open(Network opening)
    {
        if (!opening.Connect())
        {
            this.Log("-----------------------connect fail -----------------------");
            BeginReconnect(null);
            return false;
        }

        this.Log("-----------------------connect success -----------------------");
        // The back-off's wait stays where its failures brought it: only a successful attempt of its own starts it afresh.
        isReconnecting = false;
        BeginThreadReceive();
        Bus.DispatchCommand(GameCommand.ConnectToServerSuccess);
        return true;
    }

    /// <summary>False while the first connect's name is being looked up, and when the connect then failed.</summary>
    private bool FinishLookup(Network opening)
    {
        if (opening.IsLookingUp())
            return false;
        isLookingUp = false;
        return Open(opening);
    }

    public void Disconnect()
    {
        isLookingUp = false;
        // The receiver lets go first: that is how its worker tells this close from a loss. Unlike a lost line's, what
        // this one brought is not heard: whoever closes it is done with it, and a kick, a welcome or a match read now
        // would be taken as the next connection's.
        Receiver.Remove();
        Receiver.DropQueued();
        if (network is not null)
        {
            this.Log("-----------------------disconnect socket-----------------------");
            network.Disconnect();
            network = null;
        }
        Bus.DispatchCommand(GameCommand.DisconnectFromServer);
    }

    /// <summary>Why a message was refused.</summary>
    public const string NoConnection = "no_connection",
        TooLarge = "too_large",
        NoKey = "no_key";

    /// <summary>
    /// Queues a message for this frame's flush. Without a connection or its key it is refused and logged, and the
    /// reason is given back: null when it was queued.
    /// </summary>
    public string? SendBytesMsg(int msgID, byte[]? bytes) => Send(MsgFormat.EncodeMsg((MsgFormat.eMsgID)msgID, bytes));

    /// <inheritdoc cref="SendBytesMsg"/>
    public void SendFightMsg(MsgFormat.eMsgID fightMsgID, FightEvent msg)
    {
        if (MsgFormat.EncodeMsg(fightMsgID, msg) is { } frame)
            Send(frame);
    }

    public override void Dispose()
    {
        Bus.UnregisterGameCommand(GameCommand.BeginConnectToServer, BeginReconnect);
        Bus.UnregisterGameCommand(GameCommand.testreconnect, TestReconnect);
        this.Log("on network destroy");
        Disconnect();
        MsgProcessor.Instance.Release();
    }

    protected override void OnInit()
    {
        Bus.RegisterGameCommand(GameCommand.BeginConnectToServer, BeginReconnect);
        Bus.RegisterGameCommand(GameCommand.testreconnect, TestReconnect);
        MsgProcessor.Instance.Init();
    }

    protected override void OnFrame()
    {
        if (
            network is null
            || (isLookingUp && !FinishLookup(network))
            || (isReconnecting && !AdvanceReconnect(network))
        )
            return;

        Route();

        // A script may have disconnected meanwhile.
        if (network?.SendAllMsg() == false)
            Receiver.Disconnected();
    }

    private void Route()
    {
        while (Receiver.GetRecvType() is var type and not eMsgQueueType.None)
        {
            if (!isHeard)
            {
                isHeard = true;
                network?.Heard();
            }
            MsgProcessor.Instance.ProcessMsg(type);
        }
    }

    private void BeginThreadReceive()
    {
        isHeard = false;
        Receiver.Register();
        Receiver.SetSocket(network?.GetSocket());
    }

    /// <summary>Null once the frame is queued; else why it was refused, as a word that scripts can look up.</summary>
    private string? Send(MsgPacket frame)
    {
        int msgID = frame.GetMsgID();
        if (!IsConnected)
            return RefuseForWantOfLine(msgID);
        if (frame.Size > MsgPacket.MaxMsgSize)
        {
            this.LogError("Message {0} was not sent: {1} bytes do not fit a frame.", msgID, frame.Size);
            return TooLarge;
        }
        if (Receiver.Encrypt(msgID, frame.GetBuffer()) is null)
        {
            // The receiver may have found the line lost since, which forgets its key.
            if (!Receiver.HasConnection)
                return RefuseForWantOfLine(msgID);
            this.LogError("Message {0} was not sent: there is no key for it yet.", msgID);
            return NoKey;
        }
        Receiver.Send(network!.SendMsg(frame));
        return null;
    }

    private string RefuseForWantOfLine(int msgID)
    {
        this.LogError("Message {0} was not sent: there is no connection.", msgID);
        return NoConnection;
    }
}
