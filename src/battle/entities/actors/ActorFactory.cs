/*
 * Builds an actor of the requested kind in a fixed order: construct the subclass, store its type,
 * slot in its components, assign its id, then call BuildDone. AddComponents composes each kind
 * from two recipes: MakeCaster gives attributes, skills and buffs, MakeFighter gives attacking,
 * movement and states. Projectiles get a set of their own. Components start, initialise and update
 * in the order of ComponentType, so the order of the AddComponent calls does not decide it.
 */
namespace BattleManager;

/// <summary>The only place where actors are made: it decides which components each kind has.</summary>
public static class ActorFactory
{
    /// <summary>
    /// The actor is not in play yet: the caller sets its player or sides and its radius, calls
    /// <see cref="Actor.Init"/> and registers it. <paramref name="group"/> only selects the hit-point scaling.
    /// </summary>
    public static Actor BuildActor(
        ActorType type,
        Vector3 pos,
        int dataID,
        int actorID,
        BaseLine battleLine,
        int level,
        GroupDef group
    )
    {
        Actor actor = type switch
        {
            ActorType.Creature => new Actor(pos, dataID, battleLine),
            ActorType.Structure => new BuildActor(pos, dataID, battleLine),
            ActorType.GodOfWar => new GodActor(pos, dataID, battleLine),
            ActorType.Projectile => new BulletActor(pos, dataID, battleLine),
            ActorType.Magic => new MagicActor(pos, dataID, battleLine),
            ActorType.Tower => new TowerActor(pos, dataID, battleLine),
            ActorType.Diamond => new DiamondActor(pos, dataID, battleLine),
            ActorType.King => new KingActor(pos, dataID, battleLine),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No actor of this kind can be built."),
        };
        // The type has to be stored before the components are added: AddComponents switches on it,
        // and BuildingData looks for a building row unless the actor is marked as a projectile.
        actor.ActorType = type;
        AddComponents(actor, level, group);
        // Other kinds, and actors whose row is missing, keep the PlayDeadAction they were
        // constructed with.
        if (type is ActorType.Creature or ActorType.Structure && actor.BuildingData is { } row)
            actor.PlayDeadAction = (int)row.PlayDeadAction;
        actor.ActorID = actorID;
        actor.BuildDone();
        return actor;
    }

    /// <summary>The last word on a building or projectile that has left play. Actors are not pooled, so nothing is kept.</summary>
    public static void DeposeActor(Actor actor) { }

    /// <summary>
    /// A structure has no case here, so it keeps just the transform that its constructor added.
    /// Creatures and magic carriers get an AliveComponent and can therefore run out of life time.
    /// </summary>
    private static void AddComponents(Actor actor, int level, GroupDef group)
    {
        switch (actor.ActorType)
        {
            case ActorType.Creature:
                MakeCaster(actor, new AttriComponent(), level, group);
                MakeFighter(actor, new AttackComponent());
                actor.AddComponent(ComponentType.AliveComponent, new AliveComponent());
                break;
            case ActorType.GodOfWar:
                MakeCaster(actor, new GodAttriComponent(), level, group);
                MakeFighter(actor, new GodAttackComponent());
                break;
            case ActorType.Tower:
                // The caller's group is not used: a tower takes its hit-point ratio from the
                // battle type and its attack ratio is 100 for either side.
                MakeCaster(actor, new AttriComponent(), level, GroupDef.Left);
                MakeFighter(actor, new GodAttackComponent());
                break;
            case ActorType.King:
                MakeCaster(actor, new AttriComponent(), level, group);
                MakeFighter(actor, new GodAttackComponent());
                break;
            case ActorType.Diamond:
                MakeCaster(actor, new DiamondAttriComponent(), level, group);
                MakeFighter(actor, new GodAttackComponent());
                break;
            case ActorType.Magic:
                // Level and group are fixed whatever the caller passes. Without MakeFighter the
                // carrier gets skills and a life time, but no normal attack or movement.
                MakeCaster(actor, new AttriComponent(), level: 1, GroupDef.Left);
                actor.AddComponent(ComponentType.AliveComponent, new AliveComponent());
                break;
            case ActorType.Projectile:
                actor.AddComponent(ComponentType.NeighbourComponent, new NeighbourComponent());
                actor.AddComponent(ComponentType.ProjectileComponent, CreateProjectile(actor.DataID));
                break;
        }
    }

    private static void MakeCaster(Actor actor, AttriComponent attributes, int level, GroupDef group)
    {
        actor.AddComponent(ComponentType.SyncEventComponent, new SyncEventComponent());
        actor.AddComponent(ComponentType.AttriComponent, attributes);
        // Runs after AddComponent, which gives the component its owner. It cannot wait for Init
        // either: AttackComponent has the earlier slot and reads raw attributes in its own Init.
        attributes.InitBasicData(actor.DataID, level, group);
        actor.AddComponent(ComponentType.NeighbourComponent, new NeighbourComponent());
        actor.AddComponent(ComponentType.SkillComponent, new SkillComponent());
        actor.AddComponent(ComponentType.BuffComponent, new BuffComponent());
    }

    /// <summary>
    /// Meant for actors that also go through MakeCaster, because AttackComponent throws when it
    /// needs attributes and there are none.
    /// </summary>
    private static void MakeFighter(Actor actor, AttackComponent attack)
    {
        actor.AddComponent(ComponentType.FSMComponent, new FSMComponent());
        actor.AddComponent(ComponentType.AttackComponent, attack);
        actor.AddComponent(ComponentType.MovementComponent, new MovementComponent());
    }

    private static ProjectileComponent CreateProjectile(int dataID)
    {
        // A missing row stops the build with an exception, so AttackComponent.ProjectileAttack
        // checks for the row before it launches.
        DataProjectile row =
            ProjectileConfig.Instance.GetData(dataID)
            ?? throw new ArgumentException($"There is no projectile row {dataID}.", nameof(dataID));
        // A bullet type without a class of its own flies as a normal bullet.
        return (eBulletType)row.BulletType switch
        {
            eBulletType.Bounce => new BounceBulletComponent(row),
            eBulletType.Range => new RangeBulletComponent(row),
            eBulletType.Straight => new StraightBulletComponent(row),
            _ => new NormalBulletComponent(row),
        };
    }
}
