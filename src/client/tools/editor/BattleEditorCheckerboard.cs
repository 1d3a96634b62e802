using System.Collections;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The board on the screen. The slots below it, in their order, stand for the cells row by row.</summary>
public sealed class BattleEditorCheckerboard : Component, IEnumerable<BattleEditorChkItem>
{
    private readonly List<BattleEditorChkItem> _items = [];

    public BattleEditorChkItem? GetItem(int index) => _items.ElementAtOrDefault(index);

    public void Clear() => _items.ForEach(item => item.Clear());

    public void AddListener(Action<int> onClick) => _items.ForEach(item => item.OnClick += onClick);

    public IEnumerator<BattleEditorChkItem> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected override void OnWake()
    {
        SceneObject.CollectComponents(_items);
        foreach (var (index, item) in _items.Index())
        {
            item.Id = index;
            item.SetName(TypedNumber.Write(index));
        }
    }
}
