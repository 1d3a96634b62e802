using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Draws a model as a ghost, and leaves fading after-images of it while it moves fast.</summary>
public sealed class GhostShadowEmitter : Component
{
    /// <summary>The least squared speed, over at least the squared <see cref="distance"/>, that leaves an image.</summary>
    public float minSpeed = 10;
    public float distance = 0.07f;

    /// <summary>Seconds that an after-image lasts.</summary>
    public float duration = 0.15f;
    public float power = 12.3f;
    public Color mainColor = Color.FromBytes(0, 198, 255, 136);
    public Texture? mainTex;
    public Texture? NoiseTex;

    private SkinnedMeshRenderer[] mSkinMeshes = [];
    private Material?[] defaultMats = [];
    private Material? mGhostly;
    private bool mIsInited;
    private Vector3 mLastPos;

    // In double: a float of the game's seconds stands still over some frames once it has been open for days, and a
    // move in no time is a move at any speed.
    private double mLastTime;

    public static GhostShadowEmitter Get(SceneObject go) => go.GetOrAddComponent<GhostShadowEmitter>();

    public void InitComponent()
    {
        // Or a second call would take the ghost's material for the model's own.
        RestoreMaterials();
        mSkinMeshes = GetComponentsInChildren<SkinnedMeshRenderer>();
        defaultMats = [.. mSkinMeshes.Select(skin => skin.Material)];

        Material ghostly = mGhostly = GhostShadow.NewMaterial();
        GhostShadow.Dress(ghostly, mainTex, NoiseTex, power);
        ghostly.SetColor("_MainColor", mainColor);
        ghostly.SetFloat(GhostShadow.NoiseAlpha, 1);
        foreach (SkinnedMeshRenderer skin in mSkinMeshes)
            skin.Material = ghostly;
        (mLastPos, mLastTime, mIsInited) = (Transform.Position, FrameTime.PreciseNow, true);
    }

    /// <summary>Whether the model is still drawn as this ghost, and not in a look put on over it.</summary>
    internal bool IsWorn => mGhostly is not null && mSkinMeshes.Any(skin => skin.Material == mGhostly);

    protected override void OnStart()
    {
        if (!mIsInited)
            InitComponent();
    }

    protected override void OnFrame()
    {
        float moved = Vector3.DistanceSquared(mLastPos, Transform.Position);
        if (moved < distance)
            return;

        float seconds = (float)(FrameTime.PreciseNow - mLastTime);
        if (moved / (seconds * seconds) >= minSpeed)
            Emit();
        (mLastPos, mLastTime) = (Transform.Position, FrameTime.PreciseNow);
    }

    protected override void OnDestroyed() => RestoreMaterials();

    private void Emit()
    {
        foreach (SkinnedMeshRenderer skin in mSkinMeshes)
        {
            if (!skin.IsActiveAndEnabled)
                continue;
            GhostShadow ghost = GhostShadowPool.Instance.Spawn();
            ghost.SceneObject.Layer = LayerUtil.Role;
            ghost.TakeShapeOf(skin);
            ghost.InitData(duration, mainColor, mainTex, NoiseTex, power);
        }
    }

    private void RestoreMaterials()
    {
        for (int i = 0; i < mSkinMeshes.Length; i++)
            mSkinMeshes[i].Material = defaultMats[i];
    }
}
