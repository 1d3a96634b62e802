namespace Lanes.Base;

/// <summary>Hears every message that passes the log's mask, level prefix included, on the thread that logged it.</summary>
public delegate void LogDelegate(string message);
