/*
 * Walks each bundle's dependencies depth first and fills one list per bundle, where a needed
 * bundle is added only after its own needs. A chain that comes back to a bundle on its trail
 * throws.
 */
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>Lists all that each bundle needs, directly or not, with every bundle after those that it needs itself.</summary>
internal static class DependencyOrder
{
    public static OrderedDictionary<string, List<string>> Of(BundleFile[] bundles)
    {
        var direct = bundles.ToDictionary(bundle => bundle.Name, bundle => bundle.Dependencies);
        OrderedDictionary<string, List<string>> all = [];
        foreach (var bundle in bundles)
            Visit([bundle.Name], all[bundle.Name] = []);
        return all;

        void Visit(string[] trail, List<string> found)
        {
            // The filter runs as the loop advances, so it sees what earlier visits added: if A
            // needs B and C, and B needs C, visiting B adds C, and C is then skipped.
            foreach (var needed in direct[trail[^1]].Where(name => !found.Contains(name)))
            {
                if (trail.Contains(needed))
                    throw new ContentException(
                        BundlePlan.FileName,
                        $"bundles need each other: {string.Join(" > ", trail)} > {needed}"
                    );
                Visit([.. trail, needed], found);
                found.Add(needed);
            }
        }
    }
}
