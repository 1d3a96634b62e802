namespace BattleManager;

/// <summary>The small questions and orders that skills and buffs put to actors over and over.</summary>
internal static class ActorRules
{
    extension(Actor actor)
    {
        /// <summary>Who answers for the actor's deeds: a projectile's launcher, otherwise the actor itself.</summary>
        public Actor Principal => actor.Projectile?.Caster ?? actor;

        /// <summary>The attributes of the actor's principal. Whoever casts or carries a buff has them.</summary>
        public AttriComponent Stats =>
            actor.Attri
            ?? actor.Principal.Attri
            ?? throw new InvalidOperationException($"A {actor.ActorType} has no attributes.");

        public bool IsDyingOrDead => actor.CurrentState is ActorState.Dying or ActorState.Dead;

        public BattleSyncSystem Events => actor.MyBattle.SyncSystem;

        /// <summary>The player who faces the actor's player on that player's lane.</summary>
        public Player? Opponent => actor.Player?.Line.GetGroupPlayer(actor.EnemyGroup);

        /// <summary>The entities of a type filed without priority. Dead ones count until their collection ends.</summary>
        public IReadOnlyList<BuffBase> Filed(eBuffType type) =>
            actor.Buffs?.BuffEntitys.GetValueOrDefault(type)?.EntityList ?? (IReadOnlyList<BuffBase>)[];

        /// <summary>Makes the actor drop what it is doing, unless that is dying.</summary>
        public void ForceIdle()
        {
            if (!actor.IsDyingOrDead)
                actor.FSM?.SetActiveState<IdleState>(sync: true);
        }

        /// <summary>Puts the actor somewhere without a path, makes it think again and tells the players.</summary>
        public void Relocate(Vector3 position)
        {
            actor.Transform.Position = position;
            actor.ForceIdle();
            actor.AnnouncePosition(position);
        }

        public void AnnouncePosition(Vector3 position) =>
            actor.Events.ForceChgPosEvent(actor.ActorID, new Vector3(position.X, 0, position.Z));

        /// <summary>Tells the players to leave the actor where their own animation puts it.</summary>
        public void PausePositionSync() => actor.Events.StopSyncPosToClient(actor.ActorID, 1);

        public void ResumePositionSync() => actor.Events.StopSyncPosToClient(actor.ActorID, 0);

        /// <summary>Makes the actor invincible and motionless for the length of a scripted move.</summary>
        public void Pin(float seconds)
        {
            actor.AddLock(eCommonBuffID.InvincibleBuff, seconds);
            actor.AddLock(eCommonBuffID.MotionlessBuff, seconds);
        }

        public void AddLock(eCommonBuffID buff, float seconds) =>
            actor.Buffs?.AddBuff(actor, null, (int)buff, LockRange, 1, seconds);

        /// <summary>Gives the actor a skill, lets it try one cast and takes the skill away again.</summary>
        /// <returns>False when the skill could not be given: it has no row, or the actor holds it already.</returns>
        public bool CastOnce(int skillID, Actor? source, SkillArgs args = default)
        {
            using var loan = new SkillLoan(actor, skillID, source);
            loan.Skill?.CheckCondition(args);
            return loan.Skill is not null;
        }

        /// <summary>The same for a dynamic-damage skill, which is first told how much to deal.</summary>
        public bool CastDamageOnce(int skillID, Actor? source, int damage, SkillArgs args = default)
        {
            using var loan = new SkillLoan(actor, skillID, source);
            if (loan.Skill?.As<DynamicDamageSkill>() is not { } skill)
                return false;

            skill.SetDamageValue(damage);
            skill.CheckCondition(args);
            return true;
        }

        /// <summary>Casts a skill once to learn whom it finds. Null when the skill could not be given.</summary>
        public List<Actor>? Probe(int skillID, Actor? source)
        {
            using var loan = new SkillLoan(actor, skillID, source);
            loan.Skill?.CheckCondition();
            return loan.Skill?.SkillTargetList;
        }
    }

    extension(AttriComponent attri)
    {
        public float CurHp => attri.Get(AttriType.curHp);

        public float MaxHp => attri.Get(AttriType.maxHp);

        public float BaseAtk => attri.Get(AttriType.atkValue);

        public float HpPercent => attri.CurHp * 100 / attri.MaxHp;

        public eUnitType UnitType => (eUnitType)(int)attri.Get(AttriType.unitType);

        public eWeaponType WeaponType => (eWeaponType)(int)attri.Get(AttriType.weaponType);

        /// <summary>Writes the hit points directly: no formula, shield or hook is involved, and nobody dies of it.</summary>
        public void SetHp(float hp)
        {
            attri.Set(AttriType.curHp, hp);
            attri.UpdateCurHPRate();
        }
    }

    private const float LockRange = 1000;
}
