using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A chart for debug views: its points as one line, stretched so that their range fills a rectangle.</summary>
public sealed class GUICurve
{
    private const int SegmentsPerQuarter = 3;

    /// <summary>For the caller's own use, like <see cref="state"/>: the curve is always drawn with hard edges.</summary>
    public bool AntiAlias;
    public object? state;
    public Color lineColor = Color.Red;
    public Color pointColor = Color.Red;
    public int lineWidth = 2;
    public int pointRadius;

    /// <summary>The points from this index up to <see cref="maxScope"/> are drawn; 0 and 0 mean all.</summary>
    public int minScope;
    public int maxScope;

    private readonly List<Vector2> m_source = [];
    private Vector2 m_min;
    private Vector2 m_max;

    public GUICurve(IEnumerable<Vector2>? listPoints = null)
    {
        Clear();
        AddRangePoint(listPoints);
    }

    public float MinX => m_min.X;
    public float MinY => m_min.Y;
    public float MaxX => m_max.X;
    public float MaxY => m_max.Y;
    public int Length => m_source.Count;
    public IReadOnlyList<Vector2> Source => m_source;

    public void AddPoint(Vector2 point)
    {
        m_source.Add(point);
        (m_min, m_max) = (Vector2.Min(m_min, point), Vector2.Max(m_max, point));
    }

    public void AddRangePoint(IEnumerable<Vector2>? listPoints)
    {
        foreach (Vector2 point in listPoints ?? [])
            AddPoint(point);
    }

    /// <summary>Points that are added later still widen it.</summary>
    public void SetRangeY(float min, float max) => (m_min.Y, m_max.Y) = (min, max);

    public void Clear()
    {
        m_source.Clear();
        (m_min, m_max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
    }

    /// <summary>Draws into the next place of the automatic layout.</summary>
    public void DrawLayout(Vector2 size) => Draw(DebugGui.Reserve(size));

    public void Draw(Rect rect) => Draw(rect, lineColor, lineWidth, pointColor, pointRadius, minScope, maxScope);

    public void Draw(Rect rect, Color color, int width, int minScope, int maxScope) =>
        Draw(rect, color, width, Color.White, pointRadius: 0, minScope, maxScope);

    /// <param name="pointRadius">Above 0, each point but the first gets a circle.</param>
    public void Draw(Rect rect, Color color, int width, Color pointColor, int pointRadius, int minScope, int maxScope)
    {
        int first = minScope >= 0 && minScope < Length ? minScope : 0;
        int end = maxScope > 0 && maxScope <= Length ? maxScope : Length;
        for (int k = first + 1; k < end; k++)
        {
            Vector2 point = Place(m_source[k], rect);
            Drawing.DrawLine(Place(m_source[k - 1], rect), point, color, width, antiAlias: false);
            if (pointRadius > 0)
                Drawing.DrawCircle(point, pointRadius, pointColor, width, SegmentsPerQuarter);
        }
    }

    private Vector2 Place(Vector2 point, Rect rect) =>
        new(rect.X + Share(point.X, MinX, MaxX) * rect.Width, rect.YMax - Share(point.Y, MinY, MaxY) * rect.Height);

    // A curve without a range runs through the middle.
    private static float Share(float value, float min, float max) => min == max ? 0.5f : (value - min) / (max - min);
}
