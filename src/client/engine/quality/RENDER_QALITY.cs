namespace Lanes.Client;

/// <summary>The picture quality that the player chose.</summary>
public enum RENDER_QALITY
{
    LOW = 1,
    SIMPLE = 2,
    HIGH = 3,
}
