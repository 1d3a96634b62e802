using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Films its object's depth from the light, so that a material knows how much flesh the light has passed through.</summary>
public sealed class SubsurfaceSSDT : Component
{
    private const string DepthShader = "QRB/GenDepthTexture";

    public Transform? Light;
    public Material? mat;
    public Camera? camereDepth;
    public float distance;

    private RenderTexture? m_depthTexture;
    private Vector3 mDeltaPos;

    protected override void OnStart()
    {
        if (!Light || !mat || !camereDepth)
            throw new InvalidOperationException("It needs a light, a material and a camera.");

        camereDepth.ReplaceShaders(ModelUtils.RequireShader(DepthShader), "RenderType");
        camereDepth.Target = m_depthTexture = new RenderTexture(camereDepth.PixelWidth, camereDepth.PixelHeight);
        mat.SetTexture("_LightDepthTexture", m_depthTexture);
        mDeltaPos = distance * Light.Forward;
    }

    protected override void OnLateFrame()
    {
        if (!mat || !camereDepth)
            return;
        camereDepth.Transform.Position = Transform.Position - mDeltaPos;
        camereDepth.Transform.LookAt(Transform.Position);
        mat.SetMatrix("_LightTextureMatrix", camereDepth.ViewProjection);
    }

    protected override void OnDestroyed()
    {
        // Without its target the camera would draw over the screen.
        if (m_depthTexture && camereDepth)
            camereDepth.Enabled = false;
        m_depthTexture?.Destroy();
    }
}
