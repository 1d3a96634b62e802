using System.Numerics;
using Lanes.Runtime;

namespace Engine.GameScene;

/// <summary>Gives its object's renderer a stored place in a lightmap when the object starts.</summary>
public sealed class PrefabLightmapSetting : Component
{
    public int lightmapIndex;
    public Vector4 lightmapScaleOffset;

    public void ApplySettings() => GetComponent<Renderer>()?.Lightmap = (lightmapIndex, lightmapScaleOffset);

    public void ReadSettings()
    {
        if (GetComponent<Renderer>() is { } renderer)
            (lightmapIndex, lightmapScaleOffset) = renderer.Lightmap;
    }

    protected override void OnStart() => ApplySettings();
}
