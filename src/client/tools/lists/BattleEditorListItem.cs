using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A row of a <see cref="BattleEditorList"/>. Its events give its <see cref="UnitId"/>.</summary>
public sealed class BattleEditorListItem : Component
{
    public required Text txtName;
    public Button? btnClk;
    public required Button btnClose;

    private BattleEditorManager? _beMgr;
    private string _name = "";

    public event Action<string>? OnClick;
    public event Action<string>? OnClose;

    public string UnitId { get; set; } = "";

    // A profile's name is whatever was typed: its angle brackets are shown, never read as tags.
    public void SetName(string newName) => txtName.Content = Text.Literal(_name = newName);

    public string GetName() => _name;

    public void SetCloseBtnOn(bool isOn) => btnClose.SceneObject.SetActive(isOn);

    /// <summary>Colours a span of the caption; a negative start or length colours none.</summary>
    public void hilite(int start, int length)
    {
        if (start < 0 || length < 0)
        {
            unhilite();
            return;
        }

        int from = Math.Min(start, _name.Length);
        // Counted wide: a start and a length near the largest number would wrap round and end before they begin.
        int to = (int)Math.Min((long)start + length, _name.Length);
        txtName.Content =
            $"{Text.Literal(_name[..from])}<color=magenta>{Text.Literal(_name[from..to])}</color>{Text.Literal(_name[to..])}";
    }

    public void unhilite() => txtName.Content = Text.Literal(_name);

    public void SetValid(bool isOn) => SceneObject.SetActive(isOn);

    public bool isValid() => SceneObject.ActiveSelf;

    public void OnBtnClk()
    {
        if (OnClick is null)
            _beMgr?.OnListItemClk(UnitId);
        else
            OnClick(UnitId);
    }

    public void OnBtnClose() => OnClose?.Invoke(UnitId);

    protected override void OnWake()
    {
        _beMgr = GetComponentInParent<BattleEditorManager>();
        btnClk = GetComponentInChildren<Button>();
        btnClk?.Clicked.AddListener(OnBtnClk);
        btnClose.Clicked.AddListener(OnBtnClose);
    }
}
