using BattleManager;
using Lanes.Runtime;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

// A picked building is built on the place it is dropped on, or becomes a creature on the ground.
public sealed partial class BattleEditorPlayManager
{
    private const string PlaceTag = "Placement";
    private const string GroundName = "BattleInput";

    private void _OnListItemClk(string unitId)
    {
        _SetBuildingPlaceCollider(isOn: true);
        _MakeDraggable(unitId)?.AddListener<Collider>(_OnDragTarget);
        _currentUnitId = unitId;
    }

    private void _OnDragTarget((Collider Target, Vector3 Position)[] tuples)
    {
        var place = tuples.FirstOrDefault(hit => hit.Target.SceneObject.Tag == PlaceTag);
        var ground = tuples.FirstOrDefault(hit => hit.Target.Name == GroundName);
        RemoveDraggable();
        if (place.Target)
            BuildOn(place.Target.Name);
        else if (ground.Target)
            Board.AddUnit(_currentUnitId, ground.Position);
        _SetBuildingPlaceCollider(isOn: false);
    }

    /// <param name="place">Its owner's player id and its number: "1007" is the left side's seventh.</param>
    private void BuildOn(string place)
    {
        if (place is [_, char seat, .. string number] && TypedNumber.Read(number) is { } placeId)
            Board.PutBuilding(seat == '0' ? GroupDef.Left : GroupDef.Right, placeId, _currentUnitId);
        else
            EngineLog.Error($"\"{place}\" does not name a player and a place.");
    }

    private static void _SetBuildingPlaceCollider(bool isOn) =>
        LuaHostManager
            .Instance.GetLuaEnv()
            ?.DoString($"Director:GetLogic(LogicDef.FightMainLogic):SetAllPlaceAreaState({(isOn ? "true" : "false")})");
}
