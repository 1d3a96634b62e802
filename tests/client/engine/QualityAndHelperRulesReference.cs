/*
 * Holds plain models that tests run beside the engine's code and compare with it.
 * QualityRulesReference carries state from call to call: SetQuality tells the agents, saves and
 * maps to engine settings, while SetQualityLevel changes the level and tells the agents but saves
 * nothing. Told and Raised grow over a whole run. HelperRulesReference has no state: Noise blends
 * four Hash values, and GridTriangles indexes vertices in the order in which GridVertices lays
 * them out.
 */
namespace Lanes.Client.Tests;

/// <summary>
/// The render quality's rules written out once more on their own: the level, what is saved, what the engine is set
/// to, what each agent was told and the frame rate measured from a clock in seconds.
/// </summary>
internal sealed class QualityRulesReference(string? stored)
{
    public string? Stored { get; private set; } = stored ?? "3";
    public int Quality { get; private set; } = int.TryParse(stored ?? "3", out int level) ? level : 3;
    /// <summary>
    /// Null until the first SetQuality, so a comparison can skip the engine's settings before then.
    /// </summary>
    public int? EngineIndex { get; private set; }
    public int? ShaderLod { get; private set; }
    public float Fps { get; private set; } = 30;
    public List<(int Agent, int Level, bool Force)> Told { get; } = [];
    public List<(int Agent, int Level)> Raised { get; } = [];

    private readonly HashSet<int> agents = [];
    private readonly Dictionary<int, int> shown = [];
    private int frames;
    private double lastMeasure;

    public static (int Index, int Lod) Mapping(int level) =>
        level switch
        {
            1 => (1, 100),
            2 => (3, 200),
            _ => (5, 300),
        };

    public int Shown(int agent) => shown.GetValueOrDefault(agent, 2);

    public void SetQuality(int asked)
    {
        // Out of range levels are pulled in, -2 to 1 and 6 to 3. A level equal to the current one
        // tells no agent but is still saved and mapped.
        int level = Math.Clamp(asked, 1, 3);
        if (level != Quality)
            TellAll(level);
        Stored = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (EngineIndex, ShaderLod) = Mapping(level);
    }

    public void SetQualityLevel(int asked)
    {
        // Here an out of range level is ignored, not clamped.
        if (asked < 1 || asked > 3 || asked == Quality)
            return;
        TellAll(asked);
    }

    public void Enable(int agent)
    {
        agents.Add(agent);
        shown[agent] = Quality;
        Told.Add((agent, Quality, true));
    }

    public void Disable(int agent) => agents.Remove(agent);

    public void Frame(double now)
    {
        frames++;
        // Frames gather until a full second has passed: four of 0.25 s give 4, and a single one of
        // 10 s gives 0.1.
        if (now - lastMeasure < 1)
            return;
        Fps = (float)(frames / (now - lastMeasure));
        lastMeasure = now;
        frames = 0;
    }

    /// <summary>
    /// The frame count is kept, so frames from before the restart enter the next measure.
    /// </summary>
    public void ResetSettingParams(double now) => lastMeasure = now;

    private void TellAll(int level)
    {
        Quality = level;
        foreach (int agent in agents.Order())
        {
            shown[agent] = level;
            Told.Add((agent, level, false));
            Raised.Add((agent, level));
        }
    }
}

/// <summary>The small helpers' values written out once more from their words alone.</summary>
internal static class HelperRulesReference
{
    public static float Hash(int x, int z)
    {
        int n = unchecked((z * 6971 + x * 1619 + 1013) & 0x7FFFFFFF);
        n ^= n >> 13;
        // The masked value divided by 2^30 lies between 0 and 2, which puts the result between -1
        // and 1.
        return 1 - (unchecked((n * (n * n * 60493 + 19990303) + 1376312589) & 0x7FFFFFFF) / 1073741824f);
    }

    public static float Noise(float x, float y)
    {
        // Floor keeps the fraction from 0 to 1 below zero too: -0.25 gives cell -1 and fraction
        // 0.75, where a bare cast would give cell 0.
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float fx = x - xi;
        float fy = y - yi;
        float low = Lerp(Hash(xi, yi), Hash(xi + 1, yi), fx);
        float high = Lerp(Hash(xi, yi + 1), Hash(xi + 1, yi + 1), fx);
        return Lerp(low, high, fy);
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;

    public static (float X, float Z, float U, float V)[] GridVertices(int rows, int cols, float edge, float u, float v)
    {
        var vertices = new List<(float, float, float, float)>();
        for (int i = 0; i <= rows; i++)
        for (int j = 0; j <= cols; j++)
            vertices.Add((j * edge, -i * edge, j * u / cols, i * v / rows));
        return [.. vertices];
    }

    public static int[] GridTriangles(int rows, int cols)
    {
        var indices = new List<int>();
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < cols; j++)
        {
            // A row has cols + 1 vertices, so q lies right below p. One cell gives p = 0, q = 2
            // and the triangles 0, 1, 2 and 1, 3, 2.
            int p = i * (cols + 1) + j;
            int q = (i + 1) * (cols + 1) + j;
            indices.AddRange([p, p + 1, q, p + 1, q + 1, q]);
        }
        return [.. indices];
    }
}
