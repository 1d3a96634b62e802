namespace Lanes.Runtime;

/// <summary>Turns draw lists into pixels.</summary>
public interface IGraphicsDevice
{
    /// <summary>Whether the processor does the drawing, for want of a graphics card.</summary>
    bool IsSoftware { get; }

    /// <summary>Draws a whole frame, which stays readable until the next.</summary>
    void PlayFrame(DrawList frame);

    /// <summary>Puts the frame last played on the screen, for a frame that draws nothing new.</summary>
    void ShowLastFrame() { }

    /// <summary>Draws passes that were asked for between frames.</summary>
    void Play(DrawList passes);

    /// <summary>Fills a texture from the screen (null) or a render texture, starting at the given pixel.</summary>
    void Read(RenderTexture? source, int left, int bottom, Texture into);
}
