namespace Lanes.Scripting;

/// <summary>
/// The host objects that scripts hold. Lua sees a handle: a userdata with a slot number, which frees its slot when
/// it is collected. An object has one handle at a time, so it can be a table key.
/// </summary>
internal sealed unsafe class ObjectStore
{
    private const int NoSlot = -1;
    private const int SlotsSweptPerTick = 64;

    // Slots are kept in pages that are never copied: a store that grows past its highest count in a frame makes one page,
    // not a copy of all its slots at twice the size.
    private const int SlotsAPage = 512;

    // The objects by their slots are one table, which would double in the frame that first holds more than ever before;
    // a battle's scripts hold some thousands at once (units, their transforms, effects and shots), and room for this
    // many, in the table and in the pages of slots, is made when the environment starts: a page made in the middle of a
    // fight is 6 KB of that frame.
    private const int ObjectsReserved = 16 * 1024;

    private readonly List<object?[]> _pages = [];
    private readonly Dictionary<object, int> _slotOf = new(ObjectsReserved, ReferenceEqualityComparer.Instance);
    private int _slotCount;

    // The free slots are a chain through a page of numbers beside each page of slots, from the last freed on.
    private readonly List<int[]> _nextFree = [];
    private int _firstFree = NoSlot;

    /// <summary>A Lua table with weak values: slot to handle.</summary>
    private readonly int _handles;
    private int _sweepPosition;

    public ObjectStore(LuaStack stack)
    {
        stack.PushTable();
        stack.PushTable();
        stack.Push("__mode").Push("v").RawSet(-3);
        stack.SetMetatable(-2);
        _handles = stack.Pin();
        while (_pages.Count * SlotsAPage < ObjectsReserved)
            AddPage();
    }

    public Func<object, bool>? IsDestroyed { get; set; }

    public int Count { get; private set; }

    /// <summary>The only other userdata that a script can make are files, which are larger.</summary>
    public static bool IsHandle(LuaStack stack, int index) =>
        stack.TypeAt(index) == LuaType.Userdata && stack.Length(index) == sizeof(int);

    public object? Get(LuaStack stack, int index)
    {
        if (!IsHandle(stack, index))
            return null;
        int slot = *SlotIn(stack, index);
        return slot != NoSlot && Slot(slot) is { } target && !IsGone(target) ? target : null;
    }

    public void Push(LuaStack stack, object target)
    {
        if (target is ValueType)
        {
            PushNewHandle(stack, target);
            return;
        }
        if (IsGone(target))
        {
            stack.PushNil();
            return;
        }

        stack.PushReference(_handles);
        // A known object can be without a handle: Lua clears weak entries before it runs their finalizers.
        if (!_slotOf.TryGetValue(target, out int slot) || !TryPushHandle(stack, slot))
        {
            slot = PushNewHandle(stack, target);
            _slotOf[target] = slot;
            stack.PushCopy(-1);
            stack.RawSet(-3, slot);
        }
        stack.Remove(-2);
    }

    /// <summary>The finalizer of every handle.</summary>
    public int Collect(LuaStack stack)
    {
        if (!IsHandle(stack, 1) || *SlotIn(stack, 1) is not (>= 0 and int slot))
            return 0;
        // Another finalizer may still revive the handle; it must not find the slot's next tenant.
        *SlotIn(stack, 1) = NoSlot;
        Forget(slot);
        NextFree(slot) = _firstFree;
        _firstFree = slot;
        return 0;
    }

    /// <summary>Looks at the next few slots, so that a stale handle does not keep a destroyed object in memory.</summary>
    public void ForgetDestroyed()
    {
        for (int i = Math.Min(SlotsSweptPerTick, _slotCount); i > 0; i--)
        {
            _sweepPosition = (_sweepPosition + 1) % _slotCount;
            if (Slot(_sweepPosition) is { } target && IsGone(target))
                Forget(_sweepPosition);
        }
    }

    /// <summary>Lets go of every object; the pages of slots are kept for the objects to come.</summary>
    public void Clear()
    {
        foreach (object?[] page in _pages)
            Array.Clear(page);
        (_slotCount, _firstFree) = (0, NoSlot);
        _slotOf.Clear();
        Count = 0;
    }

    private ref object? Slot(int slot) => ref _pages[slot / SlotsAPage][slot % SlotsAPage];

    private ref int NextFree(int slot) => ref _nextFree[slot / SlotsAPage][slot % SlotsAPage];

    private static int* SlotIn(LuaStack stack, int index) => (int*)LuaNative.lua_touserdata(stack.State, index);

    private static bool TryPushHandle(LuaStack stack, int slot)
    {
        if (stack.RawGet(-1, slot) != LuaType.Nil)
            return true;
        stack.Pop();
        return false;
    }

    private bool IsGone(object target) => IsDestroyed?.Invoke(target) == true;

    private int PushNewHandle(LuaStack stack, object target)
    {
        int metatable = stack.Env.Binder.MetatableOf(target.GetType());
        int* handle = (int*)LuaNative.lua_newuserdatauv(stack.State, sizeof(int), 0);
        int slot = _firstFree;
        if (slot != NoSlot)
            _firstFree = NextFree(slot);
        else
        {
            slot = _slotCount++;
            if (slot == _pages.Count * SlotsAPage)
                AddPage();
        }
        Slot(slot) = target;
        Count++;
        *handle = slot;
        stack.PushReference(metatable);
        stack.SetMetatable(-2);
        return slot;
    }

    private void AddPage()
    {
        _pages.Add(new object?[SlotsAPage]);
        _nextFree.Add(new int[SlotsAPage]);
    }

    private void Forget(int slot)
    {
        if (Slot(slot) is not { } target)
            return;
        Slot(slot) = null;
        Count--;
        if (_slotOf.TryGetValue(target, out int current) && current == slot)
            _slotOf.Remove(target);
    }
}
