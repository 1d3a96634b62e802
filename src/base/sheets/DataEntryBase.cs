namespace Engine.Config.ExcelTranslator;

/// <summary>
/// One row of a sheet. A row class adds a public field per column and a static <c>sheetName</c>. Rows are shared by
/// everyone who asks for them: never change one.
/// </summary>
public abstract class DataEntryBase
{
    /// <summary>The text of the first column.</summary>
    public string KEY = "";
}
