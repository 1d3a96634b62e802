using BattleManager;

namespace Lanes.Client;

// What the tutorial's script arranges. Outside the tutorial these do nothing.
public sealed partial class BattleField
{
    private const int NoPlayer = -1;

    private SingleNewGuideBattle? Tutorial =>
        eBattleMode == eBatteModeType.NewGuide ? baseBattle as SingleNewGuideBattle : null;

    public void SetCardInfo(string? card) => Tutorial?.SetCardInfo(GroupDef.Left, card);

    public void SetMagic(int magicID, int magicIndex) => Tutorial?.SetMagic(GroupDef.Left, magicID, magicIndex);

    public int GetPlayerID(bool isSelf) => Tutorial?.GetPlayerID(isSelf) ?? NoPlayer;

    public void AddNewGuideBuild(int placeID, int buildID) => Tutorial?.AddBuilding(GroupDef.Right, placeID, buildID);

    public void SetGodData(int type, float value) => Tutorial?.SetGodData(GroupDef.Right, (AttriType)type, value);

    /// <summary>
    /// As the simulation has it at this moment, which the frames that the HUD plays trail by a step or so; NaN outside
    /// the tutorial.
    /// </summary>
    public float GetGodData(int type) => Tutorial?.GetGodData(GroupDef.Right, (AttriType)type) ?? float.NaN;

    public void KillRightGod() => Tutorial?.KillRightGod();

    /// <summary>While held, the next round waits and the fight goes on: a lesson is being read.</summary>
    public void HoldRounds(bool held)
    {
        if (Tutorial is { } tutorial)
            tutorial.RoundsHeld = held;
    }

    public void SetAIActorDataEX(int id, float x, float y, float z, bool isSelf) =>
        Tutorial?.ScriptedLane.SetAIActorDataEX(id, new(x, y, z), isSelf ? GroupDef.Left : GroupDef.Right);

    /// <summary>Accepted from older scripts: the tutorial has no towers.</summary>
    public void SetTowerData(int type, float value) { }
}
