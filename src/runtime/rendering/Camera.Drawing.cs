namespace Lanes.Runtime;

public sealed partial class Camera
{
    private const int AllFaces = 0b111111;

    private static readonly DrawList OnRequest = new();

    private static readonly (Vector3 Forward, Vector3 Up)[] CubeViews =
    [
        (Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY),
    ];

    private Shader? _replacement;
    private string? _replacementTag;

    /// <summary>
    /// Draws everything with one shader, until called with null. With a tag, only what has the replacement's value for
    /// that tag is drawn.
    /// </summary>
    public void ReplaceShaders(Shader? shader, string? tag = null) => (_replacement, _replacementTag) = (shader, tag);

    /// <summary>Draws at once, enabled or not.</summary>
    public void Render()
    {
        OnRequest.Clear();
        AddPassTo(OnRequest);
        Graphics.Device?.Play(OnRequest);
    }

    /// <summary>Draws at once what surrounds the camera. Bit i of <paramref name="faces"/> selects face i.</summary>
    public void RenderToCube(RenderTexture cube, int faces = AllFaces)
    {
        if (!cube.IsCube)
            throw new ArgumentException($"Render texture '{cube.Name}' is not a cube.");

        // A cube map's faces are stored from the top down.
        Matrix4x4 projection = Perspective(90, 1) * Matrix4x4.CreateScale(1, -1, 1);
        OnRequest.Clear();
        for (int face = 0; face < RenderTexture.CubeFaces; face++)
        {
            if ((faces & 1 << face) == 0)
                continue;
            var view = Matrix4x4.CreateLookToLeftHanded(
                Transform.Position,
                CubeViews[face].Forward,
                CubeViews[face].Up
            );
            DrawPass pass = OnRequest.AddPass();
            pass.Begin(this, view, projection, new Rect(0, 0, cube.Width, cube.Height), cube, face);
            Graphics.CollectScene(pass);
        }
        Graphics.Device?.Play(OnRequest);
    }

    internal static void AddPassesTo(DrawList list)
    {
        // An insertion sort: cameras of equal depth keep their order, and a sorted list costs nothing.
        for (int i = 1; i < Active.Count; i++)
        {
            for (int j = i; j > 0 && Active[j].DrawsBefore(Active[j - 1]); j--)
                (Active[j], Active[j - 1]) = (Active[j - 1], Active[j]);
        }
        foreach (Camera camera in Active)
            camera.AddPassTo(list);
    }

    internal Shader? ShaderInPlaceOf(Shader own)
    {
        if (_replacement is null)
            return own;
        return
            string.IsNullOrEmpty(_replacementTag) || own.GetTag(_replacementTag) == _replacement.GetTag(_replacementTag)
            ? _replacement
            : null;
    }

    private bool DrawsBefore(Camera other) =>
        (Target is null) == (other.Target is null) ? Depth < other.Depth : Target is not null;

    private void AddPassTo(DrawList list)
    {
        DrawPass pass = list.AddPass();
        pass.Begin(this, View, Projection, PixelRect, Target);
        Graphics.CollectScene(pass);
    }
}
