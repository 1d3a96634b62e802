/*
 * Copies the world corners of the enclosing ClipMask into the particle material's four bounds,
 * once at start and again at each change of the scroll view. Nothing polls the mask, so code that
 * moves or resizes it in another way must call SetClip itself.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Cuts the particles beside it to the mask of the scroll view that they lie in.</summary>
public sealed class MaskShader : Component
{
    /// <summary>
    /// Two opposite corners are enough, as the shader gets only a minimum and a maximum.
    /// </summary>
    private const int BottomLeft = 0;
    private const int TopRight = 2;

    private Material? material;
    private ClipMask? mask;
    private ScrollView? _scrollView;

    public void SetClip()
    {
        if (!material || !mask)
            return;
        (Vector3 min, Vector3 max) = (
            mask.RectTransform.WorldCorner(BottomLeft),
            mask.RectTransform.WorldCorner(TopRight)
        );
        material.SetFloat("_MinX", min.X);
        material.SetFloat("_MinY", min.Y);
        material.SetFloat("_MaxX", max.X);
        material.SetFloat("_MaxY", max.Y);
    }

    protected override void OnStart()
    {
        material = RequireComponent<ParticleSystem>().OwnMaterial;
        mask = GetComponentInParent<ClipMask>() ?? throw new InvalidOperationException("It lies in no mask.");
        // Set once here, because without a scroll view no event would ever bring the bounds.
        SetClip();
        _scrollView = GetComponentInParent<ScrollView>();
        _scrollView?.Changed.AddListener(OnScrolled);
    }

    protected override void OnDestroyed() => _scrollView?.Changed.RemoveListener(OnScrolled);

    private void OnScrolled(Vector2 position) => SetClip();
}
