using System.Collections;
using BattleManager;
using data;
using Engine.Config;
using Lanes.Runtime;

namespace Lanes.Client;

// Every building and every effect in turn, to spot the broken ones. What a parade put on the field stays there; closing
// the panel ends a parade where it stands.
public sealed partial class BattleEditorPlayManager
{
    private const int ParadePlace = 11;

    private static readonly GroupDef[] Sides = [GroupDef.Left, GroupDef.Right];

    // The pauses after a building and after an effect; neither is the second that its name says.
    private static readonly Wait oneSec = Wait.Seconds(0.5f);
    private static readonly Wait aSec = Wait.Seconds(0.1f);

    public void TestAllUnit() => StartRoutine(AllUnit());

    public void TestAllEffect() => StartRoutine(AllEffect());

    private IEnumerator AllUnit()
    {
        foreach (BattleEditorListItem item in beList.GetItems())
        {
            foreach (GroupDef side in Sides)
                Board.PutBuilding(side, ParadePlace, item.UnitId);
            Board.SpawnAll();
            yield return oneSec;
        }
    }

    private IEnumerator AllEffect()
    {
        foreach (string key in ConfigManager.Instance.GetTableCache<DataEntry_EffectConfig>().GetEntryIDList())
        {
            if (TypedNumber.Read(key) is { } id and not 0)
                Board.AddEffectToGod(id);
            yield return aSec;
        }
    }
}
