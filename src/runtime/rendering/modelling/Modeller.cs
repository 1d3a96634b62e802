/*
 * Builds a mesh by walking a list of commands. Run offers each command to RunSetting, RunBlock,
 * RunSolid and RunLand in turn, and the first that knows the verb returns true. Settings change
 * the brush, the paints or the skeleton for the commands that follow; solids and land add faces to
 * the brush's mesh; blocks and includes call Run again through RunPlaced. Only the placement is
 * put back after a block, so a paint or bone chosen inside it stays in force. The mesh, skeleton
 * and counters live as long as the object, so each model needs its own.
 */
using System.Globalization;

namespace Lanes.Runtime;

/// <summary>Carries out the commands of a model's file with a <see cref="MeshBuilder"/>.</summary>
internal sealed partial class Modeller
{
    private const int MaxIncludeDepth = 16;

    // Each count is at most 1000, but blocks and includes multiply them: a few lines could ask for billions of solids.
    // A single command of the largest counts, two million triangles, stays below these. Each pass through a block's
    // body counts as a command run, so that blocks whose bodies are empty cannot go round a billion times either.
    private const int MostCommandsRun = 1 << 20;
    private const int MostTriangles = 1 << 21;

    // Each land face is tested against every cover made before it, and covers are commands that blocks multiply too.
    private const int MostCoverTests = 1 << 26;

    private readonly AssetSource _source;
    private readonly Skeleton _skeleton = new();
    private readonly MeshBuilder _brush;
    private readonly Dictionary<string, (Color Color, float Mask)> _paints = [];
    /// <summary>
    /// True while an odd number of mirrors are open; BoneOf then swaps the side of limbs.
    /// </summary>
    private bool _mirrored;
    private int _includeDepth;
    private int _commandsRun;
    /// <summary>
    /// Lets code that is handed only geometry, such as the cover test, name a command in its error.
    /// </summary>
    private ShapeCommand? _running;

    public Modeller(AssetSource source)
    {
        _source = source;
        // The builder and the modeller share one skeleton, so a bone added by a command is known
        // to both.
        _brush = new MeshBuilder(source.Name, _skeleton);
    }

    public Mesh Model(ShapeScript script)
    {
        Run(script.Commands);
        // The skeleton was handed over before it was known whether any bones would come.
        if (_skeleton.Bones.Count == 0)
            _brush.Mesh.Skeleton = null;
        return _brush.Mesh;
    }

    private void Run(List<ShapeCommand> commands)
    {
        foreach (ShapeCommand command in commands)
        {
            Count(command);
            _running = command;
            if (!RunSetting(command) && !RunBlock(command) && !RunSolid(command) && !RunLand(command))
                throw command.Error($"there is no command \"{command.Verb}\"");
            // Checked after each command, so one command may overshoot before it is stopped;
            // commands in a block's body are checked one by one as they run.
            if (_brush.Mesh.Indices.Length / 3 > MostTriangles)
                throw command.Error($"the model has more than {MostTriangles} triangles");
        }
    }

    private bool RunSetting(ShapeCommand command)
    {
        switch (command.Verb)
        {
            case "colour":
                (Color color, float mask) = PaintOf(command, 1);
                // A colour may be defined from an earlier name, and then keeps that one's mask
                // unless the command gives its own.
                _paints[command.Word(0)] = (color, command.Number(2, mask));
                return true;
            case "paint":
                (_brush.Color, _brush.Mask) = PaintOf(command, 0);
                return true;
            case "bone":
                string? parent = command.Word(1) == "-" ? null : BoneOf(command, 1);
                // The pivot is given in the block's space and stored in the model's, as the
                // placement is gone once the block ends.
                _skeleton.Add(command.Word(0), parent, Vector3.Transform(command.Point(2), _brush.Placement));
                return true;
            case "on":
                _brush.Bone = BoneOf(command, 0);
                return true;
            default:
                return false;
        }
    }

    private bool RunBlock(ShapeCommand command)
    {
        switch (command.Verb)
        {
            case "include":
                Include(command, Matrix4x4.Identity);
                return true;
            case "at":
                Vector3 turn = command.Count > 3 ? command.Point(3) : Vector3.Zero;
                RunPlaced(command, command.Body, Placing(command.Point(0), turn, command.Number(6, 1)));
                return true;
            case "mirror":
                Run(command.Body);
                // Flipped rather than set, so that a mirror within a mirror gives right limbs back
                // to the right.
                _mirrored = !_mirrored;
                RunPlaced(command, command.Body, Matrix4x4.CreateScale(-1, 1, 1));
                _mirrored = !_mirrored;
                return true;
            case "row":
                // The first copy stands at the block's own origin: three copies with a step of 2
                // along x stand at 0, 2 and 4.
                for (int i = 0; i < command.Times(0); i++)
                    RunPlaced(command, command.Body, Matrix4x4.CreateTranslation(command.Point(1) * i));
                return true;
            case "ring":
                // Copies share a full turn about y: four stand at 0, 90, 180 and 270 degrees.
                for (int i = 0; i < command.Times(0); i++)
                    RunPlaced(command, command.Body, Matrix4x4.CreateRotationY(MathF.Tau * i / command.Times(0)));
                return true;
            default:
                return false;
        }
    }

    private bool RunSolid(ShapeCommand command)
    {
        switch (command.Verb)
        {
            case "box":
                _brush.Box(command.Point(0), command.Point(3), command.Number(6, 1));
                return true;
            case "rod":
                (float startRadius, float endRadius) = (command.Number(6), command.Number(7));
                _brush.Cylinder(command.Point(0), command.Point(3), startRadius, endRadius, command.Times(8, 6));
                return true;
            case "ball":
                _brush.Ball(command.Point(0), command.Point(3), command.Times(6, 6), command.Times(7, 4));
                return true;
            case "lathe":
                var outline = new List<(float, float)>();
                // Pairs start at argument 4, so ten arguments give three points. At least two
                // pairs are asked for, however few arguments there are.
                for (int i = 4; i < Math.Max(command.Count, 8); i += 2)
                    outline.Add((command.Number(i), command.Number(i + 1)));
                _brush.Lathe(command.Point(0), command.Times(3), [.. outline]);
                return true;
            case "face":
                _brush.Face(command.Points());
                return true;
            case "sheet":
                // The second face has its corners in reverse order and so looks the other way,
                // which makes the sheet visible from both sides.
                _brush.Face(command.Points()).Face([.. Enumerable.Reverse(command.Points())]);
                return true;
            default:
                return false;
        }
    }

    private void Include(ShapeCommand command, Matrix4x4 placement)
    {
        // A shape that includes itself would recurse without end, so nesting deeper than the limit
        // is taken for that. The depth falls again after each include, so many includes side by
        // side are allowed.
        if (++_includeDepth > MaxIncludeDepth)
            throw command.Error($"\"{command.Word(0)}\" includes itself");
        RunPlaced(command, _source.Find<ShapeScript>(command.Word(0)).Commands, placement);
        _includeDepth--;
    }

    private void Count(ShapeCommand command)
    {
        if (++_commandsRun > MostCommandsRun)
            throw command.Error($"the model runs more than {MostCommandsRun} commands");
    }

    private void RunPlaced(ShapeCommand block, List<ShapeCommand> commands, Matrix4x4 placement)
    {
        Count(block);
        Matrix4x4 outer = _brush.Placement;
        // Vectors are multiplied from the left, so the block's own placement applies first and the
        // surrounding one after it.
        _brush.Placement = placement * outer;
        Run(commands);
        _brush.Placement = outer;
    }

    /// <summary>
    /// Scales, then turns, then moves, so neither scale nor turn shifts the position. Y is the yaw,
    /// x the pitch and z the roll.
    /// </summary>
    private static Matrix4x4 Placing(Vector3 position, Vector3 degrees, float scale)
    {
        Vector3 turn = Vector3.DegreesToRadians(degrees);
        return Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z)
            * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>
    /// Defined names are tried first, then six hex digits: "#FF8000" gives 255, 128, 0 with a mask
    /// of 0.
    /// </summary>
    private (Color Color, float Mask) PaintOf(ShapeCommand command, int index)
    {
        string word = command.Word(index);
        if (_paints.TryGetValue(word, out var paint))
            return paint;
        if (word is ['#', .. { Length: 6 } digits] && int.TryParse(digits, NumberStyles.HexNumber, null, out int rgb))
            return (new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb), 0);
        throw command.Error($"there is no colour \"{word}\"");
    }

    /// <summary>In the mirror, what was modelled on a right limb goes on the left one.</summary>
    private string BoneOf(ShapeCommand command, int index)
    {
        string name = command.Word(index);
        // RightArm becomes LeftArm, and that bone must already have been added.
        if (_mirrored && name.StartsWith("Right", StringComparison.Ordinal))
            name = "Left" + name["Right".Length..];
        return _skeleton.IndexOf(name) >= 0 ? name : throw command.Error($"there is no bone \"{name}\"");
    }
}
