using System.Collections;
using Engine.Asset;
using Lanes.Client;
using Lanes.Runtime;

namespace MaterialManagement;

public sealed partial class UnitRenderer
{
    /// <summary>How much of a fading or dissolving model is left, from 1 to 0.</summary>
    internal const string FadeProperty = "_FadeOut";

    private const float FadeSeconds = 1;

    private static readonly SideLook Blue = new(
        Color.FromBytes(0, 188, 255, 128),
        Color.FromBytes(0, 198, 255, 134),
        power: 12
    );
    private static readonly SideLook Red = new(
        Color.FromBytes(255, 109, 0, 128),
        Color.FromBytes(255, 90, 0, 114),
        power: 10
    );

    private GhostShadowEmitter? mGhostShadow;

    /// <summary>The child "Glow" of the node "Unit", if the model has one.</summary>
    public SceneObject? glow { get; private set; }

    private SideLook Look => isLeft ? Blue : Red;

    /// <summary>A routine for the unit to run.</summary>
    public IEnumerator StartFadeOutEffect()
    {
        // In double: a float of the game's seconds moves in steps longer than a frame once it has been open for days.
        double start = FrameTime.PreciseNow;
        yield return null;
        // Each frame shows what was measured at the one before, and the last shown is left as it is.
        double elapsed = 0;
        while (true)
        {
            SetFade(1 - (float)Math.Min(elapsed, FadeSeconds) / FadeSeconds);
            if ((elapsed = FrameTime.PreciseNow - start) > FadeSeconds)
                yield break;
            yield return null;
        }
    }

    /// <summary>Turns the model into a ghost in its side's colour, which leaves after-images when it leaps.</summary>
    public void PlayImpactCrystal(SceneObject go)
    {
        GhostShadowEmitter emitter = mGhostShadow = GhostShadowEmitter.Get(go);
        (emitter.mainColor, emitter.power) = (Look.mGhostColor, Look.power);
        (emitter.duration, emitter.distance, emitter.minSpeed) = (0.12f, 100000, 10);
        emitter.mainTex = GetTexture(Shader.MainTexture);
        emitter.NoiseTex = AssetManager.Instance.LoadAsset<Texture>(AssetPackage.Model, "Ghost_Noise");
        emitter.InitComponent();
        glow.OrNull()?.SetActive(true);
    }

    public void StopImpactCrystal()
    {
        mGhostShadow.OrNull()?.DestroyNow();
        mGhostShadow = null;
        glow.OrNull()?.SetActive(false);
    }

    internal void SetFade(float left)
    {
        foreach (Renderer renderer in GetRenderers())
            renderer.Properties.SetFloat(FadeProperty, left);
    }

    private void InitGlow()
    {
        if (glow is null)
        {
            glow = mUnit.GetBindNode(ModelUtils.Unit).Find("Glow")?.SceneObject;
            glow?.SetActive(false);
        }
        glow?.GetComponent<MeshRenderer>()?.OwnMaterial.SetColor("_TintColor", Look.Glow);
    }

    private readonly record struct SideLook(Color Glow, Color mGhostColor, float power);
}
