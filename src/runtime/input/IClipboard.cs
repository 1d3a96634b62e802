namespace Lanes.Runtime;

/// <summary>An input source that also reaches the text that the player copied.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
