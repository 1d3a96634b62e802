/*
 * Colours an image or a material from a gradient while the base class runs the time. BeforePlay
 * settles the target at each Play, and Tweening then writes one colour a frame to it. Without a
 * target, Tweening warns and sets the state to Finish instead.
 */
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine;

public enum ColorVariedType
{
    Image2D,
    MaterialColor,
}

/// <summary>Runs an image, or a renderer's own material, through a gradient. The target is on its object unless set.</summary>
public class ColorTween : MysticalTween
{
    public ColorVariedType colVariedType;
    public Gradient colorGradient = Gradient.Of(Color.White, Color.White);
    public Image? targetImage;
    public Renderer? targetRenderer;

    /// <summary>
    /// Set by BeforePlay, so the material branch needs a Play first; it is destroyed together with
    /// the tween.
    /// </summary>
    private Material? m_RuntimeMat;

    protected override void BeforePlay()
    {
        if (colVariedType == ColorVariedType.Image2D)
            targetImage = targetImage.OrNull() ?? GetComponent<Image>();
        else if (colVariedType == ColorVariedType.MaterialColor)
        {
            targetRenderer = targetRenderer.OrNull() ?? GetComponent<Renderer>();
            // Without a renderer the material of an earlier Play stays in use.
            m_RuntimeMat = targetRenderer?.OwnMaterial ?? m_RuntimeMat;
        }
    }

    protected override void Tweening(float animValue)
    {
        Color color = colorGradient.Evaluate(animValue);
        switch (colVariedType)
        {
            case ColorVariedType.Image2D when targetImage:
                targetImage.Color = color;
                break;
            case ColorVariedType.Image2D:
                GiveUp("Target Image is null!");
                break;
            case ColorVariedType.MaterialColor when m_RuntimeMat:
                m_RuntimeMat.SetMaterialColor(color);
                break;
            case ColorVariedType.MaterialColor:
                GiveUp("Target Material is null!");
                break;
        }
    }

    protected override void OnTweenDestroy() => m_RuntimeMat.OrNull()?.Destroy();

    private void GiveUp(string warning)
    {
        this.LogWarning(warning);
        // Set in the middle of a frame: without a loop, OnFrame then takes the pass as ended, so
        // OnFinish runs too.
        state = TweenState.Finish;
    }
}
