using System.Collections;
using BattleManager;
using data;
using Engine.Config;
using Lanes.Runtime;

namespace Lanes.Client;

// Every building and every effect in turn, to spot the broken ones. A parade takes back what it put on the field when it
// ends, and so does closing the panel, which ends it early.
public sealed partial class BattleEditorPlayManager
{
    private const int ParadePlace = 11;

    private static readonly GroupDef[] Sides = [GroupDef.Left, GroupDef.Right];

    // The pauses after a building and after an effect; neither is the second that its name says.
    private static readonly Wait oneSec = Wait.Seconds(0.5f);
    private static readonly Wait aSec = Wait.Seconds(0.1f);

    private readonly HashSet<int> _shownEffects = [];
    private readonly HashSet<BuildActor> _paradedBuildings = [];

    public void TestAllUnit() => StartRoutine(AllUnit());

    public void TestAllEffect() => StartRoutine(AllEffect());

    private IEnumerator AllUnit()
    {
        foreach (BattleEditorListItem item in beList.GetItems())
        {
            foreach (GroupDef side in Sides)
            {
                Board.PutBuilding(side, ParadePlace, item.UnitId);
                if (Board.BuildingOn(side, ParadePlace) is { } building)
                    _paradedBuildings.Add(building);
            }
            Board.SpawnAll();
            yield return oneSec;
        }
        TakeBackUnits();
    }

    private IEnumerator AllEffect()
    {
        foreach (string key in ConfigManager.Instance.GetTableCache<DataEntry_EffectConfig>().GetEntryIDList())
        {
            if (TypedNumber.Read(key) is { } id and not 0)
            {
                Board.AddEffectToGod(id);
                _shownEffects.Add(id);
            }
            yield return aSec;
        }
        TakeBackEffects();
    }

    private void EndParades()
    {
        StopAllRoutines();
        TakeBackUnits();
        TakeBackEffects();
    }

    // The effects that loop, and the god's changes of material and size, would otherwise stay for the rest of the battle.
    private void TakeBackEffects()
    {
        foreach (int id in _shownEffects)
            Board.RemoveEffectFromGod(id);
        _shownEffects.Clear();
    }

    // Its buildings, and the creatures that they sent out; what those summoned lives only as long as a summons lasts.
    private void TakeBackUnits()
    {
        foreach (BuildActor building in _paradedBuildings)
            Board.TakeBack(building);
        _paradedBuildings.Clear();
    }
}
