using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

public delegate void OnScrollItemReset(ScrollItem item);

/// <summary>An item of a recycling list, or a cell that such an item holds a varying number of.</summary>
public class ScrollItem : UIItem
{
    public ScrollItemPool? pool;

    /// <summary>They go back to the pool with this item.</summary>
    public List<ScrollItem> childcells = [];
    public RectTransform? cacheRectTransform;
    public SceneObject? cacheObejct;
    public Transform? cacheTransform;
    public LayoutElement? cacheLayoutElement;

    /// <summary>For a cell: which of the pool's child templates it is filed under when it goes back.</summary>
    public int childindex = -1;

    /// <summary>For the scripts' own use.</summary>
    public LuaTable? _luaTable;

    private OnScrollItemReset? m_Reset;

    public void SetResetFunc(OnScrollItemReset? reset) => m_Reset = reset;

    public void Reset()
    {
        m_Reset?.Invoke(this);
        foreach (ScrollItem cell in childcells)
        {
            cell.Reset();
            pool.OrNull()?.PutChild(cell, cell.childindex);
        }
        childcells.Clear();
    }

    /// <summary>An item keeps no data; scripts may still offer it some.</summary>
    public void InitData(int index, LuaTable? luaTable) { }

    protected override void OnWake()
    {
        base.OnWake();
        (cacheRectTransform, cacheLayoutElement) = (Transform as RectTransform, GetComponent<LayoutElement>());
        (cacheObejct, cacheTransform) = (SceneObject, Transform);
    }
}
