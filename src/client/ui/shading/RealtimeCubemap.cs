using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Films what surrounds its object into a cube map, for a material to reflect.</summary>
public sealed class RealtimeCubemap : Component
{
    private const int AllFaces = 0b111111;
    private const float FarPlane = 100;

    public int cubemapSize = 128;

    /// <summary>A sixth of the cost, for a reflection that lags a little.</summary>
    public bool oneFacePerFrame;
    public Material? mat;

    private Camera? cam;
    private RenderTexture? cubemap;

    protected override void OnStart() => UpdateCubemap(AllFaces);

    protected override void OnLateFrame() =>
        UpdateCubemap(oneFacePerFrame ? 1 << FrameTime.FrameCount % RenderTexture.CubeFaces : AllFaces);

    protected override void OnDisabled()
    {
        cam.OrNull()?.SceneObject.DestroyNow();
        cubemap.OrNull()?.DestroyNow();
    }

    private void UpdateCubemap(int faceMask)
    {
        if (!cam)
        {
            cam = new SceneObject("CubemapCamera").AddComponent<Camera>();
            (cam.Far, cam.Enabled) = (FarPlane, false);
        }
        if (!cubemap)
        {
            cubemap = RenderTexture.Cube(cubemapSize);
            mat?.SetTexture("_Cubemap", cubemap);
        }
        cam.Transform.Position = Transform.Position;
        cam.RenderToCube(cubemap, faceMask);
    }
}
