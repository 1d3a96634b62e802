using Lanes.Runtime;
using MaterialManagement;

namespace Lanes.Client;

/// <summary>Burns a model away for good.</summary>
public sealed class ModelDissipation : Component
{
    private const string DissolveShader = "Game/Role/Character_DissolveDead";
    private const float ShortestDuration = 0.01f;

    public Texture? dissolveTex;
    public float duration = 2;

    private Renderer[]? mRenderers;
    private Material?[][] mDefaultMats = [];
    private Material[] mDissolving = [];
    private float mElapsed;

    public static ModelDissipation Add(SceneObject go, float duration, Texture? dissolveTex)
    {
        var dissipation = go.GetOrAddComponent<ModelDissipation>();
        (dissipation.duration, dissipation.dissolveTex) = (duration, dissolveTex);
        dissipation.Begin();
        return dissipation;
    }

    protected override void OnStart()
    {
        if (mRenderers is null)
            Begin();
    }

    protected override void OnFrame()
    {
        mElapsed += FrameTime.Delta;
        foreach (Renderer renderer in mRenderers ?? [])
            renderer.Material?.SetFloat(UnitRenderer.FadeProperty, 1 - Maths.Clamp01(mElapsed / duration));
    }

    /// <summary>Whether the model still wears its dissolve, and not a look put on over it.</summary>
    internal bool IsWorn =>
        mRenderers?.Any(renderer => renderer && renderer.Material is { } worn && mDissolving.Contains(worn)) == true;

    /// <summary>Gives the model back the materials it wore before it began to dissolve, and leaves it.</summary>
    internal void Undo()
    {
        for (int i = 0; i < mDefaultMats.Length; i++)
            if (mRenderers![i])
                mRenderers[i].Materials = mDefaultMats[i];
        (mRenderers, mDefaultMats, mDissolving) = (null, [], []);
        DestroyNow();
    }

    private void Begin()
    {
        (duration, mElapsed) = (MathF.Max(duration, ShortestDuration), 0);
        Shader shader = ModelUtils.RequireShader(DissolveShader);
        // Begun again, it keeps what the model wore first, not its own dissolving materials.
        if (mRenderers is null)
        {
            mRenderers = GetComponentsInChildren<Renderer>();
            mDefaultMats = [.. mRenderers.Select(renderer => renderer.Materials.ToArray())];
        }
        mDissolving = new Material[mRenderers.Length];
        for (int i = 0; i < mRenderers.Length; i++)
        {
            var material = mDissolving[i] = new Material(shader);
            if (mRenderers[i].Material is { } worn)
                material.CopyPropertiesFrom(worn);
            material.SetTexture("_DissolveMap", dissolveTex);
            mRenderers[i].Materials = [material];
        }
    }
}
