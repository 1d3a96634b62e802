namespace BattleManager;

public enum ActorType
{
    Creature = 1,
    Structure = 2,
    GodOfWar = 3,
    Projectile = 4,
    Magic = 5,
    Tower = 6,
    Diamond = 7,
    King = 8,
}

/// <summary>What an actor is shown doing.</summary>
public enum ActorState
{
    None = 0,
    Idle = 1,
    Move = 2,
    Attack = 3,
    Skill = 4,
    Dead = 5,
    Waiting = 6,
    AttackSwing = 7,
    AttackSpSwing = 8,
    SkillSwing = 9,
    Dying = 10,
    Pose = 11,
    LoopSkill = 12,
}

/// <summary>An actor's component slots, in the order in which they start, initialise and update.</summary>
public enum ComponentType
{
    TransformComponent = 0,
    AttackComponent = 1,
    AttriComponent = 2,
    MovementComponent = 3,
    SkillComponent = 4,
    BuffComponent = 5,
    NeighbourComponent = 6,
    FSMComponent = 7,
    SyncEventComponent = 8,
    ProjectileComponent = 9,
    AliveComponent = 10,
    MaxCount = 11,
}

/// <summary>The <c>Type</c> column of a building row.</summary>
public enum eUnitType
{
    None = 0,
    Hero = 1,
    God = 2,
    Magic = 3,
    Summon = 4,
    Spectre = 5,
    Tower = 6,
    King = 7,
}

/// <summary>How a death is shown.</summary>
public enum eDeadActionType
{
    None = 0,
    Play = 1,
    Special = 2,
}

public enum eCounterID
{
    GreedBuff = 1,
}
