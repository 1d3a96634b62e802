using Engine;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public readonly record struct BattleEditorListItemData(string Name, string UnitId)
{
    /// <summary>The one way the tools write an item: its id, "-" and its name, so that a search finds either.</summary>
    public string Caption => $"{UnitId}-{Name}";
}

/// <summary>A column of buildings, buffs or profiles, each captioned with its id and name.</summary>
public sealed class BattleEditorList : Component
{
    private const string ProfileKey = "tool_profile";

    public required VerticalLayout layout;
    public required Template pfbItem;

    private readonly List<BattleEditorListItem> _lsItem = [];

    /// <summary>
    /// An item's caption, from its id, in the language of the moment: with one, the list is captioned anew whenever
    /// the language changes. Null for an id that it does not know, which keeps its caption.
    /// </summary>
    public Func<string, string?>? CaptionOf { get; set; }

    protected override void OnWake() =>
        CommandCenter.Instance.RegisterGameCommand(GameCommand.LanguageChange, Recaption);

    protected override void OnDestroyed() =>
        CommandCenter.Instance.UnregisterGameCommand(GameCommand.LanguageChange, Recaption);

    private void Recaption(QuickVarList? _)
    {
        if (CaptionOf is not { } captionOf)
            return;
        foreach (BattleEditorListItem item in _lsItem)
        {
            if (item && captionOf(item.UnitId) is { } caption)
                item.SetName(caption);
        }
    }

    /// <param name="onClick">Without one, a click goes to the editor that the list is in.</param>
    /// <param name="onClose">With one, the item has a close button.</param>
    public void AddItem(BattleEditorListItemData itemData, Action<string>? onClick, Action<string>? onClose)
    {
        var item = pfbItem.Instantiate(layout.Transform).RequireComponent<BattleEditorListItem>();
        item.UnitId = itemData.UnitId;
        item.SetName(itemData.Caption);
        item.OnClick += onClick;
        item.OnClose += onClose;
        item.SetCloseBtnOn(onClose is not null);
        _lsItem.Add(item);
    }

    /// <summary>Adds a profile.</summary>
    public void AddItem(string keyName, Action<string>? onClick, Action<string>? onClose) =>
        AddItem(ProfileItem(keyName), onClick, onClose);

    public static BattleEditorListItemData ProfileItem(string keyName) =>
        new(CommonFunction.GetString(ProfileKey), keyName);

    public void AddItems(IEnumerable<BattleEditorListItemData> itemDataList)
    {
        foreach (BattleEditorListItemData itemData in itemDataList)
            AddItem(itemData, onClick: null, onClose: null);
    }

    public IReadOnlyList<BattleEditorListItem> GetItems() => _lsItem;

    /// <summary>The first that no search has hidden.</summary>
    public BattleEditorListItem? GetFirstValidItem() => _lsItem.Find(item => item.isValid());

    public void Clear()
    {
        foreach (BattleEditorListItem item in _lsItem)
            item.SceneObject.Destroy();
        _lsItem.Clear();
    }
}
