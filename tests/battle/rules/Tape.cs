/*
 * Wraps a seeded Random so two runs can be compared draw by draw; the integer overloads funnel
 * into the two-bound one, so each draw is recorded once.
 */
namespace Lanes.Battle.Tests;

/// <summary>A seeded source that writes down every draw: its bounds and what it gave.</summary>
internal sealed class Tape(int seed) : Random
{
    private readonly Random _source = new(seed);

    public List<(int Low, int High, int Drawn)> Draws { get; } = [];

    public override int Next(int minValue, int maxValue)
    {
        int drawn = _source.Next(minValue, maxValue);
        Draws.Add((minValue, maxValue, drawn));
        return drawn;
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next() => Next(0, int.MaxValue);

    public override double NextDouble()
    {
        double drawn = _source.NextDouble();
        // Bounds of -1 mark a fractional draw, kept in whole thousandths: 0.1239 becomes 123.
        Draws.Add((-1, -1, (int)(drawn * 1000)));
        return drawn;
    }
}
