namespace Lanes.Runtime;

/// <summary>A bank of keys or buttons: which are down, and which changed in this frame.</summary>
internal sealed class Switches(int count)
{
    private readonly bool[] _down = new bool[count];
    private readonly bool[] _changed = new bool[count];

    public bool IsDown(int code) => _down[code];

    public bool WentDown(int code) => _changed[code] && _down[code];

    public bool WentUp(int code) => _changed[code] && !_down[code];

    /// <summary>Whether any of them went down or up in this frame.</summary>
    public bool AnyChanged { get; private set; }

    public void BeginFrame()
    {
        Array.Clear(_changed);
        AnyChanged = false;
    }

    /// <summary>Refuses a second change within one frame, which would hide the first.</summary>
    public bool TrySet(int code, bool down)
    {
        if (_down[code] == down)
            return true;
        if (_changed[code])
            return false;
        (_down[code], _changed[code], AnyChanged) = (down, true, true);
        return true;
    }
}
