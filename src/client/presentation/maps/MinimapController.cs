using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The rig of the minimap: a camera that looks down on the units' flags and draws them into a texture.</summary>
public sealed class MinimapController : Component
{
    private const int TextureWidth = 400;
    private const float FlagScale = 25;
    private const float FlagScaleOfSeveralLanes = 0.6f;

    /// <summary>Off until the map is set up. The top of its picture is the right end of the field.</summary>
    public Camera? renderCamera;

    /// <summary>The size of the image that shows the map, and of the ground that it shows.</summary>
    public Vector2 UIRect = new(274.49f, 56.18f);
    public Vector2 MapRect = Vector2.One;
    public Vector3 relativeScale = Vector3.One;
    public float fitScaleByLine = 1;

    /// <summary>Flags are made only while this is set.</summary>
    public bool mIsInited;

    private float cameraShift;

    public static MinimapController? Instance
    {
        get => field.OrNull();
        set;
    }

    public Transform CacheTransform => Transform;
    public RenderTexture? RenderRT { get; private set; }
    public BattleCameraMoveCtrl? cameraCtrl { get; private set; }

    /// <param name="viewRect">The length of the ground along the lanes and across them.</param>
    /// <param name="three">The number of lanes.</param>
    public void InitMapParams(BattleCameraMoveCtrl? cameraCtrl, Vector2 viewRect, Vector2 uiRect, float three)
    {
        // Made before anything changes: a view that no picture can show is the script's error, and the map goes on
        // drawing into the picture that it has, where losing it would send the camera's drawing to the screen.
        var picture = new RenderTexture(TextureWidth, (int)(TextureWidth * viewRect.X / viewRect.Y));
        (this.cameraCtrl, MapRect, UIRect) = (cameraCtrl, viewRect, uiRect);
        RenderRT?.DestroyNow();
        RenderRT = picture;
        if (renderCamera)
        {
            // An even number of lanes is not centred on the middle one.
            float shift = three % 2 == 0 ? viewRect.Y / three * 0.5f : 0;
            renderCamera.Transform.LocalPosition += Vector3.UnitZ * (shift - cameraShift);
            cameraShift = shift;
            (renderCamera.Target, renderCamera.OrthographicSize, renderCamera.Enabled) = (
                RenderRT,
                MapRect.X * 0.5f,
                true
            );
        }

        relativeScale = new Vector3(FlagScale) * three;
        if (three != 1)
            fitScaleByLine = FlagScaleOfSeveralLanes;
        mIsInited = true;
        // Undoes the stretch of the image, so that flags keep their shape. It multiplies the lanes' scale, in this order,
        // so that a flag's width comes out the same to the last bit.
        relativeScale.X *= MapRect.X / MapRect.Y / (UIRect.X / UIRect.Y);
    }

    protected override void OnWake() => Instance = this;

    protected override void OnDestroyed() => RenderRT?.DestroyNow();
}
