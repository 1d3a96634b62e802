/*
 * Turns a mesh, and optionally an animator controller, into one byte array and back into assets.
 * Write emits a signature, the mesh, a flag and perhaps the controller; the nested Kind checks the
 * signature and reads the same sequence. The format carries no field tags or offsets, so each
 * Write method and its Read partner must handle the same fields in the same order and with the
 * same types. Lists go through WriteEach and ReadEach, and blocks of plain values through
 * WriteValues and ReadValues. All of these put a count first, which ReadCount checks.
 */
using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>
/// The stored form of a model that was made in code: a mesh with its skeleton, and perhaps a controller with its clips.
/// All but the clips take the file's name; a clip is named "file/state".
/// </summary>
public static class ModelFile
{
    public const string Suffix = ".model";

    /// <summary>
    /// Takes up the first four bytes, so Load can refuse a foreign file before it reads any counts
    /// from it.
    /// </summary>
    private const int Signature = 0x31_4C_44_4D;

    public static byte[] Write(Mesh mesh, AnimatorController? controller = null)
    {
        using var bytes = new MemoryStream();
        using var file = new BinaryWriter(bytes);
        file.Write(Signature);
        WriteMesh(file, mesh);
        file.Write(controller is not null);
        if (controller is not null)
            WriteController(file, controller);
        return bytes.ToArray();
    }

    private static void WriteMesh(BinaryWriter file, Mesh mesh)
    {
        // Vertices are stored as they lie in memory, so a change to the fields of Vertex changes
        // the format.
        file.WriteValues(mesh.Vertices);
        file.WriteEach(
            [.. Enumerable.Range(0, mesh.SectionCount).Select(mesh.GetSection)],
            section => file.WriteValues(mesh.Indices.Slice(section.FirstIndex, section.IndexCount))
        );
        // A mesh without a skeleton writes three lists of count zero, and ReadMesh then leaves its
        // Skeleton null.
        IReadOnlyList<Bone> bones = mesh.Skeleton?.Bones ?? [];
        file.WriteEach(bones, bone => file.Write(bone.Name));
        file.WriteValues<int>([.. bones.Select(bone => bone.Parent)]);
        file.WriteValues<Vector3>([.. bones.Select(bone => bone.Pivot)]);
    }

    private static Mesh ReadMesh(BinaryReader file)
    {
        var mesh = new Mesh();
        mesh.Set(file.ReadValues<Vertex>(), []);
        // A new mesh already has its first section open, so only later ones are begun: three
        // stored lists call BeginSection twice.
        foreach ((int section, int[] indices) in file.ReadEach(file.ReadValues<int>).Index())
        {
            if (section > 0)
                mesh.BeginSection();
            mesh.AddTriangles(indices);
        }
        List<string> names = file.ReadEach(file.ReadString);
        // Parents are stored as indexes but Add wants names. With names Hips, Spine and parents
        // -1, 0, Hips becomes a root and Spine goes under Hips. The arguments of Zip are read left
        // to right, matching the order of writing: parents, then pivots.
        foreach ((string name, int parent, Vector3 pivot) in names.Zip(file.ReadValues<int>(), file.ReadValues<Vector3>()))
            (mesh.Skeleton ??= new Skeleton()).Add(name, parent < 0 ? null : names[parent], pivot);
        return mesh;
    }

    private static void WriteController(BinaryWriter file, AnimatorController controller)
    {
        file.WriteEach(controller.Booleans, file.Write);
        file.WriteEach(controller.Triggers, file.Write);
        file.WriteEach(
            controller.States,
            state =>
            {
                file.Write(state.Name);
                // A state without a clip is stored with an empty one of length 0, so after loading
                // it has a clip and that clip is among the assets.
                WriteClip(file, state.Clip ?? new AnimationClip { Length = 0 });
                file.Write(state.Speed);
            }
        );
        file.WriteEach(
            controller.Transitions,
            way =>
            {
                file.Write(way.From);
                file.Write(way.To);
                file.WriteEach(way.When, file.Write);
                file.Write(way.AtEnd);
                file.Write(way.Fade);
            }
        );
    }

    /// <summary>
    /// Initialisers and arguments are evaluated in the order they are written here, and each one
    /// advances the stream. Reordering them, even without changing a name, would read the wrong
    /// bytes.
    /// </summary>
    private static AnimatorController ReadController(BinaryReader file) =>
        new()
        {
            Booleans = file.ReadEach(file.ReadString),
            Triggers = file.ReadEach(file.ReadString),
            States = file.ReadEach(() => new AnimatorState(file.ReadString(), ReadClip(file), file.ReadSingle())),
            Transitions = file.ReadEach(() =>
                new AnimatorTransition(file.ReadString(), file.ReadString(), [.. file.ReadEach(file.ReadString)])
                {
                    AtEnd = file.ReadBoolean(),
                    Fade = file.ReadSingle(),
                }
            ),
        };

    private static void WriteClip(BinaryWriter file, AnimationClip clip)
    {
        file.Write(clip.Length);
        file.Write(clip.Loops);
        file.Write(clip.Eased);
        file.WriteEach(
            clip.Tracks,
            track =>
            {
                file.Write(track.Key);
                file.WriteValues<TrackKey>(track.Value.Move);
                file.WriteValues<TrackKey>(track.Value.Turn);
                file.WriteValues<TrackKey>(track.Value.Scale);
            }
        );
        file.WriteEach(
            clip.Events,
            cue =>
            {
                file.Write(cue.Time);
                file.Write(cue.Method);
                // BinaryWriter cannot write a null string, so the argument is a list of none or
                // one; FirstOrDefault in ReadClip turns the empty list back into null.
                file.WriteEach<string>(cue.Argument is null ? [] : [cue.Argument], file.Write);
            }
        );
    }

    private static AnimationClip ReadClip(BinaryReader file) =>
        new()
        {
            Length = file.ReadSingle(),
            Loops = file.ReadBoolean(),
            Eased = file.ReadBoolean(),
            Tracks = file.ReadEach(() => (file.ReadString(), ReadTrack(file))).ToDictionary(),
            Events = file.ReadEach(() =>
                new ClipEvent(file.ReadSingle(), file.ReadString(), file.ReadEach(file.ReadString).FirstOrDefault())
            ),
        };

    private static Track ReadTrack(BinaryReader file) =>
        new()
        {
            Move = file.ReadValues<TrackKey>(),
            Turn = file.ReadValues<TrackKey>(),
            Scale = file.ReadValues<TrackKey>(),
        };

    private static void WriteEach<T>(this BinaryWriter file, IReadOnlyCollection<T> items, Action<T> write)
    {
        file.Write(items.Count);
        foreach (T item in items)
            write(item);
    }

    /// <summary>
    /// The count is read once, before the first item, and the list is filled at once, so the stream
    /// stands just past the last item on return.
    /// </summary>
    private static List<T> ReadEach<T>(this BinaryReader file, Func<T> read) =>
        [.. Enumerable.Range(0, file.ReadCount()).Select(_ => read())];

    /// <summary>
    /// The count is of values, not bytes. The bytes are a raw copy, in the machine's own byte
    /// order.
    /// </summary>
    private static void WriteValues<T>(this BinaryWriter file, ReadOnlySpan<T> values)
        where T : unmanaged
    {
        file.Write(values.Length);
        file.Write(MemoryMarshal.AsBytes(values));
    }

    private static T[] ReadValues<T>(this BinaryReader file)
        where T : unmanaged
    {
        var values = new T[file.ReadCount()];
        file.ReadExactly(MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }

    /// <summary>
    /// Each stored item takes at least one byte, so a true count cannot exceed the stream's length.
    /// A count of 5000 in a file of 1000 bytes is refused here, before an array is made for it.
    /// </summary>
    private static int ReadCount(this BinaryReader file)
    {
        int count = file.ReadInt32();
        return count >= 0 && count <= file.BaseStream.Length ? count : throw new InvalidDataException("the model is damaged");
    }

    private sealed class Kind : AssetKind
    {
        public override string[] Suffixes => [Suffix];

        public override IEnumerable<Asset> Load(AssetSource source)
        {
            using var file = new BinaryReader(new MemoryStream(source.Bytes));
            if (file.ReadInt32() != Signature)
                throw source.Error("this is not a model");
            Mesh mesh = ReadMesh(file);
            AnimatorController? controller = file.ReadBoolean() ? ReadController(file) : null;
            controller?.Check();
            List<AnimatorState> states = controller?.States ?? [];
            foreach (AnimatorState state in states)
                state.Clip?.Name = $"{source.Name}/{state.Name}";
            // The skeleton and the controller may be null; OfType drops the nulls.
            Asset?[] assets = [mesh, mesh.Skeleton, controller, .. states.Select(state => state.Clip)];
            return assets.OfType<Asset>();
        }
    }
}
