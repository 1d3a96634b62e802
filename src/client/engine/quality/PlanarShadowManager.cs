using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Gives the shaders the scene's colour and fall-off for flat shadows.</summary>
public sealed class PlanarShadowManager : Component
{
    public Color ShadowColor;
    public float Attenuation;

    public void ResetLightParams()
    {
        Shader.Globals.SetColor("planar_ShadowColor", ShadowColor);
        Shader.Globals.SetFloat("planar_ShadowAtten", Attenuation);
    }

    protected override void OnWake() => ResetLightParams();
}
