/*
 * Plain restatements of the expected behaviour sit in the nested Rules class, and each test feeds
 * the same generated input to them and to the real tool. What the tool did is read back from its
 * output: highlights from the styled letters, curves from the drawn mesh, sent commands from a Lua
 * table, and chosen paths from the callbacks. Seeds are fixed, so a failing round can be repeated.
 * FileControllor.Dialogs is shared by the whole process, so the tests that replace it put the
 * usual one back in a finally block.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;
using static Lanes.Client.Tests.EditorHands;

namespace Lanes.Client.Tests;

/// <summary>
/// The editor's lists, the GM line, the debug views and the choosers written out once more from their rules alone,
/// and played against ours with seeded captions, searches, commands, curves, grids and folders, compared exactly.
/// </summary>
public sealed class ToolsAgainstTheirRulesTests
{
    /// <summary>The rules, on their own.</summary>
    private static class Rules
    {
        /// <summary>
        /// The part of a caption that a highlight colours: "&lt;/color&gt;" goes in at min(start + length, length) and
        /// then the opening tag at min(start, length of the text so far). A start past the name's end would put the
        /// opening tag inside the closing one and show broken tags; there we take it that nothing is coloured.
        /// </summary>
        public static (int From, int To)? Coloured(string name, int start, int length)
        {
            // Also catches the -1 that Searched passes on when the text was not found.
            if (start < 0 || length < 0)
                return null;
            // Added as long, because start + length can pass int.MaxValue: start 1 with length
            // int.MaxValue on a name of four letters must end at 4, not at a negative number.
            int to = (int)Math.Min((long)start + length, name.Length);
            // The end is exclusive: "Arch" lit from 1 for 2 gives (1, 3), the letters "rc". A
            // length of zero colours nothing.
            return start >= name.Length || to == start ? null : (start, to);
        }

        /// <summary>Whether a search shows a caption, and what it colours of it.</summary>
        public static (bool Shown, (int From, int To)? Coloured) Searched(string caption, string input)
        {
            // Only the input is trimmed, never the caption. An input of nothing but spaces becomes
            // empty, is found at 0 in any caption, and so shows them all without colouring any.
            string sought = input.Trim();
            // Ordinal search tells "a" from "A" and compares code units, without the rules of a
            // culture. Only the first match is coloured.
            int position = caption.IndexOf(sought, StringComparison.Ordinal);
            return (position != -1, Coloured(caption, position, sought.Length));
        }

        /// <summary>The GM line: what it records, where its cursor stands and what reaches the scripts.</summary>
        public sealed class GmLine
        {
            /// <summary>
            /// Holds each command that was not empty, also those entered before the scripts could
            /// send.
            /// </summary>
            public readonly List<string> History = [];
            /// <summary>
            /// Only the commands that reached the scripts, in order. It can be shorter than
            /// History, but never longer.
            /// </summary>
            public readonly List<string> Sent = [];
            public int MovePoint;
            public int AddIndex;
            /// <summary>
            /// Once set it stays set, as the send function is looked for only until it is found.
            /// </summary>
            private bool _found;

            public void Send(string? cmd, bool scriptsCanSend)
            {
                // Null and the empty text leave everything untouched. A single space is a command
                // like any other: it is recorded and sent.
                if (string.IsNullOrEmpty(cmd))
                    return;
                // Taken before the command is added, so it equals the new count and points one
                // past the last entry: after the first command it is 1.
                MovePoint = History.Count + 1;
                History.Add(cmd);
                AddIndex++;
                _found |= scriptsCanSend;
                // Commands recorded before the function was found are not sent later on.
                if (_found)
                    Sent.Add(cmd);
            }
        }

        /// <summary>A curve's lines, as their ends in the GUI's pixels, and the centres of its circles, in drawing order.</summary>
        public static List<(Vector2 From, Vector2 To, bool Circle)> Curve(
            IReadOnlyList<Vector2> points,
            Rect rect,
            int radius,
            int minScope,
            int maxScope
        )
        {
            List<(Vector2, Vector2, bool)> drawn = [];
            int n = points.Count;
            if (n < 2)
                return drawn;
            // Limits out of range fall back to the whole curve and are not clamped to the nearest
            // point. The upper one is exclusive, so 0 and below also mean "to the end".
            if (minScope < 0 || minScope >= n)
                minScope = 0;
            if (maxScope <= 0 || maxScope > n)
                maxScope = n;
            // A line needs two points in scope: of five points, scope 3 to 4 draws nothing, while
            // 3 to 0 becomes 3 to 5 and draws the one line from point 3 to point 4.
            if (maxScope - minScope < 2)
                return drawn;
            // Measured over all the points, not only those in scope, so narrowing the scope leaves
            // the scale as it was.
            float minX = points.Min(p => p.X),
                maxX = points.Max(p => p.X),
                minY = points.Min(p => p.Y),
                maxY = points.Max(p => p.Y);
            // Values grow upwards and GUI pixels downwards, so y is turned over: in a rect at y 10
            // with height 100, the lowest value lands at 110 and the highest at 10. The points
            // must differ in both x and y, or this divides by zero.
            Vector2 At(Vector2 p) =>
                new(
                    rect.X + (p.X - minX) * rect.Width / (maxX - minX),
                    rect.Y + rect.Height - (p.Y - minY) * rect.Height / (maxY - minY)
                );
            // Step k joins point k - 1 to point k and circles only the latter, so the first point
            // in scope has no circle.
            for (int k = minScope + 1; k <= maxScope - 1; k++)
            {
                (Vector2 a, Vector2 b) = (At(points[k - 1]), At(points[k]));
                // Two points at the same place give no line, but the circle of the second is still
                // drawn.
                if (Vector2.Distance(a, b) >= 0.001f)
                    drawn.Add((a, b, false));
                if (radius > 0)
                    drawn.Add((b, b, true));
            }
            return drawn;
        }

        /// <summary>A lane map's grid: (w + 1) × (h + 1) vertices row by row, two triangles a cell.</summary>
        public static (Vector3[] Vertices, int[] Triangles) Grid(int w, int h, float size, Vector3 corner)
        {
            // The remainder by w + 1 is the column and the quotient the row: with w = 2, vertex 4
            // stands in column 1 of row 1. A width or height of zero still leaves one line of
            // vertices, with no triangles.
            Vector3[] vertices =
            [
                .. Enumerable
                    .Range(0, (w + 1) * (h + 1))
                    .Select(k => corner + new Vector3(size * (k % (w + 1)), 0, size * (k / (w + 1)))),
            ];
            List<int> triangles = [];
            for (int j = 0; j < h; j++)
            {
                for (int l = 0; l < w; l++)
                {
                    // The cell's first corner. For w = 2, j = 0 and l = 1 it is 1, and the
                    // triangles are 1, 2, 5 and 1, 5, 4. The test compares the order as well,
                    // since it decides which side of the mesh is the front.
                    int c = j * (w + 1) + l;
                    triangles.AddRange([c, c + 1, c + w + 2, c, c + w + 2, c + w + 1]);
                }
            }
            return (vertices, [.. triangles]);
        }

        /// <summary>What a file chooser hands on: nothing when cancelled, else the path with forward slashes.</summary>
        public static string? FileAnswer(string? chosen) => chosen?.Replace('\\', '/');

        /// <summary>What a folder chooser hands on: always something, the empty text when cancelled.</summary>
        public static string FolderAnswer(string? chosen) => (chosen ?? "").Replace('\\', '/');
    }

    // What a hand types into a name or a search: letters of any script, spaces, tags, signs and odd characters.
    private static readonly string[] Pieces =
    [
        "a",
        "A",
        "ar",
        "ch",
        "Arch",
        " ",
        "\t",
        "\u3000",
        "-",
        "存档",
        "城",
        "<color=red>",
        "</color>",
        "<",
        ">",
        "é",
        "😀",
        "1",
        "00",
        "\u00A0",
    ];

    /// <summary>
    /// The limit counts pieces, not characters: one piece can be a whole tag such as
    /// "&lt;color=red&gt;", or an emoji of two UTF-16 units.
    /// </summary>
    private static string Typed(Random random, int most)
    {
        int count = random.Next(most + 1);
        return string.Concat(Enumerable.Range(0, count).Select(_ => Pieces[random.Next(Pieces.Length)]));
    }

    [Fact]
    public void SeededHighlightsAndSearchesColourWhatTheRulesColour()
    {
        using TestClient client = OpenEditor();
        var list = At<BattleEditorList>(Page + "buildings/list");
        // A few items are used again and again, so a highlight left over from an earlier round
        // would show up in a later one.
        BattleEditorListItem[] items = [.. list.GetItems().Take(6)];
        var random = new Random(1203);
        // Values next to the ends of int, which make start + length overflow if it is added
        // carelessly.
        int[] odd = [-1, 0, 1, 2, 5, 40, int.MaxValue - 1, int.MaxValue, int.MinValue];
        for (int round = 0; round < 400; round++)
        {
            BattleEditorListItem item = items[round % items.Length];
            string name = Typed(random, 5);
            item.SetName(name);
            // Two rounds in three stay near the name, from two before its beginning to two past
            // its end, where the edge cases lie.
            int start = random.Next(3) == 0 ? odd[random.Next(odd.Length)] : random.Next(-2, name.Length + 3);
            int length = random.Next(3) == 0 ? odd[random.Next(odd.Length)] : random.Next(-2, name.Length + 3);
            string what = $"\"{name}\" lit from {start} for {length}";

            // Caught here so that the failure can name the caption and the span that caused it.
            Exception? thrown = Record.Exception(() => item.hilite(start, length));

            Assert.True(thrown is null, $"{what} threw {thrown}");
            AssertShows(item, name, Rules.Coloured(name, start, length), what);
            // Taking the highlight off must give back the plain name, including any tags that were
            // typed as part of it.
            item.unhilite();
            AssertShows(item, name, null, what + ", then unlit");
        }

        // The searches go through the field as typed, over captions that hold what a search may find.
        for (int round = 0; round < 60; round++)
        {
            string[] names = [.. items.Select(_ => Typed(random, 4))];
            foreach ((BattleEditorListItem item, string name) in items.Zip(names))
                item.SetName(name);
            // One round in four searches for a whole caption, so that matches are common. The
            // others search for up to two pieces, which are often not found.
            string input = random.Next(4) == 0 ? names[random.Next(names.Length)] : Typed(random, 2);
            // The items past the first six keep their own captions and are not compared, so they
            // are set aside before each search.
            list.GetItems().Skip(items.Length).ToList().ForEach(rest => rest.SetValid(false));
            client.Type(Page + "buildings/search", input);

            foreach ((BattleEditorListItem item, string name) in items.Zip(names))
            {
                (bool shown, (int, int)? coloured) = Rules.Searched(name, input);
                string what = $"\"{name}\" searched for \"{input}\"";
                Assert.True(shown == item.isValid(), $"{what}: shown {item.isValid()}, where the rules say {shown}");
                // The colour of a caption that the search hides is not checked.
                if (shown)
                    AssertShows(item, name, coloured, what);
            }
        }
    }

    [Fact]
    public void SeededGmLinesRecordAndSendAsTheRulesDo()
    {
        var random = new Random(1205);
        // Includes quotes, a NUL, a line break and "--", which would break or change a command
        // pasted into Lua source. They must arrive as plain text.
        string[] commands = ["gold 100", "", " ", "add_item 1 -5", "金 'x'", "\0", "level 2147483648", "a\nb", "--"];
        // What the scripts may hold where the send function is looked for: only a table with a function sends.
        string[] networks =
        [
            "Network = nil",
            "Network = 5",
            "Network = 'text'",
            "Network = {}",
            "Network = { SendMsgGM = 3 }",
            "Network = { SendMsgGM = {} }",
        ];
        // A send function that keeps each text in Network.sent, so the test can read back what
        // arrived and in what order.
        const string Sending =
            "Network = { sent = {} } function Network:SendMsgGM(text) table.insert(self.sent, text) end";
        // A new client and panel for each round, since a function found once would otherwise be
        // remembered into the next.
        for (int round = 0; round < 12; round++)
        {
            using var client = TestClient.StartBare();
            GMPanelUI panel = Engine
                .Asset.AssetManager.Instance.LoadPrefab("UI", "gm_panel")!
                .Instantiate()
                .RequireComponent<GMPanelUI>();
            var rules = new Rules.GmLine();
            bool canSend = false;
            for (int step = 0; step < 12; step++)
            {
                // Once a working Network is in place it is left alone, because replacing it would
                // empty the list of sent texts.
                if (!canSend && random.Next(4) == 0)
                {
                    canSend = random.Next(3) == 0;
                    client.Lua(canSend ? Sending : networks[random.Next(networks.Length)]);
                }
                string? command = random.Next(10) == 0 ? null : commands[random.Next(commands.Length)];
                panel.sendCmd(command);
                rules.Send(command, canSend);
            }
            // Network may be nil, a number or a table without "sent" when nothing could be sent,
            // and asking for its length would then be a Lua error.
            int count = canSend ? client.Eval<int>("#Network.sent") : 0;
            // Lua counts from 1, hence the range.
            string[] sent = [.. Enumerable.Range(1, count).Select(i => client.Eval<string>($"Network.sent[{i}]"))];
            Assert.Equal(rules.History, panel.History);
            Assert.Equal((rules.MovePoint, rules.AddIndex), (panel.m_nCommandMovePoint, panel.m_nCommandAddIndex));
            Assert.Equal(rules.Sent, sent);
        }
    }

    [Fact]
    public void SeededCurvesDrawTheRulesLinesAndCircles()
    {
        var random = new Random(1206);
        // So few values that neighbouring points often coincide, which tries the rule that drops a
        // line without length.
        float[] values = [-3, 0, 0.5f, 1, 2, 7, 100];
        for (int round = 0; round < 150; round++)
        {
            // These two points differ in x and in y and always stay in the list, so the curve
            // never has a width or height of zero to divide by.
            List<Vector2> points = [new(-1, -2), new(5, 9)];
            for (int i = random.Next(6); i > 0; i--)
                points.Insert(random.Next(points.Count + 1), new(values[random.Next(7)], values[random.Next(7)]));
            var rect = new Rect(random.Next(0, 50), random.Next(0, 50), random.Next(20, 300), random.Next(20, 300));
            int radius = random.Next(3) == 0 ? 0 : random.Next(1, 6);
            // Runs from -2 to one past the number of points, so both limits are also tried out of
            // range and in the wrong order.
            int minScope = random.Next(-2, points.Count + 2);
            int maxScope = random.Next(-2, points.Count + 2);
            var curve = new GUICurve(points)
            {
                pointRadius = radius,
                minScope = minScope,
                maxScope = maxScope,
            };

            Vector2[] drawn = Drawn(() => curve.Draw(rect));

            var expected = Rules.Curve(points, rect, radius, minScope, maxScope);
            string what = $"[{string.Join(' ', points)}] in {rect}, radius {radius}, scope {minScope}..{maxScope}";
            // A line is drawn as one quad and a circle as twelve, so the count is settled before
            // the pieces are read one by one.
            Assert.True(drawn.Length == expected.Sum(piece => piece.Circle ? 12 : 1), $"{what}: {drawn.Length} pieces");
            int at = 0;
            foreach ((Vector2 from, Vector2 to, bool circle) in expected)
            {
                if (!circle)
                {
                    // Drawn gives only the middle of each quad, so a line is known by its
                    // midpoint.
                    Assert.True(Vector2.Distance(drawn[at], (from + to) / 2) < 0.02f, $"{what}: a line at {drawn[at]}");
                    at++;
                    continue;
                }
                for (int i = 0; i < 12; i++, at++)
                {
                    // The middle of a chord lies a little inside its circle, with twelve equal
                    // chords at about 0.97 of the radius. The bounds leave room for that and for
                    // rounding, and still catch a wrong radius or centre.
                    float off = Vector2.Distance(drawn[at], from);
                    Assert.True(
                        off <= radius + 0.01f && off >= radius * 0.85f,
                        $"{what}: a circle's piece at {drawn[at]}"
                    );
                }
            }
        }
    }

    [Fact]
    public void SeededGridsHaveTheRulesVerticesAndTriangles()
    {
        var random = new Random(1207);
        float[] sizes = [0.1f, 1, 1.2f, 3.5f, 40];
        for (int round = 0; round < 200; round++)
        {
            // Zero is included, for maps without any cell.
            int w = random.Next(0, 9),
                h = random.Next(0, 9);
            float size = sizes[random.Next(sizes.Length)];
            var corner = new Vector3(random.Next(-50, 50) / 4f, random.Next(-3, 3), random.Next(-50, 50) / 4f);
            var at = new BattleManager.Vector3(corner.X, corner.Y, corner.Z);

            Mesh grid = BattleFieldMesh.GridOf(new BattleManager.Map((short)w, (short)h, at, size));

            (Vector3[] vertices, int[] triangles) = Rules.Grid(w, h, size, corner);
            // Indices must match exactly and in order. Positions, below, may differ by rounding,
            // as the sums of floats can be made in another order.
            Assert.Equal(triangles, grid.Indices.ToArray());
            Vector3[] ours = [.. grid.Vertices.ToArray().Select(vertex => vertex.Position)];
            Assert.Equal(vertices, ours, (a, b) => Vector3.Distance(a, b) < 1e-3f);
        }
    }

    [Fact]
    public void ChoosersAnswerAsTheRulesSay()
    {
        using var world = new HeadlessWorld();
        IFileDialogs usual = FileControllor.Dialogs;
        try
        {
            // Null is a cancelled dialog and differs from the empty text: for a file, null calls
            // nothing back, while "" is handed on as it is.
            string?[] answers = [null, "", @"C:\maps\river.csv", "/srv/a b/c", @"\\host\share\x", @"rel\a/b", @"城\市"];
            foreach (string? answer in answers)
            {
                FileControllor.Dialogs = new Answering(answer);
                List<string> files = [],
                    folders = [];
                FileControllor.SelectFile("Map", files.Add, "/tmp");
                FileControllor.SelectDir("Folder", folders.Add);
                // A caller may pass no callback, and this must not throw whether the dialog was
                // answered or cancelled.
                FileControllor.SelectFile("Map", null);
                FileControllor.SelectDir("Folder", null);
                Assert.Equal(Rules.FileAnswer(answer) is { } file ? [file] : [], files);
                // The folder callback runs exactly once, also when cancelled, and then gets the
                // empty text.
                Assert.Equal([Rules.FolderAnswer(answer)], folders);
            }
        }
        finally
        {
            FileControllor.Dialogs = usual;
        }
    }

    /// <summary>
    /// Answers at once, inside the call, so the lists are filled by the time SelectFile and
    /// SelectDir return.
    /// </summary>
    private sealed class Answering(string? path) : IFileDialogs
    {
        public void ChooseFile(string title, string? startFolder, Action<string?> answer) => answer(path);

        public void ChooseFolder(string title, Action<string?> answer) => answer(path);
    }

    /// <summary>The middle of each quad that the debug view draws, in its pixels with y downwards.</summary>
    private static Vector2[] Drawn(Action draw)
    {
        // Draws in a world of its own for one frame, so that nothing of another round is in the
        // picture.
        using var world = new HeadlessWorld();
        DebugGui.Pass += draw;
        world.Step();
        Assert.Empty(world.Errors);
        // Nothing drawn may leave no pass, or a last pass without items. Both count as an empty
        // result, not an error.
        if (Graphics.Frame.Passes.Length == 0 || Graphics.Frame.Passes[^1].Items.Length == 0)
            return [];
        // Four vertices make a quad, of which 0 and 2 are opposite corners, so halfway between
        // them is its middle.
        Vertex[] corners = Graphics.Frame.Passes[^1].Items[0].Mesh.Vertices.ToArray();
        return
        [
            .. corners
                .Chunk(4)
                .Select(quad => (quad[0].Position + quad[2].Position) / 2)
                .Select(middle => new Vector2(middle.X, Screen.Height - middle.Y)),
        ];
    }

    // The file must exist, as the system's dialog asks: a link to nothing or to itself is no file to hand on.
    [Fact]
    public void TheDrawnChooserEntersALinkedFolderAndTakesOnlyAFileThatIsThere()
    {
        using var world = new HeadlessWorld();
        using var folder = new TempFolder();
        string Named(string name) => Path.Combine(folder.Root, name);
        // The first letters of the names fix the order of the rows: 1 and 2 are the folder and the
        // link to it, 3 and 4 the broken links, 5 and 6 the file and the link to it.
        Directory.CreateDirectory(Named("a_dir"));
        File.CreateSymbolicLink(Named("b_link"), Named("a_dir"));
        File.CreateSymbolicLink(Named("c_dangling"), Named("nowhere"));
        File.CreateSymbolicLink(Named("d_loop"), Named("d_loop"));
        File.WriteAllText(Named("e.txt"), "");
        File.CreateSymbolicLink(Named("f_link"), Named("e.txt"));
        IFileDialogs usual = FileControllor.Dialogs;
        FileControllor.Dialogs = new DrawnFileDialogs();
        var answers = new List<string>();
        try
        {
            // Rows: the parent, the two folders, then the files by name.
            for (int row = 1; row <= 6; row++)
            {
                // A new chooser is opened for each row, since a click may have closed the last one
                // or led it into another folder.
                FileControllor.SelectFile("Map", answers.Add, folder.Root);
                world.Step(2);
                Rect area = FileChooser.Row(row);
                // Row measures y downwards and the input upwards, so the height is turned over
                // before the click.
                Input.Queue.Click(new Vector2(area.Center.X, Screen.Height - area.Center.Y));
                world.Step(3);
                bool open = Scene.FindAll<FileChooser>().Any();
                // Entering a folder, or clicking a link that leads nowhere, leaves the chooser
                // open. Only rows 5 and 6 answer and close it.
                Assert.True(open == row is <= 4, $"Row {row} left the chooser {(open ? "open" : "closed")}.");
                // Closes a chooser that is still open, so that the next row starts clean. It must
                // add no answer, which the list at the end confirms.
                Input.Queue.Tap(Key.Escape);
                world.Step(3);
            }
        }
        finally
        {
            FileControllor.Dialogs = usual;
        }
        // The link is handed on under its own path, not that of its target.
        Assert.Equal([Named("e.txt"), Named("f_link")], answers);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Reads the item's markup as the screen would and checks two things: that the letters are the
    /// name, tags typed into it included, and that exactly the expected ones are magenta.
    /// </summary>
    private static void AssertShows(BattleEditorListItem item, string name, (int From, int To)? coloured, string what)
    {
        List<StyledCharacter> letters = [];
        Markup.Read(item.txtName.Content, new LetterStyle(20, FontStyle.Normal), true, letters);
        string shown = string.Concat(letters.Select(letter => char.ConvertFromUtf32(letter.Code)));
        // The rules count in UTF-16 units: a span that ends inside a pair of surrogates leaves each half alone.
        char[] expectedShown = name.ToCharArray();
        foreach (int cut in coloured is { } bounds ? new[] { bounds.From, bounds.To } : [])
        {
            // A cut at either end of the name cannot split a pair. Lighting "😀" from 0 for 1 cuts
            // at 1, between its halves, so two U+FFFD are expected in place of the emoji.
            if (cut > 0 && cut < name.Length && char.IsSurrogatePair(name[cut - 1], name[cut]))
                (expectedShown[cut - 1], expectedShown[cut]) = ('\uFFFD', '\uFFFD');
        }
        Assert.True(shown == new string(expectedShown), $"{what}: shows \"{shown}\"");
        // Counted in UTF-16 units, as the rules count.
        bool[] lit = [.. name.Select(_ => false)];
        int at = 0;
        foreach (StyledCharacter letter in letters)
        {
            // A letter above U+FFFF takes two units of the name, so "at" moves on by two and both
            // units get the letter's colour.
            int units = letter.Code > 0xFFFF ? 2 : 1;
            if (letter.Code == 0xFFFD && char.IsSurrogate(name[at]))
                units = 1;
            for (int i = 0; i < units; i++)
                lit[at + i] = letter.Look.Color == Color.Magenta;
            at += units;
        }
        bool[] expected = [.. name.Select((_, i) => coloured is { } span && i >= span.From && i < span.To)];
        // On failure both spans are drawn out: "Arch" lit from 1 to 3 reads ".##.".
        Assert.True(expected.SequenceEqual(lit), $"{what}: lit {Marks(lit)}, where the rules light {Marks(expected)}");
    }

    private static string Marks(bool[] lit) => string.Concat(lit.Select(on => on ? '#' : '.'));

    /// <summary>
    /// The caller owns the client and must dispose of it.
    /// </summary>
    private static TestClient OpenEditor()
    {
        // The main script defines GetString from the text module, so that the editor can look up
        // its captions without the full game running.
        TestClient client = new TestClient(
            new TestContent().WithMain("GetString = require('Framework/Texts').get")
        ).Boot();
        // Called for its effect only: the listing makes the profiles' folder.
        LocalFileManager.GetNames();
        new SceneObject().AddComponent<BattleEditor>().BuildingEditor();
        client.Step(3);
        return client;
    }
}
