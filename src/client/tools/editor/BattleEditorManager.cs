using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static System.FormattableString;

namespace Lanes.Client;

/// <summary>The battle editor's screen: buildings go from the list to the board, which is saved as a profile and played.</summary>
public sealed class BattleEditorManager : BuildingPicker
{
    public const int NoSlot = -1;

    private const int ROW = DataCheckerboard.Rows;
    private const int COL = DataCheckerboard.Columns;
    private const string FirstProfile = "default";
    private const string EnterBattle = "Director:GetLogic(LogicDef.BattleLogic):EnterBattle()";

    /// <summary>The cheat panel.</summary>
    public required Template pfbBePlay;
    public required BattleEditorCheckerboard beBoard;
    public required Button btnStart;
    public required BattleEditorList lsProfile;
    public required InputField inpFileName;
    public required Button btnSaveProfile;

    /// <summary>Shown while the board's last save failed.</summary>
    public required SceneObject goNotSaved;
    public required Button btnClear;

    private static DataCheckerboard Board => DataCheckerboard.Instance;

    public void OnListItemClk(string unitId)
    {
        _MakeDraggable(unitId)
            ?.AddListener(((BattleEditorChkItem Slot, Vector3 _)? drop) => OnChkItemRls(drop?.Slot.Id ?? NoSlot));
        _currentUnitId = unitId;
        EngineLog.Info($"on list item clk[{unitId}]");
    }

    /// <summary>The picked building is let go over a slot, or over <see cref="NoSlot"/>.</summary>
    public void OnChkItemRls(int slotId)
    {
        RemoveDraggable();
        Fill(slotId, _currentUnitId);
    }

    protected override void OnWake()
    {
        _LoadProfiles();
        btnStart.Clicked.AddListener(_OnBtnStart);
        btnSaveProfile.Clicked.AddListener(() => _OnBtnSave());
        btnClear.Clicked.AddListener(_OnBtnClearChk);
    }

    protected override void OnStart()
    {
        beBoard.AddListener(_OnBoardItemClk);
        _LoadBuildings();
        _LoadFromCsv(FirstProfile);
    }

    private void _OnBtnStart()
    {
        EngineLog.Info("Start");
        if (!_OnBtnSave())
            return;

        pfbBePlay.Instantiate().KeepAcrossScenes();
        LuaHostManager.Instance.GetLuaEnv()?.DoString(EnterBattle);
    }

    // A failed save is logged with its reason, and keeps the battle from starting: the screen says so.
    private bool _OnBtnSave()
    {
        bool saved = _SaveToCsv(inpFileName.Value);
        goNotSaved.SetActive(!saved);
        if (!saved)
            return false;

        _LoadProfiles();
        return true;
    }

    private void _OnBtnClearChk()
    {
        for (int slotId = 0; slotId < ROW * COL; slotId++)
            _SetBeBoard(slotId, unitId: null);
    }

    private void _OnBoardItemClk(int slotId) => Fill(slotId, unitId: null);

    private void _OnFileItemClk(string id)
    {
        inpFileName.Value = id;
        _LoadFromCsv(id);
    }

    private void _OnFileItemDelete(string id)
    {
        LocalFileManager.Delete(id);
        _LoadProfiles();
    }

    private static bool _SaveToCsv(string fileName) => LocalFileManager.Save(fileName, Board.DumpCSV());

    private void _LoadBuildings()
    {
        beList.CaptionOf = BuildingRows.CaptionOf;
        beList.AddItems(BuildingRows.Placeable);
    }

    private void _LoadProfiles()
    {
        lsProfile.Clear();
        lsProfile.CaptionOf = name => BattleEditorList.ProfileItem(name).Caption;
        foreach (string name in LocalFileManager.GetNames())
            lsProfile.AddItem(name, _OnFileItemClk, _OnFileItemDelete);
    }

    /// <summary>
    /// When the profile is missing, empty or refused, the board that was held is shown. It is fitted to the slots first:
    /// each slot writes its own cell, which in a table of another shape would be another cell, or none.
    /// </summary>
    private void _LoadFromCsv(string fileName)
    {
        beBoard.Clear();
        if (LocalFileManager.Load(fileName) is { Length: > 0 } text)
            Board.LoadCSV(text);

        Board.FitToBoard();
        for (int slotId = 0; slotId < ROW * COL; slotId++)
            _SetBeBoard(slotId, Board[slotId]);
    }

    private void Fill(int slotId, string? unitId)
    {
        if (slotId != NoSlot)
            _SetBeBoard(slotId, unitId);
        EngineLog.Info(Invariant($"on chk item rls[{slotId}]"));
    }

    private void _SetBeBoard(int slotId, string? unitId)
    {
        Board[slotId] = unitId;
        if (beBoard.GetItem(slotId) is not { } slot)
            return;

        if (string.IsNullOrEmpty(unitId))
        {
            slot.Clear();
            return;
        }

        slot.SetHead(unitId);
        slot.SetName(BuildingRows.NameOf(BuildingRows.Find(unitId)));
    }
}
