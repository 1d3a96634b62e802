using System.Globalization;

namespace Lanes.Runtime;

/// <summary>Carries out the commands of a model's file with a <see cref="MeshBuilder"/>.</summary>
internal sealed partial class Modeller
{
    private const int MaxIncludeDepth = 16;

    private readonly AssetSource source;
    private readonly Skeleton skeleton = new();
    private readonly MeshBuilder brush;
    private readonly Dictionary<string, (Color Color, float Mask)> paints = [];
    private bool mirrored;
    private int includeDepth;

    public Modeller(AssetSource source)
    {
        this.source = source;
        brush = new MeshBuilder(source.Name, skeleton);
    }

    public Mesh Model(ShapeScript script)
    {
        Run(script.Commands);
        if (skeleton.Bones.Count == 0)
            brush.Mesh.Skeleton = null;
        return brush.Mesh;
    }

    private void Run(List<ShapeCommand> commands)
    {
        foreach (ShapeCommand command in commands)
        {
            if (!RunSetting(command) && !RunBlock(command) && !RunSolid(command) && !RunLand(command))
                throw command.Error($"there is no command \"{command.Verb}\"");
        }
    }

    private bool RunSetting(ShapeCommand command)
    {
        switch (command.Verb)
        {
            case "colour":
                (Color color, float mask) = PaintOf(command, 1);
                paints[command.Word(0)] = (color, command.Number(2, mask));
                return true;
            case "paint":
                (brush.Color, brush.Mask) = PaintOf(command, 0);
                return true;
            case "bone":
                string? parent = command.Word(1) == "-" ? null : BoneOf(command, 1);
                skeleton.Add(command.Word(0), parent, Vector3.Transform(command.Point(2), brush.Placement));
                return true;
            case "on":
                brush.Bone = BoneOf(command, 0);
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
                RunPlaced(command.Body, Placing(command.Point(0), turn, command.Number(6, 1)));
                return true;
            case "mirror":
                Run(command.Body);
                mirrored = !mirrored;
                RunPlaced(command.Body, Matrix4x4.CreateScale(-1, 1, 1));
                mirrored = !mirrored;
                return true;
            case "row":
                for (int i = 0; i < command.Times(0); i++)
                    RunPlaced(command.Body, Matrix4x4.CreateTranslation(command.Point(1) * i));
                return true;
            case "ring":
                for (int i = 0; i < command.Times(0); i++)
                    RunPlaced(command.Body, Matrix4x4.CreateRotationY(MathF.Tau * i / command.Times(0)));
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
                brush.Box(command.Point(0), command.Point(3), command.Number(6, 1));
                return true;
            case "rod":
                (float startRadius, float endRadius) = (command.Number(6), command.Number(7));
                brush.Cylinder(command.Point(0), command.Point(3), startRadius, endRadius, command.Times(8, 6));
                return true;
            case "ball":
                brush.Ball(command.Point(0), command.Point(3), command.Times(6, 6), command.Times(7, 4));
                return true;
            case "lathe":
                var outline = new List<(float, float)>();
                for (int i = 4; i < Math.Max(command.Count, 8); i += 2)
                    outline.Add((command.Number(i), command.Number(i + 1)));
                brush.Lathe(command.Point(0), command.Times(3), [.. outline]);
                return true;
            case "face":
                brush.Face(command.Points());
                return true;
            case "sheet":
                brush.Face(command.Points()).Face([.. Enumerable.Reverse(command.Points())]);
                return true;
            default:
                return false;
        }
    }

    private void Include(ShapeCommand command, Matrix4x4 placement)
    {
        if (++includeDepth > MaxIncludeDepth)
            throw command.Error($"\"{command.Word(0)}\" includes itself");
        RunPlaced(source.Find<ShapeScript>(command.Word(0)).Commands, placement);
        includeDepth--;
    }

    private void RunPlaced(List<ShapeCommand> commands, Matrix4x4 placement)
    {
        Matrix4x4 outer = brush.Placement;
        brush.Placement = placement * outer;
        Run(commands);
        brush.Placement = outer;
    }

    private static Matrix4x4 Placing(Vector3 position, Vector3 degrees, float scale)
    {
        Vector3 turn = Vector3.DegreesToRadians(degrees);
        return Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z)
            * Matrix4x4.CreateTranslation(position);
    }

    private (Color Color, float Mask) PaintOf(ShapeCommand command, int index)
    {
        string word = command.Word(index);
        if (paints.TryGetValue(word, out var paint))
            return paint;
        if (word is ['#', .. { Length: 6 } digits] && int.TryParse(digits, NumberStyles.HexNumber, null, out int rgb))
            return (new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb), 0);
        throw command.Error($"there is no colour \"{word}\"");
    }

    /// <summary>In the mirror, what was modelled on a right limb goes on the left one.</summary>
    private string BoneOf(ShapeCommand command, int index)
    {
        string name = command.Word(index);
        if (mirrored && name.StartsWith("Right", StringComparison.Ordinal))
            name = "Left" + name["Right".Length..];
        return skeleton.IndexOf(name) >= 0 ? name : throw command.Error($"there is no bone \"{name}\"");
    }
}
