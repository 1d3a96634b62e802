/*
 * Seeded tests build their input from a Random with a fixed seed, so a failing round comes back
 * with the same input. They work out the expected answer with ReferenceTable, or inline, and
 * compare it with what DataCheckerboard, CSV, LocalFileManager or TypedNumber gives. The board is
 * a single shared Instance, so what one round loads is still there when the next begins. Tests
 * that save through a client call LocalFileManager.GetNames first, because the listing makes the
 * BattleEditorProfiles folder and a save without it fails. The test of two writers runs no client:
 * it starts two processes on a temporary folder and judges the bytes they leave.
 */
using System.Diagnostics;
using System.Text;
using Game.GMTool.BattleEditor;
using Lanes.Peers;

namespace Lanes.Client.Tests;

/// <summary>
/// The board's text form and the profile files written out once more on their own, and played against ours with seeded
/// texts, tables, files and folders: every cell read back, every byte written and every name listed, compared exactly.
/// </summary>
public sealed class ProfilesAgainstTheirRulesTests
{
    /// <summary>
    /// A save puts these three bytes before the text. They are compared as bytes, since reading the
    /// file back as text would hide whether the mark was there.
    /// </summary>
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    // What a hand puts in a profile: ids, signs, spaces, separators, carriage returns, marks and letters of any script.
    private static readonly string[] Pieces =
    [
        "1",
        "20",
        "-3",
        "+4",
        " 5 ",
        "",
        ",",
        ",",
        ",",
        "\n",
        "\n",
        "\r",
        "\r\n",
        "x",
        "é",
        "城",
        "\uFEFF",
        "\t",
        "\0",
        "😀",
    ];

    /// <summary>
    /// Checks both ways into the text form, the board and CSV.Parse, against one expected table, so
    /// that the two cannot drift apart.
    /// </summary>
    [Fact]
    public void SeededTextsReadAsTheRulesReadThem()
    {
        using var client = TestClient.StartBare().AllowError("The profile was not loaded");
        var random = new Random(12_101);
        DataCheckerboard board = DataCheckerboard.Instance;
        for (int round = 0; round < 3000; round++)
        {
            // The first hundred rounds join at most three pieces, which makes the empty text, a
            // lone line break and a lone comma likely. Later rounds join up to 39 and give tables
            // of many uneven rows.
            string text = string.Concat(
                Enumerable.Range(0, random.Next(round < 100 ? 4 : 40)).Select(_ => Pick(random))
            );
            if (random.Next(3) == 0)
                text += "\n";
            // Null means that the text must be refused. The board's text is taken before the load,
            // so that a refusal can be shown to have changed nothing.
            string[][]? expected = ReferenceTable.Parse(text);
            string before = board.DumpCSV();

            Assert.True((expected is not null) == board.LoadCSV(text), $"{Show(text)}: refused or taken");
            if (expected is null)
            {
                // A refused text must leave the board as it was, not half filled with the lines
                // before the bad one.
                Assert.Equal(before, board.DumpCSV());
                continue;
            }
            CSV table = CSV.Parse(text);
            AssertTable(expected, table, text);
            // What is written need not equal what was read, because short rows are filled up:
            // "1\n20,x" comes back as "1,,\n20,x,\n".
            Assert.Equal(ReferenceTable.Write(expected), table.ToString());
            Assert.Equal(ReferenceTable.Write(expected), board.DumpCSV());
            int cols = expected.Max(row => row.Length);
            // Enumerating a CSV gives its cells row by row. Each short row is padded with nulls to
            // the widest one, and Cell turns empty fields into null, as the table holds them.
            Assert.Equal(expected.SelectMany(row => row.Concat(new string[cols - row.Length])).Select(Cell), table);
        }
    }

    // Whatever is written of a table whose cells hold no separator reads back as the same table, through its file.
    [Fact]
    public void SeededTablesSavedAndLoadedComeBackCellForCell()
    {
        using var client = TestClient.StartBare();
        // Shows that no profile is there yet, and also makes the folder that the saves below need.
        Assert.Empty(LocalFileManager.GetNames());
        string folder = Path.Combine(client.DataFolder, "Res", "BattleEditorProfiles");
        var random = new Random(35);
        DataCheckerboard board = DataCheckerboard.Instance;
        for (int round = 0; round < 300; round++)
        {
            int rows = random.Next(1, 9);
            int cols = random.Next(1, 12);
            var table = new CSV(rows, cols);
            for (int i = 0; i < rows * cols; i++)
            {
                string cell = string.Concat(Enumerable.Range(0, random.Next(4)).Select(_ => Pick(random)));
                // A comma or line break inside a cell would split it on reading, so both are taken
                // out. Carriage returns, tabs, NULs and byte order marks stay in and must survive
                // the trip.
                table[i] = random.Next(3) == 0 ? null : cell.Replace(",", "").Replace("\n", "");
            }
            // Seven names are used in turn, so from the eighth round on each save goes over an
            // older file. If a longer old text left its tail behind, the byte comparison below
            // would show it.
            string name = "board" + round % 7;
            string text = table.ToString();
            Assert.True(LocalFileManager.Save(name, text));

            Assert.Equal(
                [.. Utf8Mark, .. Encoding.UTF8.GetBytes(text)],
                File.ReadAllBytes(Path.Combine(folder, name + ".csv"))
            );
            Assert.Equal(text, LocalFileManager.Load(name));
            Assert.True(board.LoadFromCsvFile(name));
            Assert.Equal(text, board.DumpCSV());
            CSV back = CSV.Parse(LocalFileManager.Load(name)!);
            // The shape is compared apart from the cells, because the flat list of cells is the
            // same for two rows of three and three rows of two.
            Assert.Equal((rows, cols), (back.RowMax, back.ColMax));
            Assert.Equal(table.Select(Cell), back);
        }
    }

    // Any byte of a saved profile changed, taken out or added, or the file cut, or another program's file in another
    // mark's encoding: it reads as the rules read those bytes, and the other profiles and the board lose nothing.
    [Fact]
    public void DamagedAndForeignFilesReadAsTheirBytesSay()
    {
        using var client = TestClient.StartBare().AllowError("The profile was not loaded");
        Assert.Empty(LocalFileManager.GetNames());
        string folder = Path.Combine(client.DataFolder, "Res", "BattleEditorProfiles");
        // A neighbour that is read again after each damaged file. It has an empty row and empty
        // cells, which a careless rewrite would lose.
        const string Kept = "1,2,3,4,5,6,7,\n,,,,,,,\n8,,,,,,9,\n";
        Assert.True(LocalFileManager.Save("kept", Kept));
        DataCheckerboard board = DataCheckerboard.Instance;
        var random = new Random(1234);
        // Five encodings that write a mark and, last, UTF-8 without one. GetBytes leaves the mark
        // out, so GetPreamble is put in front of the bytes below.
        Encoding[] encodings =
        [
            new UTF8Encoding(true),
            new UnicodeEncoding(false, true),
            new UnicodeEncoding(true, true),
            new UTF32Encoding(false, true),
            new UTF32Encoding(true, true),
            new UTF8Encoding(false),
        ];
        for (int round = 0; round < 1500; round++)
        {
            string text = string.Concat(Enumerable.Range(0, random.Next(1, 30)).Select(_ => Pick(random))) + "\n";
            Encoding encoding = encodings[round % encodings.Length];
            List<byte> bytes = [.. encoding.GetPreamble(), .. encoding.GetBytes(text)];
            // Between none and three edits are made, by the round's number. A cut at position 0
            // empties the list, and the loop must then stop, as there is no byte left to index.
            for (int damage = round % 4; damage > 0 && bytes.Count > 0; damage--)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(4))
                {
                    case 0:
                        bytes[at] = (byte)random.Next(256);
                        break;
                    case 1:
                        bytes.RemoveAt(at);
                        break;
                    case 2:
                        bytes.Insert(at, (byte)random.Next(256));
                        break;
                    default:
                        bytes.RemoveRange(at, bytes.Count - at);
                        break;
                }
            }
            File.WriteAllBytes(Path.Combine(folder, "damaged.csv"), [.. bytes]);
            // The expectation starts from the damaged bytes, not from the text they were made of:
            // an edit in the mark can change the encoding of the whole file.
            string read = ReferenceTable.Decode([.. bytes]);
            string[][]? expected = ReferenceTable.Parse(read);
            // Puts a known table on the board, so that after a refused file its text must be
            // exactly "0,\n" and not something from an earlier round.
            board.LoadCSV("0,\n");

            Assert.Equal(read, LocalFileManager.Load("damaged"));
            Assert.True((expected is not null) == board.LoadFromCsvFile("damaged"), $"round {round}: {Show(read)}");
            Assert.Equal(expected is null ? "0,\n" : ReferenceTable.Write(expected), board.DumpCSV());
            Assert.Equal(Kept, LocalFileManager.Load("kept"));
        }
        // Sorted before comparing, since the file system promises no order for its entries.
        Assert.Equal(["damaged", "kept"], LocalFileManager.GetNames().Order());
    }

    // Seeded folders as a hand leaves them: names with many dots, none, one at the start, other extensions, folders
    // and links among the files.
    [Fact]
    public void SeededFoldersAreListedAsTheRulesListThem()
    {
        using var client = TestClient.StartBare().AllowError("\"early\" was not saved");
        string folder = Path.Combine(client.DataFolder, "Res", "BattleEditorProfiles");
        var random = new Random(21);
        const string Letters = "ab.-_ é1";
        for (int round = 0; round < 60; round++)
        {
            // Each round starts without the folder, so the refused save and the empty listing
            // below are tried afresh every time.
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
            // Only a listing makes the folder: a save before it fails and makes nothing.
            Assert.False(LocalFileManager.Save("early", "1,\n"));
            Assert.False(Path.Exists(folder));
            Assert.Empty(LocalFileManager.GetNames());
            for (int i = random.Next(12); i > 0; i--)
            {
                string name = new([
                    .. Enumerable.Range(0, random.Next(1, 8)).Select(_ => Letters[random.Next(Letters.Length)]),
                ]);
                if (random.Next(2) == 0)
                    name += ".csv";
                string path = Path.Combine(folder, name);
                // "." and ".." name folders that exist already, and a repeated name would write
                // over an entry or fail. Path.Exists is also true for a link whose target is
                // missing, so such a name is skipped too.
                if (name is "." or ".." || Path.Exists(path))
                    continue;
                switch (random.Next(6))
                {
                    case 0:
                        Directory.CreateDirectory(path);
                        break;
                    case 1:
                        File.CreateSymbolicLink(path, Path.Combine(folder, "nowhere"));
                        break;
                    default:
                        File.WriteAllText(path, "1,\n");
                        break;
                }
            }
            List<string> expected = [];
            // The expected names follow the order of this enumeration and are compared in order,
            // so the listing must neither sort them nor list a folder.
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                // A name ends at its first dot, whatever follows: "a.b.csv" and "a.csv" both give
                // "a", listed once, and ".csv" gives the empty name.
                name = name[..(name.IndexOf('.') is int dot and >= 0 ? dot : name.Length)];
                if (!expected.Contains(name))
                    expected.Add(name);
            }
            Assert.Equal(expected, LocalFileManager.GetNames());
        }
    }

    // Names as a developer may type them in the editor's field: a save that is made can be loaded, listed and deleted,
    // one that is refused leaves nothing, and none of it throws.
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a\0b")]
    [InlineData("\0")]
    [InlineData("a\nb")]
    [InlineData("a:b*?|<>")]
    [InlineData("~")]
    [InlineData("-")]
    [InlineData("CON")]
    [InlineData("城")]
    [InlineData(300)]
    [InlineData(250)]
    public void AnyTypedNameSavesWholeOrNotAtAll(object typed)
    {
        // A number stands for a name of that many letters. With ".csv" added, 250 becomes 254
        // characters and 300 becomes 304, on either side of the 255 that common file systems
        // allow.
        string name = typed as string ?? new string('n', (int)typed);
        using var client = TestClient.StartBare().AllowError("was not saved").AllowError("file not found");
        string res = Path.Combine(client.DataFolder, "Res");
        Assert.Empty(LocalFileManager.GetNames());
        Assert.True(LocalFileManager.Save("other", "2,\n"));

        // Whether a name can be saved is left open, as it may depend on the file system. The lines
        // below hold loading, listing and deleting to whatever this answer was.
        bool saved = LocalFileManager.Save(name, "1,\n");
        Assert.Equal(saved ? "1,\n" : null, LocalFileManager.Load(name));
        // The listing cuts at the first dot, so if ".." is saved it must be listed as the empty
        // name.
        string[] listed = saved ? [name.Split('.')[0], "other"] : ["other"];
        Assert.Equal(listed.Order(StringComparer.Ordinal), LocalFileManager.GetNames().Order(StringComparer.Ordinal));
        Assert.Equal(saved, LocalFileManager.Delete(name));
        Assert.Null(LocalFileManager.Load(name));
        Assert.Equal("2,\n", LocalFileManager.Load("other"));
        // Searches all of Res and not only the profiles' folder, so a file that a name such as
        // ".." put one level up, or a leftover of a failed save, is found as well.
        Assert.Equal(
            [Path.Combine(res, "BattleEditorProfiles", "other.csv")],
            Directory.EnumerateFileSystemEntries(res, "*", SearchOption.AllDirectories).Where(File.Exists)
        );
    }

    // Two copies of the editor saving the same profiles at once: every save is made, and each file is one save whole.
    [Fact]
    public void TwoCopiesSavingAtOnceLeaveEveryProfileWholeAndFailNoSave()
    {
        using var data = new TempFolder();
        string folder = Path.Combine(data.Root, "Res", "BattleEditorProfiles");
        // The files stay from run to run, so later runs write over profiles that exist.
        for (int run = 0; run < 6; run++)
        {
            Process[] writers = [Writer(data.Root), Writer(data.Root)];
            // Each writer prints this line when it begins. Waiting for both makes sure that the
            // pause below is time in which the two save side by side.
            foreach (Process writer in writers)
                Assert.Equal("saving", writer.StandardOutput.ReadLine());
            Thread.Sleep(200);
            foreach (Process writer in writers)
            {
                // Must be read before Kill, after which every writer has ended. A writer goes on
                // until it is killed, so one that has already exited failed. The kill may fall in
                // the middle of a save, and the files must be whole even then.
                bool ended = writer.HasExited;
                if (!ended)
                    writer.Kill();
                writer.WaitForExit();
                Assert.False(ended, $"A writer stopped by itself with {writer.ExitCode}: a save of it failed.");
                writer.Dispose();
            }
            foreach (string file in Directory.GetFiles(folder, "*.csv"))
            {
                byte[] bytes = File.ReadAllBytes(file);
                Assert.True(bytes.AsSpan().StartsWith(Utf8Mark), file);
                string text = Encoding.UTF8.GetString(bytes.AsSpan(3));
                // The number in the first cell tells which board the file should hold. The whole
                // text is then compared with that board, so a file mixed from two saves, or cut
                // short, does not match.
                int number = int.Parse(text[..text.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(ProfileWriter.Board(number), text);
            }
            Assert.Equal(ProfileWriter.Profiles, Directory.GetFiles(folder, "*.csv").Length);
        }

        // Runs the assembly that holds BattleHost in a process of its own. Its output is
        // redirected so that the test can wait for the first line.
        static Process Writer(string root) =>
            Process.Start(
                new ProcessStartInfo("dotnet", [typeof(BattleHost).Assembly.Location, "profiles", root])
                {
                    RedirectStandardOutput = true,
                }
            )!;
    }

    // The number of a cell or of a typed id: decimal, perhaps signed, perhaps with white space around, in 32 bits.
    [Fact]
    public void SeededIdTextsReadAsTheirNumbers()
    {
        var random = new Random(300_001);
        // Holds digits of other scripts, which must not count as digits, and numbers at and just
        // past the ends of 32 bits. Joined pieces can grow far longer than any int.
        string[] pieces =
        [
            "0",
            "7",
            "9",
            "1",
            "-",
            "+",
            " ",
            "\t",
            "\r",
            "\n",
            "\0",
            "x",
            "٣",
            "１",
            ".",
            ",",
            "e",
            "2147483647",
            "2147483648",
            "-2147483648",
            "00",
        ];
        for (int round = 0; round < 20_000; round++)
        {
            string text = string.Concat(
                Enumerable.Range(0, random.Next(5)).Select(_ => pieces[random.Next(pieces.Length)])
            );
            string trimmed = text.Trim(' ', '\t', '\r', '\n', '\v', '\f');
            string digits = trimmed.TrimStart('+', '-');
            // At most one sign may stand before plain ASCII digits: " -7 " gives -7, while "+-7",
            // "-" and "7 7" give null. BigInteger holds any length, so 2147483648 is seen to be
            // too large instead of overflowing, and -2147483648 is still taken.
            int? expected =
                digits.Length > 0
                && trimmed.Length - digits.Length <= 1
                && digits.All(char.IsAsciiDigit)
                && System.Numerics.BigInteger.Parse(trimmed, System.Globalization.CultureInfo.InvariantCulture)
                    is var wide
                && wide >= int.MinValue
                && wide <= int.MaxValue
                    ? (int)wide
                    : null;
            Assert.True(expected == TypedNumber.Read(text), $"{Show(text)}: {TypedNumber.Read(text)}, not {expected}");
        }
    }

    /// <summary>
    /// Commas stand three times and line breaks twice among the twenty pieces, so separators come
    /// up often enough to make real tables.
    /// </summary>
    private static string Pick(Random random) => Pieces[random.Next(Pieces.Length)];

    /// <summary>
    /// A CSV gives null for an empty field as for a missing one, so both are made null before
    /// comparing.
    /// </summary>
    private static string? Cell(string? text) => string.IsNullOrEmpty(text) ? null : text;

    private static string Show(string text) => $"\"{text.Replace("\r", "\\r").Replace("\n", "\\n")}\"";

    /// <summary>
    /// Compares through the row and column indexer. A cell past the end of a short row must read as
    /// null, not throw.
    /// </summary>
    private static void AssertTable(string[][] expected, CSV table, string text)
    {
        int cols = expected.Max(row => row.Length);
        Assert.True((expected.Length, cols) == (table.RowMax, table.ColMax), $"{Show(text)}: shape");
        for (int row = 0; row < expected.Length; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                Assert.Equal(Cell(col < expected[row].Length ? expected[row][col] : null), table[row, col]);
            }
        }
    }

    /// <summary>The text form and the reading of a profile's bytes, on their own.</summary>
    private static class ReferenceTable
    {
        /// <summary>The fields of each line, or none for a text that is refused.</summary>
        public static string[][]? Parse(string text)
        {
            // Only one closing line break is dropped: "1,\n" is one line, but "1,\n\n" still holds
            // an empty line and is refused.
            if (text.EndsWith('\n'))
                text = text[..^1];
            string[] lines = text.Split('\n');
            // The empty text splits into one empty line and so is refused too. A line of a single
            // carriage return has a length of one and is taken.
            if (lines.Any(line => line.Length == 0))
                return null;
            // A comma at the end closes the last field and opens no new one: "1,2," and "1,2" both
            // have two fields, "1,," has "1" and an empty one, and "," has one empty field.
            return [.. lines.Select(line => (line.EndsWith(',') ? line[..^1] : line).Split(','))];
        }

        /// <summary>
        /// Fills each row up to the widest and closes every cell with a comma, so the rows "1" and
        /// "2,3" become "1,,\n2,3,\n". Needs at least one row, since Max throws on none.
        /// </summary>
        public static string Write(string[][] rows)
        {
            int cols = rows.Max(row => row.Length);
            var text = new StringBuilder();
            foreach (string[] row in rows)
            {
                for (int col = 0; col < cols; col++)
                    text.Append(col < row.Length ? row[col] : "").Append(',');
                text.Append('\n');
            }
            return text.ToString();
        }

        /// <summary>A leading mark chooses the encoding and is dropped; without one the bytes are UTF-8.</summary>
        public static string Decode(byte[] bytes)
        {
            // The order of the cases matters: FF FE begins both the UTF-32 and the UTF-16 mark, so
            // the longer one is tried first. A UTF-16 text whose first character is NUL is
            // therefore read as UTF-32.
            ReadOnlySpan<byte> span = bytes;
            (int mark, Encoding encoding) = span switch
            {
                [0xEF, 0xBB, 0xBF, ..] => (3, new UTF8Encoding(false)),
                [0xFF, 0xFE, 0, 0, ..] => (4, new UTF32Encoding(false, false)),
                [0x00, 0x00, 0xFE, 0xFF, ..] => (4, new UTF32Encoding(true, false)),
                [0xFF, 0xFE, ..] => (2, new UnicodeEncoding(false, false)),
                [0xFE, 0xFF, ..] => (2, new UnicodeEncoding(true, false)),
                _ => (0, (Encoding)new UTF8Encoding(false)),
            };
            // GetString drops no mark by itself, hence the slice. Bytes that are not valid become
            // U+FFFD and do not throw, so every damaged file has a definite text.
            return encoding.GetString(span[mark..]);
        }
    }
}
