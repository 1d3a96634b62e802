using System.Globalization;
using System.Numerics;
using BattleManager;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>The cheat panel over the editor's battle. Every change goes through <see cref="DataCheckerboard"/>.</summary>
public sealed partial class BattleEditorPlayManager : BuildingPicker
{
    private const int CheatHp = 1000;

    // The texts' key of a buff's name, followed by the buff's id.
    private const string BuffKey = "buff_";

    private static SceneObject? _singleton;

    public required Button btnApplyBuildings;
    public required Button btnAddMoney;
    public required Button btnBuff;

    /// <summary>A buff's id, perhaps followed by "-" and its name.</summary>
    public required InputField inpBuffId;
    public required BattleEditorList beBuffList;
    public required Text txtMoneyAcc;

    private float _totalSize;
    public required Text txtCurrentActorId;
    public required Button btnToggle;

    /// <summary>The part that folds away.</summary>
    public required SceneObject goPanel;
    public required Button btnLeft;
    public required Button btnRight;
    public required Dropdown dpdProfileNames;
    public required Button btnBuffGod;
    public required Button btnMaxHp;
    public required Button btnStopActor;
    public required Button btnSpawnAll;
    public required Toggle tglInfRound;
    public required Button btnClose;
    public required InputField inpAddMoney;
    public required Button btnSetAi;
    public required InputField inpAi;
    public required Button btnInvincible;
    public required Button btnSpawn;
    public required Button btnKillAll;
    public required Button btnAllUnit;
    public required Button btnAllEffect;

    private static DataCheckerboard Board => DataCheckerboard.Instance;

    private string BuffId => inpBuffId.Value.Split('-')[0];

    protected override void OnWake()
    {
        _singleton.OrNull()?.Destroy();
        _singleton = SceneObject;

        Board.Reset();
        _FillList();
        _FillBuffList();
        _RefillProfileDropdown();
        ConnectControls();
        Board.OnCurrentActorChange += _OnCurrentActorIdChanged;
        Board.OnCheatMoneyAccChange += _OnMoneyAccChange;
    }

    protected override void OnDestroyed()
    {
        Board.OnCurrentActorChange -= _OnCurrentActorIdChanged;
        Board.OnCheatMoneyAccChange -= _OnMoneyAccChange;
    }

    private void _FillList()
    {
        beList.CaptionOf = BuildingRows.CaptionOf;
        foreach (BattleEditorListItemData building in BuildingRows.Placeable)
            beList.AddItem(building, _OnListItemClk, onClose: null);
    }

    private void _FillBuffList()
    {
        beBuffList.CaptionOf = id =>
            TypedNumber.Read(id) is { } number && BuffConfig.Instance.Rows.TryGetValue(number, out DataBuff? buff)
                ? BuffItem(buff).Caption
                : null;
        foreach (DataBuff buff in BuffConfig.Instance.GetAllData().Values)
            beBuffList.AddItem(BuffItem(buff), id => _OnBuffListItemClk(id, buff), onClose: null);
    }

    // A buff goes by the texts' name for it where they have one, and by the sheet's otherwise.
    private static BattleEditorListItemData BuffItem(DataBuff buff)
    {
        string id = TypedNumber.Write(buff.ID);
        string key = BuffKey + id;
        string name = CommonFunction.GetString(key);
        return new BattleEditorListItemData(name == key ? buff.Name : name, id);
    }

    private void _RefillProfileDropdown() => dpdProfileNames.Options = LocalFileManager.GetNames();

    private void ConnectControls()
    {
        btnToggle.Clicked.AddListener(_OnBtnToggle);
        btnClose.Clicked.AddListener(_OnBtnClose);

        btnLeft.Clicked.AddListener(_OnBtnLeft);
        btnRight.Clicked.AddListener(_OnBtnRight);
        btnApplyBuildings.Clicked.AddListener(_OnBtnApplyBuildings);
        btnAddMoney.Clicked.AddListener(_OnBtnAddMoney);
        btnBuffGod.Clicked.AddListener(() => Board.AddBuffToGod(BuffId));
        btnInvincible.Clicked.AddListener(Board.SetInvincible);
        btnSpawn.Clicked.AddListener(() => beList.GetFirstValidItem()?.OnBtnClk());

        btnBuff.Clicked.AddListener(_OnBtnBuff);
        btnMaxHp.Clicked.AddListener(() => Board.SetMaxHp(CheatHp));
        btnStopActor.Clicked.AddListener(Board.SetStop);

        btnSpawnAll.Clicked.AddListener(Board.SpawnAll);
        btnKillAll.Clicked.AddListener(Board.KillAll);
        tglInfRound.Changed.AddListener(Board.SetInfRound);
        btnSetAi.Clicked.AddListener(() => WithNumber(inpAi, Board.SetAi));
        btnAllUnit.Clicked.AddListener(TestAllUnit);
        btnAllEffect.Clicked.AddListener(TestAllEffect);
    }

    // Folded by switching the part off rather than by squashing it flat: a scroll list that is squashed flat loses its
    // place and comes back scrolled to its end. The panel's own routines run on, since they are not in that part.
    private void _OnBtnToggle() => goPanel.SetActive(!goPanel.ActiveSelf);

    // Its routines end with it, and what they built stays.
    private void _OnBtnClose() => SceneObject.Destroy();

    // A press that adds nothing says why in place of the total, which the next change of the total shows again. The
    // field keeps what was typed, to be mended.
    private void _OnBtnAddMoney()
    {
        string text = inpAddMoney.Value;
        if (TypedNumber.Expect(text) is { } amount && Board.AddMoney(amount))
            return;
        bool tooMuch = BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        ShowMoneyAcc(CommonFunction.GetString(tooMuch ? "tool_gold_too_much" : "tool_gold_no_number"), isNote: true);
    }

    // A note takes the total's room in smaller letters, on two lines where it needs them.
    private void ShowMoneyAcc(string content, bool isNote)
    {
        const float NoteSize = 12;
        if (_totalSize == 0)
            _totalSize = txtMoneyAcc.FontSize;
        (txtMoneyAcc.Content, txtMoneyAcc.Wrap) = (content, isNote);
        txtMoneyAcc.FontSize = isNote ? NoteSize : _totalSize;
    }

    private void _OnBtnBuff() => Board.SetBuffToActor(BuffId);

    private void _OnBtnLeft() => ChooseSide(GroupDef.Left);

    private void _OnBtnRight() => ChooseSide(GroupDef.Right);

    private void ChooseSide(GroupDef side)
    {
        Board.CurrentGroup = side;
        (btnLeft.Interactable, btnRight.Interactable) = (side != GroupDef.Left, side != GroupDef.Right);
    }

    private void _OnBtnApplyBuildings()
    {
        if (dpdProfileNames.Options.ElementAtOrDefault(dpdProfileNames.Value) is not { } profile)
        {
            EngineLog.Error("There is no profile to build.");
            return;
        }
        // Built as it was read: a table of another width goes to the places by the order of its cells.
        if (Board.LoadFromCsvFile(profile))
            StartRoutine(Board.PutSavedBuildings());
    }

    private void _OnBuffListItemClk(string id, DataBuff buff) => inpBuffId.Value = BuffItem(buff).Caption;

    private void _OnMoneyAccChange(int total) => ShowMoneyAcc(TypedNumber.Write(total), isNote: false);

    private void _OnCurrentActorIdChanged(int actorId, int buildingId)
    {
        string name = BuildingRows.NameOf(BuildingRows.Find(TypedNumber.Write(buildingId)));
        txtCurrentActorId.Content = $"{TypedNumber.Write(actorId)}:{name}";
    }

    private static void WithNumber(InputField input, Action<int> cheat)
    {
        if (TypedNumber.Expect(input.Value) is { } number)
            cheat(number);
    }
}
