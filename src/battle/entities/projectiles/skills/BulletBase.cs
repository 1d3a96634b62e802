namespace BattleManager;

/// <summary>The skill of a projectile. Its owner is the projectile; its buffs come from the launcher.</summary>
public abstract class BulletBase : SkillBase
{
    private const int SkillIdsPerMagic = 10000;
    private const float RowDuration = -1;

    /// <summary>The strength of the next hit; 1 is full.</summary>
    public float AtkReduce { get; set; } = 1;

    public override bool CheckSelfAttri() => true;

    public override void ExcuteTarget(Actor actor) => ExcuteTargetActor(actor);

    /// <summary>Tells a bounce skill which skill deals the projectile's damage.</summary>
    public virtual void SetDamageBullet(BulletBase? bullet) { }

    public virtual void ExcuteTargetActor(Actor actor)
    {
        if (Owner.Projectile is not { Caster: { } caster } projectile || actor.Buffs is not { } buffs)
            return;

        int hitBuff = projectile.Config.HasNormalAtk ? CommonDef.NormalBulletBuff : SkillData.BulletBuffID;
        if (hitBuff > 0)
            buffs.AddBuff(caster, null, hitBuff, 0, AtkReduce, RowDuration);

        bool isFriend = actor.MyGroup == caster.MyGroup;
        foreach (int buffID in isFriend ? SkillData.FriendBuffId : SkillData.EnemyBuffId)
        {
            if (buffID == 0)
                break;
            buffs.AddBuff(caster, null, buffID, 0, 1, RowDuration);
        }

        int level = Owner.Player?.GetMagicEffectLevel(SkillData.ID / SkillIdsPerMagic) ?? 0;
        int[] buffByLevel = isFriend ? SkillData.MagicFriendBuffId : SkillData.MagicEnemyBuffId;
        if (level > 0 && level <= buffByLevel.Length)
            buffs.AddBuff(Owner, RealAtker, buffByLevel[level - 1], SkillData.Scope, 1, RowDuration);
    }
}
