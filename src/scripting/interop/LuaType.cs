namespace Lanes.Scripting;

/// <summary>The interpreter's type codes. <see cref="None"/> is a position above the top of the stack.</summary>
internal enum LuaType
{
    None = -1,
    Nil,
    Boolean,
    LightUserdata,
    Number,
    String,
    Table,
    Function,
    Userdata,
    Thread,
}
