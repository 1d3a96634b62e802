using System.Numerics;
using data;
using Engine;
using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// The model preview: lists every building, and shows the ones that are clicked from the left or the right. The side
/// and the building last chosen show their child "chosen".
/// </summary>
public sealed class BattleSceneEditor : Component
{
    private const string ChosenMark = "chosen";

    public required SceneObject viewCamera;
    public Vector3 leftPos = new(-25, 22, -12);
    public Vector3 rightPos = new(25, 22, -12);
    public required Button leftBtn;
    public required Button RightBtn;
    public required LoopScrollView buildingList;

    private readonly List<DataEntry_building_cfg> buildingDataList = [];
    private string? chosenKey;

    public void ChangeBuildGroup(bool isLeft)
    {
        (leftBtn.Interactable, RightBtn.Interactable) = (!isLeft, isLeft);
        Mark(leftBtn.Transform, isLeft);
        Mark(RightBtn.Transform, !isLeft);
        SetCameraPosition(isLeft ? leftPos : rightPos);
    }

    public void SetCameraPosition(Vector3 newPos) => viewCamera.Transform.LocalPosition = newPos;

    /// <summary>Adds a model at the origin, and leaves the earlier ones there.</summary>
    /// <param name="go">An item of the list, which is named after its building's id.</param>
    public void OnClickItem(SceneObject go)
    {
        if (BuildingRows.Find(go.Name) is not { } row)
            return;
        if (AssetManager.Instance.LoadPrefab(AssetPackage.Model, row.ShowModelPath) is not { } template)
        {
            EngineLog.Error($"The model \"{row.ShowModelPath}\" of building {row.KEY} cannot be loaded.");
            return;
        }

        Transform model = template.Instantiate().Transform;
        model.ResetRPS();
        model.LocalScale *= row.ModelScale;
        chosenKey = row.KEY;
        foreach (ScrollItem item in buildingList.GetComponentsInChildren<ScrollItem>())
            Mark(item.Transform, item.SceneObject.Name == chosenKey);
    }

    protected override void OnStart()
    {
        // The chosen side cannot be chosen again, but it is marked rather than greyed as if it were out of use.
        leftBtn.DisabledTint = RightBtn.DisabledTint = leftBtn.RestTint;
        ChangeBuildGroup(isLeft: true);
        buildingDataList.AddRange(BuildingRows.All);
        buildingList.itemShowHandler += OnBuildingItemShow;
        buildingList.ShowItems(buildingDataList.Count, 0);
    }

    private void OnBuildingItemShow(ScrollItem item, int index)
    {
        DataEntry_building_cfg row = buildingDataList[index];
        item.SceneObject.Name = row.KEY;
        // Written apart from the editor's lists, which mark a hero: this one holds every kind of building alike.
        item.GetComponentInChildren<Text>(includeInactive: true)?.Content = $"{row.KEY}|{BuildingRows.NameOf(row)}";
        Mark(item.Transform, row.KEY == chosenKey);
    }

    private static void Mark(Transform chosen, bool isChosen) =>
        chosen.Find(ChosenMark)?.SceneObject.SetActive(isChosen);
}
