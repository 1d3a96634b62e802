/*
 * Shows one still copy of a skinned model and fades it out. GhostShadowEmitter spawns it, calls
 * TakeShapeOf to bake the pose into its mesh, then InitData to set its look and start its clock.
 * OnFrame lowers the opacity until the duration has passed, then returns the ghost to
 * GhostShadowPool, which hands the same object out again.
 */
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>One after-image: a frozen pose that fades and goes back to its pool, keeping its mesh and material.</summary>
public sealed class GhostShadow : Component
{
    internal const string NoiseAlpha = "_NoiseAlpha";

    public float duration = 0.5f;

    /// <summary>The opacity with which it starts.</summary>
    public float alphaValue = 0.6f;

    private Color mMainColor;
    private float timer;

    private MeshRenderer meshRenderer => field ??= SceneObject.GetOrAddComponent<MeshRenderer>();
    private Material mMaterial => meshRenderer.Material ??= NewMaterial();

    public static GhostShadow Get(SceneObject go) => go.GetOrAddComponent<GhostShadow>();

    /// <summary>
    /// Needed at each reuse: a ghost from the pool still has its timer past the duration, and only
    /// the 0 set here lets it fade again.
    /// </summary>
    public void InitData(float duration, Color mainColor, Texture? mainTex, Texture? noiseTex, float power)
    {
        (this.duration, alphaValue, mMainColor, timer) = (duration, mainColor.A, mainColor, 0);
        Dress(mMaterial, mainTex, noiseTex, power);
        SetOpacity(alphaValue);
    }

    internal static Material NewMaterial() => new(ModelUtils.RequireShader("Game/Role/Character_GhostShadow"));

    internal static void Dress(Material material, Texture? mainTex, Texture? noiseTex, float power)
    {
        material.MainTexture = mainTex;
        material.SetTexture("_NoiseTex", noiseTex);
        material.SetFloat("_Power", power);
    }

    /// <summary>
    /// The world scale goes into the local scale, and the two agree only while the pool above the
    /// ghost is unscaled.
    /// </summary>
    internal void TakeShapeOf(SkinnedMeshRenderer skin)
    {
        skin.BakeInto(meshRenderer.Mesh ??= new Mesh());
        Transform source = skin.Transform;
        (Transform.Position, Transform.Rotation, Transform.LocalScale) = (
            source.Position,
            source.Rotation,
            source.WorldScale
        );
    }

    protected override void OnFrame()
    {
        timer += FrameTime.Delta;
        // With a duration of 0.12 and a start of 0.6, the opacity is 0.3 after 0.06 seconds. Min
        // holds it at 0 on the frame that overshoots.
        SetOpacity(alphaValue * (1 - MathF.Min(timer / duration, 1)));
        if (timer > duration)
            GhostShadowPool.Instance.Unspawn(this);
    }

    private void SetOpacity(float alpha)
    {
        mMaterial.SetColor("_Color", mMainColor.WithAlpha(alpha));
        mMaterial.SetFloat(NoiseAlpha, alpha);
    }
}
