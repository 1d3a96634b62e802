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

    /// <summary>A reset function that fails is logged: the item and its cells go back all the same.</summary>
    public void Reset()
    {
        try
        {
            m_Reset?.Invoke(this);
        }
        catch (Exception exception)
        {
            // Left in the list, it would fail the same way in every pass and hold the list where it is.
            EngineLog.Exception(exception, this);
        }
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
