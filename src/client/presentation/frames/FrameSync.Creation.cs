using BattleManager;
using data;
using Engine;
using Lanes.Runtime;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

// Each of these builds a unit from the values that the decoder holds, and tells the script.
public sealed partial class FrameSync
{
    public UnitRole CreateActor()
    {
        int playerID = Args.ReadByte(2);
        Vector3 position = Args.ReadGroundPoint(3);
        UnitRole unit = Create(Args.ReadInt32(0), Args.ReadInt32(1), position, isGod: false, Sides.Of(playerID));
        unit.PlayerID = playerID;
        CallLuaDealEventFunc(BattleEventType.CreateActor, unit);
        Map.SetPosition(unit, position.X, position.Z);
        return unit;
    }

    public UnitRole CreateTower() => CreateFixture(BattleEventType.CreateTower, isGod: false);

    public UnitRole CreateKing() => CreateFixture(BattleEventType.InitKingEvent, isGod: true);

    public UnitRole CreateGod()
    {
        UnitRole god = RaiseGod(Args.ReadInt32(0), side: Args.ReadByte(1), lane: Args.ReadByte(2), Args.ReadInt32(4));
        (god.level, god.hpRatio, god.atkRatio) = (Args.ReadByte(3), Args.ReadInt32(5), Args.ReadInt32(6));
        CallLuaDealEventFunc(BattleEventType.GodInit, god);
        return god;
    }

    /// <summary>Replaces a lane's god by that of the next grade. Null when the lane has none.</summary>
    public UnitRole? UpgradeDiamond()
    {
        (int lane, int side, int actorID) = (Args.ReadByte(0), Args.ReadByte(1), Args.ReadInt32(2));
        if (!battleField.PlayerID2GodID.TryGetValue(OwnerOf(side, lane), out UnitRole? old))
            return null;

        (int level, int hpRatio, int atkRatio) = (old.level, old.hpRatio, old.atkRatio);
        int upgradeID = Grade(old.diamondID).UpgradeID;
        foreach (int value in (ReadOnlySpan<int>)[level, upgradeID, hpRatio, atkRatio])
            Args.Add(value);

        // The new god is made before the old one is retired, so that an upgrade that cannot be shown costs only itself:
        // a god retired and kept in the table would be handed by its pool to the next god raised, of another lane, and
        // a later upgrade of this lane would retire that one.
        UnitRole god = Spawn(actorID, Grade(upgradeID).BuildingId, GodPlace(side, lane), isGod: true, side);
        battleField.RecycleDiamond(old.battleID);
        Enter(actorID, god);
        Enthrone(god, side, lane, upgradeID);
        (god.level, god.hpRatio, god.atkRatio) = (level, hpRatio, atkRatio);
        CallLuaDealEventFunc(BattleEventType.UpgradeDiamond, god);
        return god;
    }

    /// <summary>Players are numbered by lane in the tens and by side in the units.</summary>
    private static int OwnerOf(int side, int lane) => side + 10 * lane - 1;

    private static MapType GodAreaOf(int side, int lane) => (MapType)(side + 2 * lane + 2);

    private DataEntry_diamond_cfg Grade(int diamondID) =>
        battleField.diamondData.Row<DataEntry_diamond_cfg>(diamondID)
        ?? throw new InvalidDataException($"The sheet diamond_cfg has no row {diamondID}.");

    private UnitRole RaiseGod(int actorID, int side, int lane, int diamondID)
    {
        UnitRole god = Create(actorID, Grade(diamondID).BuildingId, GodPlace(side, lane), isGod: true, side);
        return Enthrone(god, side, lane, diamondID);
    }

    private Vector3 GodPlace(int side, int lane) => battleField.GodPositions[GodAreaOf(side, lane)];

    private UnitRole Enthrone(UnitRole god, int side, int lane, int diamondID)
    {
        god.diamondID = diamondID;
        return battleField.PlayerID2GodID[OwnerOf(side, lane)] = god;
    }

    private UnitRole CreateFixture(BattleEventType type, bool isGod)
    {
        UnitRole unit = Create(Args.ReadInt32(0), Args.ReadInt32(1), Args.ReadGroundPoint(3), isGod, Args.ReadByte(2));
        CallLuaDealEventFunc(type, unit);
        return unit;
    }

    private UnitRole Create(int actorID, int dataID, Vector3 position, bool isGod, int side)
    {
        UnitRole unit = Spawn(actorID, dataID, position, isGod, side);
        Enter(actorID, unit);
        return unit;
    }

    private static UnitRole Spawn(int actorID, int dataID, Vector3 position, bool isGod, int side) =>
        ActorCreation.Instance.CreateUnit(dataID, actorID, position, isGod, side)
        ?? throw new InvalidDataException($"Actor {actorID} cannot be shown: {dataID} has no row or no model.");

    /// <summary>Switches the unit on and registers it under its actor id.</summary>
    private void Enter(int actorID, UnitRole unit)
    {
        unit.SceneObject.SetActiveFast(true);
        battleField.OnBattleUnitBirth(actorID, unit);
    }
}
