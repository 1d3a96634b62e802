using System.Collections.Frozen;

namespace Engine.Config.ExcelTranslator;

public sealed partial class TranslatorTable
{
    private static readonly FrozenSet<string> csharpKeywords = (
        "abstract as base bool break byte case catch char checked class const continue decimal default delegate do "
        + "double else enum event explicit extern false finally fixed float for foreach goto if implicit in int "
        + "interface internal is lock long namespace new null object operator out override params private protected "
        + "public readonly ref return sbyte sealed short sizeof stackalloc static string struct switch this throw "
        + "true try typeof uint ulong unchecked unsafe ushort using virtual void volatile while"
    )
        .Split(' ')
        .ToFrozenSet();

    public string RowClassName => "DataEntry_" + sheetName;

    /// <summary>The C# source of this sheet's row class. The sheet's and the columns' names must be identifiers.</summary>
    public string ToDataEntryClass() =>
        $$"""
            //File Generate By ExcelTranslator, Don't Modify It!
            // Texts and lists are null only where the loaded sheet lacks their column.
            #nullable disable

            using Engine.Config.ExcelTranslator;

            namespace data;

            public sealed class {{RowClassName}} : DataEntryBase
            {
                public const string sheetName = "{{sheetName}}";

            {{string.Join('\n', Columns.Select(FieldOf))}}
            }

            """;

    private static string FieldOf(SheetColumn column) =>
        $"    public {column.Type.TypeName} {(csharpKeywords.Contains(column.Name) ? "@" : "")}{column.Name};";
}
