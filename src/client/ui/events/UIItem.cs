namespace Engine.UIFrame;

/// <summary>The base of list items: each has a Lua table of its own for its controls.</summary>
public class UIItem : UIEventCatcher;
