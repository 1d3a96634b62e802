using BattleManager;
using data;
using Engine;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The effects on one unit: any number of objects, one change of material and one change of size.</summary>
public sealed class UnitEffectContianer(UnitBase unit)
{
    private const int ObjectEffect = 1;
    private const int MaterialEffect = 2;
    private const int SizeEffect = 3;
    private const int LitLikeAUnit = 1;

    private readonly Dictionary<string, EffectHandle> mCachedEffectObj = [];

    // Those that hang on the model without being remembered, as its death effects do, or no longer remembered, replaced
    // under their id: only the pool ends them.
    private readonly List<EffectHandle> mUnheldEffects = [];
    private DataEntry_building_cfg? row;
    private DataEntry_EffectConfig? mMaterialEffect;
    private DataEntry_EffectConfig? mSizeEffect;
    private bool mVisiable = true;
    private string[] mLNormalAttackEffs = [];
    private string[] mRNormalAttackEffs = [];
    private string[] mLNormalHitEffs = [];
    private string[] mRNormalHitEffs = [];
    private bool hasAttackEffs;
    private bool hasHitEffs;

    public UnitBase Unit { get; } = unit;

    private string[] mDefaultEffs => row?.ModelEffect ?? [];
    private string[] mDeadEffs => row?.DeadEffect ?? [];

    public void InitData(DataEntry_building_cfg row)
    {
        // Those played on the unit while it lay in the pool would go on in its next life, out of every holder's reach.
        ClearObjectEffect();
        StopUnheldEffects();
        // The spawn has put back the unit's own material and size: a change of either played there is over, and may be
        // played again.
        (mMaterialEffect, mSizeEffect) = (null, null);
        this.row = row;
        // The swings' lists are those of the first row that gives two, and stay with the model's object for its life,
        // also when it is handed out again for a row of the same model that lists other swings or none.
        if (!hasAttackEffs && SplitPair(row.DmgEffect) is ({ } firstSwing, { } secondSwing))
            (mLNormalAttackEffs, mRNormalAttackEffs, hasAttackEffs) = (firstSwing, secondSwing, true);
        if (!hasHitEffs && SplitPair(row.DmgHitEffect) is ({ } firstHit, { } secondHit))
            (mLNormalHitEffs, mRNormalHitEffs, hasHitEffs) = (firstHit, secondHit, true);
    }

    /// <summary>Plays and remembers an effect. A running loop is left alone, and nothing is replayed out of view.</summary>
    public void PlayEffect(string effectId, float duration = 0)
    {
        if (mCachedEffectObj.TryGetValue(effectId, out EffectHandle known))
        {
            if (known.Playing()?.IsLoop() == true || !CommonFunction.InCameraRange(Unit.Transform.Position))
                return;
            // Forgotten, a one-shot still playing hangs on the model all the same.
            mCachedEffectObj.Remove(effectId);
            HoldUnheld(known);
        }
        LoadEffectAndPlay(effectId, isAdd: true, duration);
    }

    /// <param name="isAdd">Remember an effect that hangs on a node, to stop and hide it with the unit.</param>
    public void LoadEffectAndPlay(string effectId, bool isAdd, float duration = 0)
    {
        switch (EffectManager.FindRow(effectId))
        {
            case null:
                this.LogWarning("没有找到 特效ID为{0}的配置数据！", effectId);
                break;
            case { type: ObjectEffect } effect:
                PlayObject(effect, isAdd, duration);
                break;
            case { type: MaterialEffect } effect when effect.id != mMaterialEffect?.id:
                mMaterialEffect = effect;
                Unit.PlayMaterialEffect(effect);
                break;
            case { type: SizeEffect } effect:
                if (mSizeEffect is null)
                    Unit.PlaySizeEffect();
                mSizeEffect = effect;
                break;
        }
    }

    public void PlayMultEffect(string[]? effectIds)
    {
        foreach (string id in effectIds ?? [])
            PlayEffect(id);
    }

    public void PlayDefaultEffect() => PlayMultEffect(mDefaultEffs);

    /// <summary>Starts the standing effects over, so that they leave no streak between two lanes.</summary>
    public void ReplayDefaultEffect()
    {
        foreach (string id in mDefaultEffs)
        {
            if (mCachedEffectObj.GetValueOrDefault(id).Effect is not { } effect)
                continue;
            effect.activeSelf = false;
            effect.activeSelf = true;
            if (!mVisiable)
                SetEffectVisiable(effect);
        }
    }

    public void PlayDeadEffect()
    {
        foreach (string id in mDeadEffs)
            LoadEffectAndPlay(id, isAdd: false);
    }

    public void PlayAttackEffect(bool first) => PlayMultEffect(first ? mLNormalAttackEffs : mRNormalAttackEffs);

    public void StopAttackEffect()
    {
        foreach (string id in mLNormalAttackEffs)
            StopEffect(id);
        foreach (string id in mRNormalAttackEffs)
            StopEffect(id);
    }

    public string[] GetHitEffs(bool first) => first ? mLNormalHitEffs : mRNormalHitEffs;

    public void StopEffect(string effectId)
    {
        if (mCachedEffectObj.Remove(effectId, out EffectHandle known))
            known.Stop();
        else if (effectId == mMaterialEffect?.id)
            ClearMaterialEffect();
        else if (effectId == mSizeEffect?.id)
            ClearSizeEffect();
    }

    public void SetVisiable(bool visible)
    {
        mVisiable = visible;
        foreach (EffectHandle known in mCachedEffectObj.Values)
            if (known.Effect is { } effect)
                SetEffectVisiable(effect);
    }

    /// <summary>A spell's effects show even though its carrier does not.</summary>
    public void SetEffectVisiable(EffectObject effect)
    {
        if (Unit.Kind != eUnitType.Magic)
            effect.SetVisiable(mVisiable);
    }

    public void Clear()
    {
        ClearMaterialEffect();
        ClearObjectEffect();
        ClearSizeEffect();
        StopUnheldEffects();
    }

    public void ClearObjectEffect()
    {
        foreach (EffectHandle known in mCachedEffectObj.Values)
            known.Stop();
        mCachedEffectObj.Clear();
    }

    public void ClearMaterialEffect()
    {
        if (mMaterialEffect is not null)
            Unit.StopMaterialEffect(mMaterialEffect);
        mMaterialEffect = null;
    }

    public void ClearSizeEffect()
    {
        if (mSizeEffect is not null)
            Unit.StopSizeEffect();
        mSizeEffect = null;
    }

    private void HoldUnheld(EffectHandle handle)
    {
        mUnheldEffects.RemoveAll(known => known.Playing(orUnstarted: true) is null);
        if (handle.Playing(orUnstarted: true) is null)
            return;
        mUnheldEffects.Add(handle);
    }

    private void StopUnheldEffects()
    {
        foreach (EffectHandle known in mUnheldEffects)
            known.Stop();
        mUnheldEffects.Clear();
    }

    /// <summary>Such a column holds one comma-separated list for each of the two swings.</summary>
    private static (string[], string[])? SplitPair(string[]? column) =>
        column is [var first, var second]
            ? (
                first.Split(',', StringSplitOptions.RemoveEmptyEntries),
                second.Split(',', StringSplitOptions.RemoveEmptyEntries)
            )
            : null;

    private void PlayObject(DataEntry_EffectConfig config, bool isAdd, float duration)
    {
        bool staysBehind = config.bind == "Position";
        EffectObject? effect = staysBehind
            ? EffectManager.Instance.PlayEffectOnVector3(config.id, Unit.Transform.Position, duration)
            : PlayOnNode(config, duration);
        if (effect is null)
            return;

        if (config.ReceiveLight == LitLikeAUnit)
            effect.gameObject.SetLayerRecursively(effect.controller.Layer = LayerUtil.Role);
        if (isAdd && !staysBehind)
        {
            if (mCachedEffectObj.TryGetValue(config.id, out EffectHandle replaced))
                HoldUnheld(replaced);
            mCachedEffectObj[config.id] = effect.Handle;
        }
        else if (!staysBehind)
            HoldUnheld(effect.Handle);
        if (!mVisiable)
            SetEffectVisiable(effect);
    }

    private EffectObject? PlayOnNode(DataEntry_EffectConfig config, float duration)
    {
        float offset = 0;
        // A sheet without the column bind names no node, as an empty cell does.
        Transform node = config.bind == "Blood" ? Unit.GetBindBlood(out offset) : Unit.GetBindNode(config.bind ?? "");
        if (!node)
            this.LogWarning("没有找到角色的特效绑点信息 {0} ~", config.bind);
        else if (string.IsNullOrWhiteSpace(config.id))
            this.LogWarning("配置的特效名称为空 id = {0} ~", config.id);
        else
            return EffectManager.Instance.PlayEffectOnTarget(config.id, node, duration, offset);
        return null;
    }
}
