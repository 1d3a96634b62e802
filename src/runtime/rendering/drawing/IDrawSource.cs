namespace Lanes.Runtime;

/// <summary>Something that draws. While it is listed with <see cref="Graphics"/>, it is asked once for every pass.</summary>
public interface IDrawSource
{
    void Draw(DrawPass pass);
}
