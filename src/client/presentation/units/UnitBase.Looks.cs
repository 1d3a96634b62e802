/*
 * Changes how a unit looks through its renderer and effect container: tints, material effects such
 * as stone or fading, and size. One fading routine at most runs at a time, and both starting and
 * stopping a material effect end it first. OnCreate makes the renderer and the container, and
 * calls made while either is missing do nothing.
 */
using data;
using Lanes.Runtime;
using MaterialManagement;

namespace Lanes.Client;

public abstract partial class UnitBase
{
    private const float EnlargedScale = 1.5f;

    private protected UnitEffectContianer? mEffectContainer;
    private UnitRenderer? mUnitRenderer;
    private Routine? fading;

    public UnitEffectContianer? GetEffectContainer() => mEffectContainer;

    public UnitRenderer? GetUnitRenderer() => mUnitRenderer;

    public void SetGroupColor(int group) => mUnitRenderer?.SetGroupColor(group);

    public void SetMainColor(Color color) => mUnitRenderer?.SetMainColor(color);

    public void AppendAddColor(int id, Color color) => mUnitRenderer?.AppendAddColor(id, color);

    public void RemoveAddColor(int id) => mUnitRenderer?.RemoveAddColor(id);

    public void RemoveAddColor() => mUnitRenderer?.ClearAddColor();

    public Texture? GetMaskTex() => mUnitRenderer?.GetTexture("_MaskTex");

    public Texture? GetMainTex() => mUnitRenderer?.GetTexture(Shader.MainTexture);

    /// <param name="row">Its path is the key of a row of "ShaderCfg"; one without a path has none.</param>
    public void PlayMaterialEffect(DataEntry_EffectConfig row)
    {
        if (mUnitRenderer is null || MaterialUtils.GetShaderConfig(row.path ?? "") is not { Type: var type })
            return;

        // Comes before the new material is set, so that an older routine cannot go on fading it.
        StopFading();
        if (type == SHADE_TYPE.STONE)
            PlayAnimAndEffect(Anima.pose);
        mUnitRenderer.SetMaterial(type);
        // The "or" belongs to the pattern, so both types need an active unit to start the routine;
        // an inactive one only gets the material.
        if (type is SHADE_TYPE.FadeOut or SHADE_TYPE.DEAD_DISSOVLE && IsActiveAndEnabled)
            fading = StartRoutine(mUnitRenderer.StartFadeOutEffect());
    }

    public void StopMaterialEffect(DataEntry_EffectConfig row)
    {
        StopFading();
        if (MaterialUtils.GetShaderConfig(row.path ?? "") is { Type: SHADE_TYPE.STONE } && modelAnimator)
            PlayAnimAndEffect(Anima.idle);
        mUnitRenderer?.ResetToDefaultMaterial();
    }

    /// <summary>
    /// The scale is absolute, so repeated calls do not add up; the base SetScale is empty, and only
    /// a unit that overrides it changes size.
    /// </summary>
    public void PlaySizeEffect() => SetScale(EnlargedScale, isTween: true);

    public void StopSizeEffect() => SetScale(1, isTween: true);

    public void ClearParticleEffect() => mEffectContainer?.ClearObjectEffect();

    /// <summary>Ends all its effects; the unit plays no more of them.</summary>
    public void ClearEffectContainer()
    {
        mEffectContainer?.Clear();
        // Unlike OnUnSpawn, which clears the container but keeps it for the next life, this drops
        // it, and only OnCreate makes another.
        mEffectContainer = null;
    }

    private void StopFading()
    {
        // The field stays set when a routine ends by itself, so a finished fade is still taken
        // back to 1 here.
        if (fading is null)
            return;

        fading.Stop();
        fading = null;
        mUnitRenderer?.SetFade(1);
    }
}
