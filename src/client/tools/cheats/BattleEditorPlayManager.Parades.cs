using System.Collections;
using BattleManager;
using data;
using Engine.Config;
using Lanes.Runtime;

namespace Lanes.Client;

// Every building and every effect in turn, to spot the broken ones.
public sealed partial class BattleEditorPlayManager
{
    private const int ParadePlace = 11;

    // The pauses after a building and after an effect; neither is the second that its name says.
    private static readonly Wait oneSec = Wait.Seconds(0.5f);
    private static readonly Wait aSec = Wait.Seconds(0.1f);

    public void TestAllUnit() => StartRoutine(AllUnit());

    public void TestAllEffect() => StartRoutine(AllEffect());

    private IEnumerator AllUnit()
    {
        foreach (BattleEditorListItem item in beList.GetItems())
        {
            Board.PutBuilding(GroupDef.Left, ParadePlace, item.UnitId);
            Board.PutBuilding(GroupDef.Right, ParadePlace, item.UnitId);
            Board.SpawnAll();
            yield return oneSec;
        }
    }

    private static IEnumerator AllEffect()
    {
        foreach (string key in ConfigManager.Instance.GetTableCache<DataEntry_EffectConfig>().GetEntryIDList())
        {
            if (TypedNumber.Read(key) is { } id and not 0)
                Board.AddEffectToGod(id);
            yield return aSec;
        }
    }
}
