/*
 * Turns the text of a model into a tree of commands, one for each line that is not blank, a
 * comment or an "end". Parse keeps a stack of the blocks still open, so a line lands in the body
 * of the innermost one, or in the script's own list when none is open. Only the nesting is checked
 * here: words stay text until a caller asks a command for a number, count or point, and a bad one
 * is reported then.
 */
using System.Globalization;

namespace Lanes.Runtime;

/// <summary>The text of a model, or of a piece that models include, as a tree of commands. See docs/art.md.</summary>
public sealed class ShapeScript : Asset
{
    private static readonly string[] BlockVerbs = ["at", "mirror", "row", "ring"];

    internal List<ShapeCommand> Commands { get; } = [];

    internal static ShapeScript Parse(AssetSource source)
    {
        var script = new ShapeScript();
        var open = new Stack<ShapeCommand>();
        foreach ((int index, string line) in source.Text.Split('\n').Index())
        {
            // A null separator splits at any white space, so the "\r" of a Windows line end
            // vanishes too.
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || words[0].StartsWith('#'))
                continue;

            var command = new ShapeCommand(source.Path, index + 1, words[0], words[1..]);
            if (command.Verb == "end")
            {
                if (!open.TryPop(out _))
                    throw command.Error("there is no block to end");
                continue;
            }
            (open.TryPeek(out ShapeCommand? block) ? block.Body : script.Commands).Add(command);
            // Pushed after it was added, so that the block sits in its parent while the lines
            // after it go into its own body.
            if (BlockVerbs.Contains(command.Verb))
                open.Push(command);
        }
        return open.TryPeek(out ShapeCommand? unended) ? throw unended.Error("this block has no end") : script;
    }
}

/// <summary>One line of a <see cref="ShapeScript"/>, with the lines up to its "end" when it opens a block.</summary>
internal sealed class ShapeCommand(string path, int line, string verb, string[] words)
{
    public string Verb => verb;
    public int Count => words.Length;
    public List<ShapeCommand> Body { get; } = [];

    public string Word(int index) => index < words.Length ? words[index] : throw Error($"{verb} needs more values");

    /// <summary>
    /// TryParse takes "NaN" and "Infinity" as numbers, hence the second test.
    /// </summary>
    public float Number(int index) =>
        float.TryParse(Word(index), NumberStyles.Float, CultureInfo.InvariantCulture, out float number)
        && float.IsFinite(number)
            ? number
            : throw Error($"\"{Word(index)}\" is not a number");

    public float Number(int index, float otherwise) => index < words.Length ? Number(index) : otherwise;

    /// <summary>A number of repetitions or divisions.</summary>
    public int Times(int index) =>
        Number(index) is >= 1 and <= 1000 and var times ? (int)times : throw Error("a count lies between 1 and 1000");

    public int Times(int index, int otherwise) => index < words.Length ? Times(index) : otherwise;

    public Vector3 Point(int index) => new(Number(index), Number(index + 1), Number(index + 2));

    /// <summary>
    /// Rounds up, so that stray words fail instead of being dropped: 4 words make (4 + 2) / 3 = 2
    /// points, and the second throws for want of word 4.
    /// </summary>
    public Vector3[] Points() => [.. Enumerable.Range(0, (Count + 2) / 3).Select(point => Point(point * 3))];

    public AssetException Error(string message) => new($"{path}: line {line}: {message}");
}
