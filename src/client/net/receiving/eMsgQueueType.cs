namespace Engine.ThreadModule;

/// <summary>The kind of a received item.</summary>
public enum eMsgQueueType
{
    None,

    /// <summary>A raw packet for the scripts.</summary>
    Lua,
    FrameEvent,
    BattleState,
}
