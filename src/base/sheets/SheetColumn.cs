namespace Engine.Config.ExcelTranslator;

/// <summary>One entry of a sheet's header.</summary>
public readonly record struct SheetColumn(string Name, ValueType Type);
