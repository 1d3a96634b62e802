/*
 * Checks how a sheet's CSV source becomes a built file, and how mistakes in it are reported. The
 * first test runs the command line build in a temporary folder, decrypts the result and reads the
 * same bytes as a row object, as JSON and as Lua. The other two use faulty sources: one calls the
 * parser directly to check its message, the other runs the build to check its exit code and the
 * absent output.
 */
using Engine.Config.ExcelTranslator;
using Lanes.Base;

namespace Lanes.Builder.Tests;

public sealed class CsvSheetTests
{
    [Fact]
    public void ASourceReachesEveryReaderUnchangedInACommaCulture()
    {
        using var culture = new CommaCulture();
        using var folder = new TempFolder();
        // The CRLF source holds the awkward cases: an unpaired quote in a comment, a quoted cell
        // whose second line starts with #, a blank line and a row of empty cells. The line break
        // inside Story is expected back as \n alone.
        folder.Write(
            "content/sheets/Sub/units.csv",
            """"
            # A comment may hold a lone " and commas, too.
            ID:string,Hp:int,Flies:bool,Speed:float,Story:string,Drops:int[],Locks:bool[],Curve:float[],Tags:string[]
            弓,-7,TRUE,1.5,"Says ""hi"", then
            # leaves",1||2,true|false,0.00001|12345678,a|

            bare,,,,,,,,
            """".ReplaceLineEndings("\r\n")
        );

        Assert.Equal(0, Program.Main(["sheets", "--content", folder.PathOf("content"), "--out", folder.PathOf("out")]));
        byte[] file = File.ReadAllBytes(folder.PathOf("out/Sub/units.byte"));
        Assert.Equal(FileUtil.CompanyNameKey, file.AsSpan(0, 4));
        byte[] sheet = FileUtil.DecryptToBytes(file);

        // An empty list element becomes its type's default, so 1||2 reads as 1, 0, 2 and a| as "a"
        // and "". A wholly empty cell gives an empty list instead, as the row bare shows below.
        Assert.Equivalent(
            new Unit
            {
                KEY = "弓",
                Hp = -7,
                Flies = true,
                Speed = 1.5f,
                Story = "Says \"hi\", then\n# leaves",
                Drops = [1, 0, 2],
                Locks = [true, false],
                Curve = [0.00001f, 12345678],
                Tags = ["a", ""],
            },
            TranslatorTable.ToTableCache(sheet, typeof(Unit))["弓"],
            strict: true
        );
        // The text views round floats to seven digits, so 12345678 prints as 1.234568E+07, while
        // the row object above keeps the exact value.
        Assert.Equal(
            """
            {
              "弓":{"ID":"弓","Hp":"-7","Flies":"True","Speed":"1.5","Story":"Says \"hi\", then\n# leaves","Drops":["1","0","2"],"Locks":["True","False"],"Curve":["1E-05","1.234568E+07"],"Tags":["a",""]},
              "bare":{"ID":"bare","Hp":"0","Flies":"False","Speed":"0","Story":"","Drops":[],"Locks":[],"Curve":[],"Tags":[]}
            }
            """,
            TranslatorTable.ToJson(sheet)
        );
        Assert.Contains(
            """
              ["弓"] = {ID="弓",Hp=-7,Flies=true,Speed=1.5,Story="Says \"hi\", then\n# leaves",Drops={1,0,2},Locks={true,false},Curve={1E-05,1.234568E+07},Tags={"a",""}},
              ["bare"] = {ID="bare",Hp=0,Flies=false,Speed=0,Story="",Drops={},Locks={},Curve={},Tags={}}
            """,
            TranslatorTable.ToLuaLable(sheet)
        );
    }

    /// <summary>
    /// Rows are counted as lines of the source. In the first case the header, a note, a blank line
    /// and a key spanning two lines take rows 1 to 5, which puts 1.5 in row 6. An unclosed quote is
    /// reported at the row where it opens.
    /// </summary>
    [Theory]
    [InlineData("ID:string,N:int\n# note\n\n\"a\nb\",1\nc,1.5", "row 6, column 2 (N): '1.5' is not a valid int")]
    [InlineData("ID:string,N:float[]\na,\"1|2,5\"", "row 2, column 2 (N): '2,5' is not a valid float")]
    [InlineData("ID:string,N:bool\na,1", "row 2, column 2 (N): '1' is not a valid bool")]
    [InlineData("ID:string,N:bool[]\na,true| false", "row 2, column 2 (N): ' false' is not a valid bool")]
    [InlineData("ID:string,N:int\n,1", "row 2, column 1 (ID): the key is empty")]
    [InlineData("ID:string,N:int\na,1,2", "row 2: 3 cells under 2 columns")]
    [InlineData("ID:string\n\"a\nb", "row 2: a quote is never closed")]
    [InlineData("ID:string,N:long", "row 1, column 2: 'long' is not")]
    [InlineData("ID:string,N;x:int", "row 1, column 2: 'N;x:int' is not")]
    [InlineData("ID:string,ID:int", "row 1, column 2: the name ID is taken")]
    [InlineData("ID:int", "row 1, column 1: the first column")]
    public void AMistakeIsNamedByFileRowAndColumn(string text, string expected)
    {
        var error = Assert.Throws<ContentException>(() => CsvSheet.Parse("s", text, "s.csv"));
        Assert.StartsWith("s.csv, " + expected, error.Message);
    }

    [Fact]
    public void AMistakeStopsTheBuildBeforeAnythingIsWritten()
    {
        using var folder = new TempFolder();
        folder.Write("sheets/a.csv", "ID:string\n1");
        // Only this sheet is faulty, yet the valid one beside it must not be written either, so
        // the output folder may not even exist.
        folder.Write("sheets/b.csv", "ID:string,N:int\n1,x");

        Assert.Equal(1, Program.Main(["sheets", "--content", folder.Root, "--out", folder.PathOf("out")]));
        Assert.False(Directory.Exists(folder.PathOf("out")));
    }

    /// <summary>
    /// Has a field for each column but the first, whose value is expected in the inherited KEY.
    /// </summary>
    public sealed class Unit : DataEntryBase
    {
        public int Hp;
        public bool Flies;
        public float Speed;
        public string? Story;
        public int[]? Drops;
        public bool[]? Locks;
        public float[]? Curve;
        public string[]? Tags;
    }
}
