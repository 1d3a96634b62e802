using System.Numerics;
using MsgDef;

namespace Lanes.Client;

/// <summary>Where an actor stands at the end of a frame.</summary>
/// <param name="isSet">It was put there outright, so its unit must not slide to it.</param>
public readonly record struct FramePosition(Vector3 position, bool isSet);

/// <summary>One received frame, stamped with the frame clock.</summary>
public sealed class ServerFrameEventData
{
    public float timeStamp { get; set; }
    public SyncFrameEventData? frameEvents { get; set; }
    public Dictionary<int, FramePosition> serverPositionDict { get; } = [];
    public int frame { get; set; }

    /// <summary>The how-many-th frame that the server's line delivered; 0 for one from elsewhere.</summary>
    public long arrival { get; set; }

    /// <summary>Its events have been executed.</summary>
    public bool synced { get; set; }
}
