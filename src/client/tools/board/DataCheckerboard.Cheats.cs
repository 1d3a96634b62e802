using System.Collections;
using BattleManager;
using Lanes.Runtime;
using static System.FormattableString;

namespace Lanes.Client;

// What can be done to the sandbox battle. Without one, or with an id that is no number, a cheat logs an error and does nothing.
public sealed partial class DataCheckerboard
{
    private const int BuildingGrant = 1000;

    /// <summary>A routine of one step: grants the current side gold, and builds the board on its free places.</summary>
    public IEnumerator PutSavedBuildings()
    {
        if (Sandbox() is not { } battle)
            yield break;

        AddMoney(BuildingGrant);
        foreach (var (cell, placeId) in _table.Zip(_map))
        {
            if (placeId == NoPlace || string.IsNullOrEmpty(cell))
                continue;
            if (TypedNumber.Expect(cell) is not { } buildingId)
                yield break;
            battle.AddBuilding(CurrentGroup, placeId, buildingId);
        }
    }

    /// <summary>Whatever stands on the place is sold first.</summary>
    public void PutBuilding(GroupDef group, int placeId, string? unitId)
    {
        if (TypedNumber.Expect(unitId) is { } buildingId)
            Sandbox()?.PutBuilding(group, placeId, buildingId);
    }

    public void AddUnit(string? buildingId, System.Numerics.Vector3 pos)
    {
        EngineLog.Info(Invariant($"adding unit {buildingId}, pos {pos with { Y = 0 }}"));
        if (TypedNumber.Expect(buildingId) is { } id)
            Sandbox()?.AddCreatures(CurrentGroup, new Vector3(pos.X, 0, pos.Z), id);
    }

    /// <summary>False, with a logged error, when there is no sandbox or the side's gold or the total cannot hold it.</summary>
    public bool AddMoney(int amount)
    {
        if (Sandbox() is not { } battle)
            return false;
        if ((long)CheatMoneyAcc + amount is > int.MaxValue or < int.MinValue || !battle.AddGold(CurrentGroup, amount))
        {
            EngineLog.Error(
                Invariant($"{amount} gold is more than {CurrentGroup}'s purse or the cheats' total can hold.")
            );
            return false;
        }
        CheatMoneyAcc += amount;
        return true;
    }

    /// <summary>Always on the left god.</summary>
    public void AddEffectToGod(int effectID) => Sandbox()?.AddEffectToGod(effectID);

    public void AddBuffToGod(string? buffId)
    {
        if (TypedNumber.Expect(buffId) is { } id)
            Sandbox()?.AddBuffToGod(CurrentGroup, id);
    }

    public void SetInvincible()
    {
        EngineLog.Info($"Setting invincible: {CurrentGroup}");
        Sandbox()?.SetGodInvincible(CurrentGroup);
    }

    /// <summary>A text that names no buff is quietly ignored.</summary>
    public void SetBuffToActor(string? buffId)
    {
        if (TypedNumber.Read(buffId) is { } id and not 0)
            Sandbox()?.AddBuffToActor(_curActorId, id);
    }

    public void SetMaxHp(int hp)
    {
        SingleGMBattle? battle = Sandbox();
        battle?.SetMaxHP(_curActorId, hp);
        battle?.AddActorHP(_curActorId, hp);
    }

    public void SetStop() => Sandbox()?.SetActorMoveless(_curActorId);

    public void SetInfRound(bool isOn)
    {
        if (isOn)
            Sandbox()?.EnableCheckBattleRound();
        else
            Sandbox()?.DisableCheckBattleRound();
    }

    /// <summary>A round's spawning and pay, at once.</summary>
    public void SpawnAll() => Sandbox()?.RefreshActor();

    /// <summary>The sandbox accepts the number, but has no AI to choose.</summary>
    public void SetAi(int num)
    {
        EngineLog.Info(Invariant($"Setting Ai: {num}"));
        Sandbox()?.SetAIIndex(num);
    }

    internal void KillAll() => Sandbox()?.KillAllUnits();

    private static SingleGMBattle? Sandbox()
    {
        if (SingleGMBattle.Instance is null)
            EngineLog.Error("This cheat needs the editor's battle, and none was started.");
        return SingleGMBattle.Instance;
    }
}
