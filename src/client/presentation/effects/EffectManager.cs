using System.Collections;
using System.Numerics;
using data;
using Engine;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Spawns effects by their id in "EffectConfig", times them and takes them back. Any spawn may give null.</summary>
public sealed partial class EffectManager : MonoSingleton<EffectManager>
{
    public const int DefaultCount = 1;

    private const int StatisticsPriority = 1;

    private readonly List<EffectObject> mActiveEffects = [];

    /// <summary>Points whose z differ by more than this are on different lanes.</summary>
    public static float LineHeight { get; set; } = 12;

    public EffectPools poolManager => field ??= new EffectPools(DefaultCount, Transform);

    private static DataEntryCache mEffectConfig => ConfigManager.Instance.GetTableCache<DataEntry_EffectConfig>();

    public static bool CheckOutRange(float effectPosZ, float tarPosZ) =>
        BattleField.Instance && MathF.Abs(effectPosZ - tarPosZ) > LineHeight;

    /// <summary>A hidden instance, which is taken back unless it is started before the next pass.</summary>
    public EffectObject? Spawn(DataEntry_EffectConfig? effectData)
    {
        if (effectData is { baseEffect: > 0 } && BattleField.Instance?.IsCompPackage(effectData.path) == false)
            effectData = mEffectConfig.Row<DataEntry_EffectConfig>(effectData.baseEffect);
        // A sheet without the column path gives no model.
        if (effectData is not { path: { } path } || poolManager.Spawn(path) is not { } effect)
            return null;

        effect.isDestroyMusic = effectData.isDestroyMusic;
        // A sheet without the column music gives no list.
        if (effectData.music is { Length: > 0 } music)
            effect.mAudioEmitter = AudioManager.Instance.PlayMultiSounds(
                music,
                effect.transform.Position,
                effect.isDestroyMusic
            );
        mActiveEffects.Add(effect);
        return effect;
    }

    public EffectObject? Spawn(string id, Vector3 vecStar) => Spawn(id, vecStar, vecStar);

    /// <summary>Null when neither point is in view, unless the row's CameraRange says to spawn it anywhere.</summary>
    public EffectObject? Spawn(string id, Vector3 vecStar, Vector3 vecEnd) =>
        FindRow(id) is { } row
        && (row.CameraRange != 0 || CommonFunction.InCameraRange(vecStar) || CommonFunction.InCameraRange(vecEnd))
            ? Spawn(row)
            : null;

    /// <summary>Ends the effect; it is taken back at the next pass.</summary>
    public void StopEffect(EffectObject? eff)
    {
        eff?.controller.StopNotRecyle();
        UnSpawn(eff);
    }

    public void UnSpawn(EffectObject? effpo)
    {
        if (effpo is { controller.isCollected: false })
            effpo.isWaitCollect = true;
    }

    /// <summary>Destroys every instance, playing or idle.</summary>
    public void Clear()
    {
        mActiveEffects.Clear();
        poolManager.DestroyAll();
    }

    public string GetUnitCount() => PoolStatistics.Line("tool_effect_pool", poolManager.Count);

    /// <summary>The pass of every frame.</summary>
    public void Update()
    {
        for (int i = mActiveEffects.Count - 1; i >= 0; i--)
        {
            EffectObject effect = mActiveEffects[i];
            if (effect.isWaitCollect || !effect.gameObject)
            {
                mActiveEffects.RemoveAt(i);
                TakeBack(effect);
                continue;
            }

            effect.controller.UpdateTime();
            if (!effect.IsPlaying())
                StopEffect(effect);
        }
    }

    /// <summary>Accepted from older scripts: effects are culled as they spawn, not while they play.</summary>
    public void UpdateCheckEffect() { }

    /// <inheritdoc cref="UpdateCheckEffect"/>
    public IEnumerator _CheckEffectObjectDis()
    {
        yield break;
    }

    internal static DataEntry_EffectConfig? FindRow(string? id) =>
        id is null ? null : mEffectConfig.GetEntry<DataEntry_EffectConfig>(id);

    protected override void OnInit() => ReporterStats.Instance.Reporter(GetUnitCount, StatisticsPriority);

    protected override void OnFrame() => Update();

    protected override void BeforeDestroy() => Clear();

    private void TakeBack(EffectObject effect)
    {
        // One that hung on a destroyed object has gone with it.
        if (effect.gameObject)
            poolManager.UnSpawn(effect);
        else
            poolManager.GetSubPool(effect.name)?.Destroy(effect);
    }
}
