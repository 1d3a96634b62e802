/*
 * Builds a mesh from a list of solids, with a skeleton when the outline has bones. Files and
 * built-in forms both end in Build, which passes one MeshBuilder through the solids in list order;
 * each sets the builder's state, then adds its shape.
 */
namespace Lanes.Runtime;

/// <summary>A mesh as text: a list of bones, and a list of the solids that <see cref="MeshBuilder"/> knows.</summary>
internal sealed class MeshKind : AssetKind
{
    /// <summary>
    /// The built-in meshes take their names from these in lower case, so renaming Box also renames
    /// the mesh "box".
    /// </summary>
    private enum Form
    {
        Box,
        Ball,
        Cylinder,
        Quad,
    }

    public override string[] Suffixes => [".mesh.json"];

    public override IEnumerable<(string Name, Func<Asset> Make)> BuiltIns =>
        Enum.GetValues<Form>()
            .Select(form => (form.ToString().ToLowerInvariant(), (Func<Asset>)(() => Build([new Solid { Form = form }], null))));

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        Outline outline = source.Read<Outline>();
        Skeleton? skeleton = outline.Bones.Count > 0 ? new Skeleton { Name = source.Name } : null;
        // Bones are added before Build, which hands the skeleton to the builder along with solids
        // that refer to bones by name.
        foreach (Joint joint in outline.Bones)
            skeleton?.Add(joint.Name, joint.Parent, joint.Pivot);
        Mesh mesh = Build(outline.Solids, skeleton, source.Name);
        return skeleton is null ? [mesh] : [mesh, skeleton];
    }

    private static Mesh Build(List<Solid> solids, Skeleton? skeleton, string name = "")
    {
        var builder = new MeshBuilder(name, skeleton);
        foreach (Solid solid in solids)
            solid.AddTo(builder);
        return builder.Mesh;
    }

    [Serializable]
    private sealed class Outline
    {
        public List<Joint> Bones { get; set; } = [];
        public List<Solid> Solids { get; set; } = [];
    }

    [Serializable]
    private sealed class Joint
    {
        public string Name { get; set; } = "";
        public string? Parent { get; set; }
        public Vector3 Pivot { get; set; }
    }

    /// <summary>A form that fills a unit cube around the origin, then sized, turned and moved.</summary>
    [Serializable]
    private sealed class Solid
    {
        public Form Form { get; set; }
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public Vector3 Size { get; set; } = Vector3.One;
        public float Taper { get; set; } = 1;
        public int Sides { get; set; } = 8;
        public Color Color { get; set; } = Color.White;
        public float Mask { get; set; }
        public string? Bone { get; set; }

        /// <summary>
        /// Sets all four values even when they are defaults, since the builder still carries those
        /// of the solid before.
        /// </summary>
        public MeshBuilder AddTo(MeshBuilder builder)
        {
            (builder.Color, builder.Mask, builder.Bone) = (Color, Mask, Bone);
            // Scale applies first, so Size stretches along the solid's own axes: unturned, with
            // Size.X 2 and Position.X 5, a corner at 0.5 goes to 1, then 6.
            builder.Placement =
                Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            // The ball's last count is a whole-number division: 8 sides give 16 / 3 = 5. A Taper
            // of 1 gives the cylinder 0.5 at both ends. A form without a case here becomes a quad,
            // which ignores Taper and Sides.
            return Form switch
            {
                Form.Box => builder.Box(Vector3.Zero, Vector3.One, Taper),
                Form.Ball => builder.Ball(Vector3.Zero, new Vector3(0.5f), Sides, Sides * 2 / 3),
                Form.Cylinder => builder.Cylinder(-Vector3.UnitY / 2, Vector3.UnitY / 2, 0.5f, Taper / 2, Sides),
                _ => builder.Quad(Vector3.Zero, Vector3.UnitX, Vector3.UnitY),
            };
        }
    }
}
