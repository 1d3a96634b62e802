/*
 * Finds the checkout by climbing from the test binaries' folder to the nearest one that holds
 * Lanes.slnx.
 */
namespace Lanes.Tests;

/// <summary>The working copy that the tests were built from.</summary>
internal static class Checkout
{
    /// <summary>
    /// Searched for once, when the class is first used; a failed search reaches callers as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string PathOf(string relativePath) => Path.Combine(Root, relativePath);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Lanes.slnx")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("The tests must run from inside a checkout.");
    }
}
