namespace Lanes.Runtime.UI;

/// <summary>What lies below this object shows, and takes the pointer, only inside its rectangle.</summary>
public sealed class ClipMask : UIComponent;
