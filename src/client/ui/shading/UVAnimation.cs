/*
 * Each late frame moves the texture offsets listed in Animations on the renderer's own material,
 * which is looked up on waking and once more at start if it was not found. Without a renderer
 * nothing scrolls.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A texture property, and how far its offset moves in a second.</summary>
[Serializable]
public sealed class UV
{
    public string propertyName = "";
    public Vector2 speed;
}

/// <summary>Scrolls textures of its renderer's own material.</summary>
public sealed class UVAnimation : Component
{
    public UV[] Animations = [];

    private Material? mMaterial;

    protected override void OnWake() => FindMaterial();

    protected override void OnStart() => FindMaterial();

    protected override void OnLateFrame()
    {
        if (mMaterial is not { } material)
            return;
        foreach (UV scroll in Animations)
        {
            if (!material.Has(scroll.propertyName))
                continue;
            // The material itself holds the running offset: a speed of (0.5, 0) over a frame of
            // 0.02 s adds 0.01 to X.
            Vector2 offset = material.GetTextureOffset(scroll.propertyName);
            material.SetTextureOffset(scroll.propertyName, offset + FrameTime.Delta * scroll.speed);
        }
    }

    private void FindMaterial() => mMaterial ??= GetComponent<Renderer>()?.OwnMaterial;
}
