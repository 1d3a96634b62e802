namespace Lanes.Messages;

/// <summary>The type of one argument of a battle event or command, as the sheet "fight_msg_cfg" codes it.</summary>
public enum DataType
{
    Invalid = 0,
    Byte = 1,
    Int16 = 2,
    Int = 3,
    Int64 = 4,
    Float = 5,
    Double = 6,
    String = 7,
    Vector3 = 8,
    Max = 9,
}
