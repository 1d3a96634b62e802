/*
 * Asks the driver once, in the constructor, which uniforms a linked program has, then fills them
 * for each draw from the pass, the item and its lighting. Each Uniform remembers the vector or
 * matrix it last sent and skips an equal one, which works because OpenGL keeps uniform values with
 * the program while others are in use. Textures and bones are not compared: Supply binds or sends
 * them on each call. The constructor puts the program in use itself, while Supply relies on its
 * caller for that.
 */
using System.Text;

namespace Lanes.Desktop;

/// <summary>A linked program and its uniforms. Only values that differ from the last draw's are sent.</summary>
internal sealed unsafe class GlProgram
{
    private readonly GlDevice _device;
    private readonly List<Uniform> _uniforms = [];
    private readonly int _bonesLocation = -1;

    public GlProgram(GlDevice device, uint name)
    {
        const int capacity = 256;
        (_device, Name) = (device, name);
        Gl.UseProgram(name);
        byte* text = stackalloc byte[capacity];
        int count;
        Gl.GetProgramiv(name, Gl.ActiveUniforms, &count);
        for (int index = 0, unit = 0; index < count; index++)
        {
            (int length, int size, int type) = (0, 0, 0);
            Gl.GetActiveUniform(name, index, capacity, &length, &size, &type, text);
            var uniform = new Uniform(Encoding.UTF8.GetString(text, length), Gl.GetUniformLocation(name, text), type);
            // A sampler's unit is settled here, counting up from 0 in the driver's order, so
            // Supply only has to bind textures to units. If the first and third uniforms are
            // samplers, they get units 0 and 1.
            if (type is Gl.Sampler2D or Gl.SamplerCube)
                Gl.Uniform1i(uniform.Location, uniform.TextureUnit = unit++);
            // The driver lists an array as one entry named after its first element. The bones stay
            // out of _uniforms, as SendBones sends them all in one call. Any other array, say
            // tints[0] of size 3, is cut to its bare name and gets one entry for each element.
            if (uniform.Name == "bones[0]")
                _bonesLocation = uniform.Location;
            else if (size > 1)
                AddElements(uniform.Name[..uniform.Name.LastIndexOf('[')], size, type);
            else
                _uniforms.Add(uniform);
        }
    }

    public uint Name { get; }

    /// <summary>Gives the program, which must be in use, its values for a draw.</summary>
    public void Supply(DrawPass pass, in DrawItem item, in Lighting lighting)
    {
        foreach (Uniform uniform in _uniforms)
        {
            if (uniform.Type is Gl.Sampler2D or Gl.SamplerCube)
                _device.BindTexture(uniform.TextureUnit, TextureFor(uniform, pass, item));
            else if (uniform.Type == Gl.Mat4)
                uniform.Send(MatrixFor(uniform.Name, pass, item));
            else
                uniform.Send(VectorFor(uniform.Name, pass, item, lighting));
        }
        if (_bonesLocation >= 0 && item.Bones is { } bones)
            SendBones(bones, item.World);
    }

    private void AddElements(string array, int count, int type)
    {
        for (int index = 0; index < count; index++)
        {
            // Each element has its own location and remembered value, so a change to one sends
            // that one alone. The added zero ends the name, which OpenGL reads as a C string.
            string element = Shader.ElementOf(array, index);
            fixed (byte* text = Encoding.UTF8.GetBytes(element + '\0'))
                _uniforms.Add(new Uniform(element, Gl.GetUniformLocation(Name, text), type));
        }
    }

    private static Texture? TextureFor(Uniform uniform, DrawPass pass, in DrawItem item)
    {
        Texture? texture = item.GetTexture(uniform.Name);
        bool wantsCube = uniform.Type == Gl.SamplerCube;
        // Nothing can be read while it is being drawn into.
        bool fits =
            texture is not null && texture != pass.Target && wantsCube == texture is RenderTexture { IsCube: true };
        // White leaves a colour multiplied by it unchanged, so a 2D sampler without a fitting
        // texture still gives plain colours. A cube sampler gets null, for which BindTexture
        // unbinds the unit's cube map.
        return fits ? texture
            : wantsCube ? null
            : Texture.White;
    }

    private static Matrix4x4 MatrixFor(string name, DrawPass pass, in DrawItem item) =>
        name switch
        {
            "viewProjection" => pass.ViewProjection,
            "objectToWorld" => item.World,
            _ => item.GetMatrix(name),
        };

    /// <summary>
    /// The names listed here win over the item: a vector that the item holds under one of them is
    /// not looked at.
    /// </summary>
    private static Vector4 VectorFor(string name, DrawPass pass, in DrawItem item, in Lighting lighting) =>
        name switch
        {
            "cameraPosition" => new Vector4(pass.Eye, 1),
            "time" => new Vector4(FrameTime.ShaderNow),
            "lightDirection" => lighting.Direction,
            "lightColor" => lighting.Color,
            "skyLight" => lighting.Sky,
            "groundLight" => lighting.Ground,
            _ => item.GetVector(name),
        };

    private void SendBones(Matrix4x4[] bones, in Matrix4x4 world)
    {
        Vector4* rows = stackalloc Vector4[3 * bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            // Translation sits in the fourth row of a Matrix4x4; transposing moves it into the W
            // of the first three. For an affine placement the fourth row is then 0, 0, 0, 1 and
            // need not be sent. Bone 1 thus fills rows 3 to 5.
            var placement = Matrix4x4.Transpose(bones[i] * world);
            (rows[3 * i], rows[3 * i + 1], rows[3 * i + 2]) = (placement.X, placement.Y, placement.Z);
        }
        Gl.UniformMatrix3x4fv(_bonesLocation, bones.Length, 0, rows);
    }

    // A new program's uniforms are zero, as are the values remembered here.
    private sealed class Uniform(string name, int location, int type)
    {
        private Vector4 _vector;
        private Matrix4x4 _matrix;

        /// <summary>
        /// Interned, so that comparing it with an equal interned name can end at the reference.
        /// </summary>
        public string Name { get; } = string.Intern(name);
        public int Location => location;
        public int Type => type;
        public int TextureUnit { get; set; }

        public void Send(Matrix4x4 value)
        {
            if (value == _matrix)
                return;
            _matrix = value;
            Gl.UniformMatrix4fv(location, 1, 0, &value);
        }

        public void Send(Vector4 value)
        {
            if (value == _vector)
                return;
            _vector = value;
            // The type decides how many components go out, though all four were compared above. A
            // type not listed gets X cut to a whole number: 2.7 arrives as 2.
            if (type == Gl.Vec4)
                Gl.Uniform4f(location, value.X, value.Y, value.Z, value.W);
            else if (type == Gl.Vec3)
                Gl.Uniform3f(location, value.X, value.Y, value.Z);
            else if (type == Gl.Vec2)
                Gl.Uniform2f(location, value.X, value.Y);
            else if (type == Gl.Float)
                Gl.Uniform1f(location, value.X);
            else
                Gl.Uniform1i(location, (int)value.X);
        }
    }
}
