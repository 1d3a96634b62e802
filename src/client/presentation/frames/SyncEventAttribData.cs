using Lanes.Messages;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>Gathers attribute changes, the latest of each, to hand them to the script in one table.</summary>
public sealed class SyncEventAttribData
{
    private readonly OrderedDictionary<(int ActorID, int AttrType), float> changes = [];
    private readonly ParseSyncEvent batch = new(null);
    private readonly BattleField battleField;

    public SyncEventAttribData(BattleField battleField)
    {
        this.battleField = battleField;
        batch.PushMaxLen();
    }

    public void ChangeAttrib(int actorID, int attrType, float value) => changes[(actorID, attrType)] = value;

    public void ParseAttrib(byte[] bytes)
    {
        var record = new PayloadReader(bytes);
        ChangeAttrib(record.ReadInt32(), record.ReadByte(), record.ReadFloat());
    }

    /// <summary>Applies and forgets the changes. The table has five entries for each: actor, attribute, value, kind, side.</summary>
    public LuaTable GetLuaEventData()
    {
        batch.ResetData();
        foreach (((int actorID, int attrType), float value) in changes)
        {
            if (battleField.GetUnitRole(actorID) is not { } unit)
                continue;
            unit.SyncAttri(attrType, value);
            batch.Show(actorID);
            batch.Show(attrType);
            batch.Show(value);
            batch.Show(unit.unitData.Type);
            batch.Show(unit.GetIntGroup());
        }
        changes.Clear();
        batch.PushMaxLen();
        return batch.GetLuaEventData();
    }
}
