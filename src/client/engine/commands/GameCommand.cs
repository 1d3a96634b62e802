namespace Engine;

/// <summary>The ids of the command bus; scripts know the numbers. A comment lists the arguments that a command carries.</summary>
public enum GameCommand
{
    Invalid = 0,
    GetNewestVersionFinish = 1,
    DownLoadNewestRes = 2,
    CompleteUpdate = 3,

    /// <summary>The text key of the launch step's description.</summary>
    UpdateLaunchDes = 4,

    /// <summary>Whether to show the reconnect indicator; the retry action.</summary>
    LauncherDisconnect = 5,
    LauncherShowUIRotate = 6,

    /// <summary>Progress from 0 to 1; the step's type; for a download also files, files done, bytes, bytes done, bytes a second.</summary>
    LauncherProgress = 7,

    /// <summary>The kind of box; its OK action; then what that kind needs.</summary>
    LauncherShowMsgBox = 8,

    /// <summary>Bytes a second.</summary>
    LauncherUpdateSpeed = 9,

    /// <summary>0 maintenance, 1 nothing to download, 2 files to download.</summary>
    LauncherGameNotice = 10,

    /// <summary>Seconds to show it for.</summary>
    LauncherShowSplash = 11,
    LauncherCloseSplash = 12,
    LauncherExamineChange = 13,
    LauncherGameConfigOver = 14,
    ExitScene = 15,
    EnterScene = 16,
    BeginConnectToServer = 17,
    ConnectToServerFailed = 18,
    ConnectToServerSuccess = 19,
    DisconnectFromServer = 20,
    BeginReconnect = 21,
    ReconnectSuccess = 22,
    ReconnectFaile = 23,
    ReconnectFaileNoNet = 24,
    LanguageChange = 25,
    QualityChange = 26,
    SerializeConfigDataFinish = 27,

    /// <summary>The pointer's position, a boxed 2D vector; so too for the next two.</summary>
    StartDragBattleCamera = 28,
    DragBattleCamera = 29,
    EndDragBattleCamera = 30,

    /// <summary>The index of the lane that the camera settled on.</summary>
    CameraMoveOver = 31,
    ClickBattleInput = 32,

    /// <summary>The fight command's id, then its arguments; a 3D vector as three floats.</summary>
    SendFightMsg = 33,
    EditorCreateBuilding = 34,
    EditorUpgradeBuilding = 35,
    EditorSellBuilding = 36,
    EditorGoldChange = 37,
    ExitGame = 38,
    testreconnect = 39,
}
