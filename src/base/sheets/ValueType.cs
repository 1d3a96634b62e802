namespace Engine.Config.ExcelTranslator;

/// <summary>What the cells of a column hold. The numbers are stored in sheet files.</summary>
public enum ValueType
{
    Int32 = 0,
    Bool = 1,
    Float = 2,
    String = 3,
    Int32Array = 4,
    BoolArray = 5,
    FloatArray = 6,
    StringArray = 7,
}
