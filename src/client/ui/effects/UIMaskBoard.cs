using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// Dims the screen with the plain image beside it, but for a hole over one element. The hole takes no clicks by
/// itself: <see cref="triggerImage"/> is kept over it for that.
/// </summary>
public sealed class UIMaskBoard : UIComponent
{
    private const string MASK_SHAPE = "_MaskShape";
    private const string MASK_ALPHA_TAG = "_UsePixcel";
    private const string MaskArea = "_MaskArea";
    private const string DefaultShader = "Game/UI/UIImageMask";
    private const float LeastScale = 0.00001f;

    private static readonly Vector2 oriRect = new(0.5f);

    /// <summary>Its rectangle is the hole, and its sprite the hole's shape.</summary>
    public Image? maskShape;

    /// <summary>Whether the sprite's alpha shapes the hole; otherwise it is the whole rectangle.</summary>
    public bool UsePixcel = true;
    public Shader? mMaskShader;
    public RectTransform? triggerImage;
    public RectTransform? rectTargetImage;

    private Material? mMaskMaterial;
    private Vector2 vec2TriggerSize;
    private Vector2 vec2TriggerOffset;

    /// <param name="sprite">The hole's shape; without one, the target's own sprite.</param>
    public void SetTarget(SceneObject? target, Sprite? sprite)
    {
        rectTargetImage = target.OrNull()?.Transform as RectTransform;
        maskShape.Required().Sprite = sprite.OrNull() ?? target.OrNull()?.GetComponent<Image>()?.Sprite;
        Init();
    }

    /// <summary>Gives the hole another size than the target's, and shifts it. Zero leaves either alone.</summary>
    public void SetTriggerRect(Vector2 size, Vector2 offset) => (vec2TriggerSize, vec2TriggerOffset) = (size, offset);

    protected override void OnWake() => Init();

    protected override void OnFrame()
    {
        if (!maskShape || !mMaskMaterial)
            return;
        MapHole(mMaskMaterial, maskShape.RectTransform);
        CopyAnchors();
        PlaceHole(maskShape.RectTransform);
    }

    protected override void OnDestroyed() => mMaskMaterial.OrNull()?.Destroy();

    private static Vector2 SafeScale(Transform transform) =>
        Vector2.Max(new Vector2(LeastScale), transform.WorldScale.XY);

    private void Init()
    {
        RectTransform.Pivot = oriRect;
        RectTransform.Stretch();

        mMaskShader = mMaskShader.OrNull() ?? Shader.Find(DefaultShader);
        if (mMaskShader)
        {
            mMaskMaterial.OrNull()?.Destroy();
            RequireComponent<Image>().Material = mMaskMaterial = new Material(mMaskShader);
        }
        if (maskShape && mMaskMaterial)
        {
            // The sprite is usually one of many in its texture.
            Rect area = maskShape.ShownSprite?.Uv ?? new Rect(0, 0, 1, 1);
            mMaskMaterial.SetTexture(MASK_SHAPE, maskShape.MainTexture);
            mMaskMaterial.SetVector(MaskArea, new Vector4(area.Width, area.Height, area.X, area.Y));
            MapHole(mMaskMaterial, maskShape.RectTransform);
        }
        CopyAnchors();
    }

    /// <summary>Makes the shape's texture coordinates run from 0 to 1 across the hole.</summary>
    private void MapHole(Material material, RectTransform hole)
    {
        Vector2 boardSize = RectTransform.Size;
        Vector2 holeSize = hole.Size;
        Vector3 between = hole.TransformPoint(hole.Rect.Center.WithZ(0)) - Transform.Position;
        Vector2 centre = between.XY / SafeScale(Transform);

        // A hole of no size, as without a target or a size of the script's, maps the whole board to one point outside
        // the shape, where a division by its size would give the material infinities.
        bool isOpen = holeSize is { X: > 0, Y: > 0 };
        material.SetTextureScale(MASK_SHAPE, isOpen ? boardSize / holeSize : Vector2.Zero);
        material.SetTextureOffset(
            MASK_SHAPE,
            isOpen ? ((holeSize - boardSize) * 0.5f - centre) / holeSize : -Vector2.One
        );
        material.SetFloat(MASK_ALPHA_TAG, UsePixcel ? 1 : 0);
    }

    private void CopyAnchors()
    {
        (Vector2, Vector2, Vector2) anchors = rectTargetImage
            ? (rectTargetImage.Pivot, rectTargetImage.AnchorMax, rectTargetImage.AnchorMin)
            : (oriRect, oriRect, oriRect);
        RectTransform trigger = triggerImage.Required();
        (trigger.Pivot, trigger.AnchorMax, trigger.AnchorMin) = anchors;
        if (maskShape.OrNull()?.RectTransform is { } hole)
            (hole.Pivot, hole.AnchorMax, hole.AnchorMin) = anchors;
    }

    private void PlaceHole(RectTransform hole)
    {
        RectTransform? target = rectTargetImage.OrNull();
        hole.Size = vec2TriggerSize != Vector2.Zero ? vec2TriggerSize : target?.Size ?? Vector2.Zero;
        hole.Position = target?.Position ?? Vector3.Zero;
        if (vec2TriggerOffset != Vector2.Zero)
            hole.LocalPosition = (hole.LocalPosition.XY + vec2TriggerOffset).WithZ(0);

        RectTransform trigger = triggerImage.Required();
        (trigger.Size, trigger.Position) = (hole.Size, hole.Position);
    }
}
