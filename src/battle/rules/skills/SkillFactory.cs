namespace BattleManager;

/// <summary>Chooses the class for a skill id. The caller runs the new skill's <c>Init</c>.</summary>
public static class SkillFactory
{
    /// <returns>Null, after a logged error, for an id without a row.</returns>
    public static SkillBase? CreateSkill(int skillID) =>
        CreateSpecialSkill(skillID) ?? (SkillConfig.Instance.Rows.ContainsKey(skillID) ? new SkillBase() : null);

    /// <summary>The special magics are known by their whole skill id, so only at level 1.</summary>
    public static SkillBase CreateMagicSkill(int magicID) =>
        (eSpecialSkillID)magicID switch
        {
            eSpecialSkillID.HomeArea => new HomeAreaMagic(),
            eSpecialSkillID.Charge => new ChargeMagic(),
            eSpecialSkillID.StationTroops => new StationTroopsMagic(),
            eSpecialSkillID.Bomb => new BombMagic(),
            _ => new MagicBase(),
        };

    public static BulletBase CreateBullet(int bulletID) =>
        (eSkillType?)SkillConfig.Instance.GetData(bulletID)?.Type switch
        {
            eSkillType.MagicBounceBullet => new MagicBounceBullet(),
            eSkillType.BounceBullet => new BounceBullet(),
            _ => new NormalBullet(),
        };

    /// <returns>Null for a row of no special type, and (after a logged error) for an id without a row.</returns>
    public static SkillBase? CreateSpecialSkill(int skillID)
    {
        if (SkillConfig.Instance.GetData(skillID) is not { } row)
        {
            VNLog.Error($"skill config error!skillID={skillID}");
            return null;
        }

        return (eSkillType)row.Type switch
        {
            eSkillType.DeadLink => new DeadLinkSkill(),
            eSkillType.Flame => new FlameSkill(),
            eSkillType.Devour => new DevourSkill(),
            eSkillType.KilledReward => new KilledRewardSkill(),
            eSkillType.DynamicDamage => new DynamicDamageSkill(),
            eSkillType.ShareCure => new ShareCureSkill(),
            eSkillType.SoulShaman => new SoulShamanSkill(),
            eSkillType.AddHomeAreaBuff => new AddHomeAreaBuff(),
            eSkillType.ShareCDSkill => new ShareCDSkill(),
            _ => null,
        };
    }
}
