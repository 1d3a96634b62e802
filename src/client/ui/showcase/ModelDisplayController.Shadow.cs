/*
 * Prepares a depth camera and the lights on waking, then hands the colours and the camera's matrix
 * to the shaders every frame. The depth maps are static, made at the first request and bound to
 * their shader global in the same step. A stage that is destroyed leaves them alone, because
 * others may use them.
 */
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

// Every stage writes the same shader globals and the same shadow map: show one at a time.
public sealed partial class ModelDisplayController
{
    private const string ShadowCameraName = "Directional Light";
    private const int ShadowMapSize = 1024;
    private const float ShadowCameraDistance = 15;

    private static RenderTexture? ShadowMap;
    private static RenderTexture? BackDepthMap;

    private Camera? mShadowCamera;

    /// <summary>
    /// Runs once for the type, so there is one subscription however many stages exist. After a
    /// reset the next getter makes a new map and binds it again.
    /// </summary>
    static ModelDisplayController() => World.Resetting += static () => ShadowMap = BackDepthMap = null;

    /// <summary>Whether the shadow camera and the lights were set up.</summary>
    public bool mIsInit { get; private set; }

    public static RenderTexture GetShadowMap()
    {
        if (ShadowMap)
            return ShadowMap;
        Debuger.LogWarning("ModelDisplayController. GetShadowMap() ! ! ! ");
        return ShadowMap = SharedDepthMap("shadowmap", "_ShadowDepthMap", ShadowMapSize, ShadowMapSize);
    }

    /// <summary>
    /// Takes the screen's size at the moment of creation; a later change of the screen does not
    /// resize it.
    /// </summary>
    public static RenderTexture GetBackDepthMap() =>
        BackDepthMap =
            BackDepthMap.OrNull() ?? SharedDepthMap("backdepthmap", "_Back_DepthTexture", Screen.Width, Screen.Height);

    /// <summary>
    /// The lights are left untouched if the camera fails, and mIsInit is then false.
    /// </summary>
    protected override void OnWake() => mIsInit = SetUpCamera() && SetUpLights();

    protected override void OnFrame()
    {
        Shader.Globals.SetColor("_ShadowColor", ShadowColor);
        Shader.Globals.SetColor("_AmbientModelColor", AmbientColor);
        if (mShadowCamera)
            Shader.Globals.SetMatrix("_ShadowCastProj", mShadowCamera.ViewProjection);
    }

    private bool SetUpCamera()
    {
        // Every camera of that name is switched on, and the last one found becomes the shadow
        // camera.
        foreach (Camera candidate in GetComponentsInChildren<Camera>().Where(found => found.Name == ShadowCameraName))
            (mShadowCamera, candidate.Enabled) = (candidate, true);
        if (mShadowCamera is not { } camera)
            return Fail("初始化相机失败");
        if (Shader.Find("Game/Role/GenDepthTexture") is not { } depthShader)
            return Fail("没有找到Shader： Game / Role / GenDepthTexture");

        camera.ReplaceShaders(depthShader, "RenderType");
        (camera.Target, camera.CullingMask) = (GetShadowMap(), LayerUtil.CharDisplayLayer);
        (camera.Near, camera.Far, camera.OrthographicSize) = (1, 20, 3);
        // Backs off 15 units against the view direction. With the planes at 1 and 20, the depth
        // covers 14 units before the node to 5 behind it. A model without a "Body" is centred on
        // the model place.
        camera.Transform.Position = GetBindNode("Body").Position - ShadowCameraDistance * camera.Transform.Forward;
        return true;
    }

    private bool SetUpLights()
    {
        Light[] mRenderLights = GetComponentsInChildren<Light>(includeInactive: true);
        foreach (Light light in mRenderLights)
        {
            light.CullingMask = LayerUtil.CharDisplayLayer;
            // Only ever switches the flag on: a light that was per pixel already stays so,
            // whatever its name.
            light.PerPixel |= light.Name.Contains("Spot") || light.Name.Contains("Directional");
        }
        // Inactive lights count too, so the setup fails only if there is none at all.
        return mRenderLights.Length > 0 || Fail("灯光数量不足，至少有主光源！");
    }

    private static RenderTexture SharedDepthMap(string name, string global, int width, int height)
    {
        var map = new RenderTexture(width, height) { Name = name };
        Shader.Globals.SetTexture(global, map);
        return map;
    }

    /// <summary>
    /// Gives false so that a caller can log and fail in a single expression.
    /// </summary>
    private static bool Fail(string reason)
    {
        EngineLog.Error(reason);
        return false;
    }
}
