using System.Diagnostics;

namespace BattleManager;

// Bringing actors into the battle.
public partial class BaseLine
{
    /// <summary>Places and announces a unit. Null when it has a body and the line has no room for it.</summary>
    /// <param name="level">0 for the level that the card has in the player's deck.</param>
    public virtual Actor? CreateActor(
        ActorType kind,
        Vector3 position,
        Player player,
        int dataID,
        int payPlayerID,
        int level = 0
    )
    {
        if (BuildingConfig.Instance.GetData(dataID) is not { } row)
            return null;

        Point cell = LineMap.GetGridByPosition(position);
        if (row.Radius > 0f && kind != ActorType.GodOfWar && !LineMap.GetUnitValidPosition(position, out cell))
            return null;
        if (level == 0)
            level = Utils.getBuildLevel(dataID, player.BuildLevelList);

        Actor actor = NewActor(kind, LineMap.GetGridPosition(cell), dataID, level, player.MyGroup);
        actor.Player = player;
        actor.PayPlayerID = payPlayerID;
        actor.Transform.SetRadius(row.Radius);
        actor.Init();
        AddActor(actor);
        actor.OnActorCreate();
        return actor;
    }

    /// <summary>Makes a bodiless carrier of skills, which is stepped but cannot be found or targeted on the line.</summary>
    public virtual Actor CreateMagicActor(Vector3 position, Player player, int dataID)
    {
        Actor actor = NewActor(ActorType.Magic, position, dataID, level: 1, GroupDef.MaxCount);
        actor.Player = player;
        actor.Init();
        Battle.SyncSystem.ActorCreateEvent(actor, position);
        Battle.SyncSystem.ChangeBattleLineEvent(actor.ActorID, actor.MyBattleLine.LineID);
        return actor;
    }

    /// <summary>Makes a projectile for the caller to launch.</summary>
    public ProjectileComponent AddBullet(Vector3 position, Actor owner, int bulletID)
    {
        Actor bullet = NewActor(ActorType.Projectile, position, bulletID, level: 1, GroupDef.MaxCount);
        ProjectileComponent flight = bullet.Projectile ?? throw new UnreachableException();
        flight.InitBulletSkill();
        bullet.Player = owner.Player;
        if (owner.Player is null)
        {
            bullet.MyGroup = owner.MyGroup;
            bullet.EnemyGroup = owner.EnemyGroup;
        }
        bullet.Init();
        return flight;
    }

    protected Actor NewActor(ActorType kind, Vector3 position, int dataID, int level, GroupDef group) =>
        ActorFactory.BuildActor(kind, position, dataID, Battle.nextActorID(), this, level, group);

    /// <summary>Brings a god, tower or king into play: it fights for a side, but belongs to no player.</summary>
    protected void Station(Actor defender, GroupDef group)
    {
        defender.MyGroup = group;
        defender.EnemyGroup = Utils.GetEnemyGroup(group);
        defender.Transform.SetRadius(BuildingConfig.Instance.Require(defender.DataID).Radius);
        defender.Init();
        AddActor(defender);
    }

    /// <summary>Takes in a creature from another line at the free cell nearest to an entry, which is what is announced.</summary>
    protected void Receive(Actor actor, Vector3 entry)
    {
        actor.MyBattleLine = this;
        if (LineMap.GetUnitValidPosition(entry, out Point cell))
        {
            actor.Transform.Position = LineMap.GetGridPosition(cell);
            actor.Movement?.HoldCell(LineMap, cell);
        }
        Battle.SyncSystem.ForceChgPosEvent(actor.ActorID, entry);
    }

    /// <summary>The centre of the cell under a position.</summary>
    protected Vector3 SnapToCell(Vector3 position) => LineMap.GetGridPosition(LineMap.GetGridByPosition(position));
}
