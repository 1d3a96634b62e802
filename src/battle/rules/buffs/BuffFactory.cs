/*
 * Turns a buff type number into a new entity of the class that implements it. The BuffCollection
 * constructor calls CreateBuffEntity for each element of its row; that picks the class through
 * Create, then stamps the type and a running number on the result. Owner, caster and row reach the
 * entity only later, through OnInit. IsValid judges a whole row by number range and creates
 * nothing, so a new buff type has to fit in two places: the range in IsValid and the switch in
 * Create.
 */
namespace BattleManager;

/// <summary>Makes the entity for a buff type number.</summary>
public static class BuffFactory
{
    /// <summary>
    /// The number the next entity gets. Being static, it runs on across collections and owners: the
    /// first entity gets 0, the next 1, and nothing in this class sets it back.
    /// </summary>
    private static int count;

    /// <summary>Whether every element of the row is of a known type. Logs the first that is not.</summary>
    public static bool IsValid(DataBuff row)
    {
        // A row without elements passes, since there is no type to object to.
        foreach (var type in row.BuffTypes)
        {
            // Only the two ends are compared, so this relies on each number between them having an
            // arm in Create. A type added past the last one is refused here until the upper bound
            // is moved, even if Create already knows it.
            if (type is >= eBuffType.AttriBuff and <= eBuffType.HitHealAttackCountAttrBuff)
                continue;

            VNLog.Error($"buff {row.ID} has the unknown type {(int)type}");
            // One unknown element condemns the whole row, and the elements after it are not looked
            // at.
            return false;
        }

        return true;
    }

    /// <summary>
    /// The entity returned is not initialised. The collection calls OnInit on it afterwards, and
    /// only if the type is effective on the owner, so nothing in here may depend on an owner,
    /// caster or row. An unknown number throws, which also ends the construction of the collection
    /// that asked.
    /// </summary>
    public static BuffBase CreateBuffEntity(int buffEntityType)
    {
        // The cast accepts a number that the enum does not define; it is the last arm of Create
        // that rejects it.
        var entity = Create((eBuffType)buffEntityType);
        // The class alone does not tell the type, as AttriBuff objects serve both AttriBuff and
        // HomeAreaBuff. The collection uses the type as the key of the store it files the entity
        // in and later removes it from, so it has to be set before the entity is handed out.
        entity.SetBuffType((eBuffType)buffEntityType);
        // Taken after Create has succeeded, so a type that throws uses up no number.
        entity.TestBuffID = count++;
        return entity;
    }

    /// <summary>
    /// Builds a new object on each call, because an entity holds the state of a single application,
    /// such as its elapsed time and whether it is spent, and must not be shared.
    /// </summary>
    private static BuffBase Create(eBuffType type) =>
        type switch
        {
            eBuffType.AttriBuff or eBuffType.HomeAreaBuff => new AttriBuff(),
            eBuffType.StateBuff => new StateBuff(),
            eBuffType.ShieldBuff => new ShieldBuff(),
            eBuffType.AddHarmBuff => new AddHarmBuff(),
            eBuffType.ReduceHarmBuff => new ReduceHarmBuff(),
            eBuffType.HitHealBuff => new HitHealBuff(),
            eBuffType.SkillDamageBuff => new SkillDamageBuff(),
            eBuffType.CureBuff => new CureBuff(),
            eBuffType.AddSKillBuff => new AddSKillBuff(),
            eBuffType.ProjectileBuff => new ProjectileBuff(),
            eBuffType.SummonBuff => new SummonBuff(),
            eBuffType.NormalDamageBuff => new NormalDamageBuff(),
            eBuffType.ReliveBuff => new ReliveBuff(),
            eBuffType.AttackCountAttriBuff => new AttackCountAttriBuff(),
            eBuffType.StealEnemyGoldBuff => new StealEnemyGoldBuff(),
            eBuffType.SummonEnemyBuff => new SummonEnemyBuff(),
            eBuffType.DeadLinkBuff => new DeadLinkBuff(),
            eBuffType.FlameShieldBuff => new FlameShieldBuff(),
            eBuffType.AttriDynamicBuff => new AttriDynamicBuff(),
            eBuffType.SpunkHitBuff => new SpunkHitBuff(),
            eBuffType.LavaHeartBuff => new LavaHeartBuff(),
            eBuffType.AddFlameSkillBuff => new AddFlameSkillBuff(),
            eBuffType.DispelBuff => new DispelBuff(),
            eBuffType.KilledRewardBuff => new KilledRewardBuff(),
            eBuffType.CalcKilledRewardBuff => new CalcKilledRewardBuff(),
            eBuffType.PoisonDragonBuff => new PoisonDragonBuff(),
            eBuffType.DynamicSkillDamageBuff => new DynamicSkillDamageBuff(),
            eBuffType.SpikeArmourBuff => new SpikeArmourBuff(),
            eBuffType.AblutionTargetBuff => new AblutionTargetBuff(),
            eBuffType.ShareCureBuff => new ShareCureBuff(),
            eBuffType.RecoverFixedHpBuff => new RecoverFixedHpBuff(),
            eBuffType.AnnihilateBuff => new AnnihilateBuff(),
            eBuffType.CritBuff => new CritBuff(),
            eBuffType.FlameShieldDispelBuff => new FlameShieldDispelBuff(),
            eBuffType.TriggerBuff => new TriggerBuff(),
            eBuffType.FireHeroDamageBuff => new FireHeroDamageBuff(),
            eBuffType.LotusFireBaseBuff => new LotusFireBaseBuff(),
            eBuffType.ChangeActorPosBuff => new ChangeActorPosBuff(),
            eBuffType.ImmuneDamageBuff => new ImmuneDamageBuff(),
            eBuffType.IceCrystalShieldBuff => new IceCrystalShieldBuff(),
            eBuffType.SoulShamanBuff => new SoulShamanBuff(),
            eBuffType.DieTriggerBuff => new DieTriggerBuff(),
            eBuffType.SummonDamageBuff => new SummonDamageBuff(),
            eBuffType.AnabiosisBuff => new AnabiosisBuff(),
            eBuffType.BloodAngryBuff => new BloodAngryBuff(),
            eBuffType.CostItemBuff => new CostItemBuff(),
            eBuffType.SpectralGuardSummonBuff => new SpectralGuardSummonBuff(),
            eBuffType.FireDamageBuff => new FireDamageBuff(),
            eBuffType.ParryBuff => new ParryBuff(),
            eBuffType.BreakoutStealGoldBuff => new BreakoutStealGoldBuff(),
            eBuffType.GreedBuff => new GreedBuff(),
            eBuffType.ChangeGroupBuff => new ChangeGroupBuff(),
            eBuffType.ConvertAttriDamBuff => new ConvertAttriDamBuff(),
            eBuffType.GodSummonBuff => new GodSummonBuff(),
            eBuffType.RemoveGodSkillBuff => new RemoveGodSkillBuff(),
            eBuffType.TeleportAfterHurtBuff => new TeleportAfterHurtBuff(),
            eBuffType.RecoverShieldBuff => new RecoverShieldBuff(),
            eBuffType.SetAttriBuff => new SetAttriBuff(),
            eBuffType.AddSkillIntervalBuff => new AddSkillIntervalBuff(),
            eBuffType.ChangeActorPoseStateBuff => new ChangeActorPoseStateBuff(),
            eBuffType.GargoyleBuff => new GargoyleBuff(),
            eBuffType.ExecuteAddSkillBuff => new ExecuteAddSkillBuff(),
            eBuffType.SpecialCritBuff => new SpecialCritBuff(),
            eBuffType.ImmuneBuildType => new ImmuneBuildType(),
            eBuffType.SummonSoulBuff => new SummonSoulBuff(),
            eBuffType.CheckHPratioBuff => new CheckHPratioBuff(),
            eBuffType.SummonParasiticBuff => new SummonParasiticBuff(),
            eBuffType.CasterAttriBuff => new CasterAttriBuff(),
            eBuffType.TwinBuildingBuff => new TwinBuildingBuff(),
            eBuffType.CommonFlagBuff => new CommonFlagBuff(),
            eBuffType.NetSelfBuff => new NetSelfBuff(),
            eBuffType.NetEnemyBuff => new NetEnemyBuff(),
            eBuffType.AddSKillDamTypeBuff => new AddSKillDamTypeBuff(),
            eBuffType.AnnihilateExBuff => new AnnihilateExBuff(),
            eBuffType.ChangeSelfSkillBuff => new ChangeSelfSkillBuff(),
            eBuffType.SkillDamageExtBuff => new SkillDamageExtBuff(),
            eBuffType.AttriDynamicSimpleBuff => new AttriDynamicSimpleBuff(),
            eBuffType.SummonSelfBuff => new SummonSelfBuff(),
            eBuffType.PoisonErodeBuff => new PoisonErodeBuff(),
            eBuffType.BurnLifeBuff => new BurnLifeBuff(),
            eBuffType.DodgeCountAttriBuff => new DodgeCountAttriBuff(),
            eBuffType.HitHealDamageBuff => new HitHealDamageBuff(),
            eBuffType.FireShieldBuff => new FireShieldBuff(),
            eBuffType.HitHealAttackCountAttrBuff => new HitHealAttackCountAttrBuff(),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown buff type."),
        };
}
