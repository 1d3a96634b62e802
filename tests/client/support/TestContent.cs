using System.Security.Cryptography;
using System.Text;
using Lanes.Builder;

namespace Lanes.Tests;

/// <summary>The sample game with a test's own files laid over it. Each distinct package is built once per test run.</summary>
internal sealed class TestContent
{
    // A project whose tests ./test deals to several processes gives each its own folder.
    private static readonly string Output = Checkout.PathOf(
        $"artifacts/test-packages/{typeof(TestContent).Assembly.GetName().Name}{Environment.GetEnvironmentVariable("LANES_TEST_LANE")}"
    );

    private static readonly Dictionary<string, string> Variants = [];
    private static readonly Lazy<string> Sample = new(BuildSample);

    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <param name="folder">A folder of tests/content, laid out like the game's content.</param>
    public TestContent(string? folder = null)
    {
        if (folder is null)
            return;

        string root = Checkout.PathOf($"tests/content/{folder}");
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            With(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllBytes(file));
    }

    /// <summary>Adds or replaces a file. A bundles.json is merged with the game's, a game_config.txt appended.</summary>
    public TestContent With(string path, byte[] bytes)
    {
        files[path] = bytes;
        return this;
    }

    public TestContent With(string path, string text) => With(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces the main script. The client starts only if it defines "Start"; one is supplied.</summary>
    public TestContent WithMain(string lua = "") => With("lua/Main.lua", $"function Start() end {lua}");

    /// <summary>Adds lines to the end of a file of the test's or of the game's.</summary>
    public TestContent Append(string path, string text)
    {
        byte[] before = files.GetValueOrDefault(path) ?? File.ReadAllBytes(Checkout.PathOf($"content/{path}"));
        return With(path, $"{Encoding.UTF8.GetString(before)}\n{text}\n");
    }

    /// <summary>Takes a column out of a sheet of the test's or of the game's, one whose cells hold no quotes.</summary>
    public TestContent Without(string sheet, string column)
    {
        string path = $"sheets/{sheet}.csv";
        byte[] before = files.GetValueOrDefault(path) ?? File.ReadAllBytes(Checkout.PathOf($"content/{path}"));
        string[] lines = Encoding.UTF8.GetString(before).Split('\n');
        int? index = null;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].StartsWith('#') || lines[i].Trim().Length == 0)
                continue;
            List<string> cells = [.. lines[i].Split(',')];
            index ??= cells.FindIndex(cell => cell.StartsWith(column + ":", StringComparison.Ordinal));
            if (index < 0)
                throw new ArgumentException($"The sheet {sheet} has no column {column}.", nameof(column));
            cells.RemoveAt(index.Value);
            lines[i] = string.Join(',', cells);
        }
        return With(path, string.Join('\n', lines));
    }

    /// <summary>The folder of the built package. Other tests share it: do not change it.</summary>
    public string Build() => Alone(BuildOnce);

    /// <summary>
    /// Runs a build of the test's own. The builder registers what it loads in catalogues of the whole process, so builds
    /// from tests and games that run side by side take turns.
    /// </summary>
    public static T Alone<T>(Func<T> build)
    {
        lock (Variants)
            return build();
    }

    public static void Alone(Action build) =>
        Alone(() =>
        {
            build();
            return true;
        });

    private string BuildOnce()
    {
        if (files.Count == 0)
            return Sample.Value;

        string digest = Digest();
        if (Variants.TryGetValue(digest, out string? built))
            return built;

        using var overlay = new TempFolder();
        foreach (var (path, bytes) in files)
            overlay.Write(path, bytes);

        // Starting from the sample saves building what the test did not touch.
        string package = Path.Combine(Output, "variants", digest);
        Copy(Sample.Value, package);
        AppPackage.Write(Checkout.PathOf("content"), package, overlay.Root);
        return Variants[digest] = package;
    }

    private static string BuildSample()
    {
        string variants = Path.Combine(Output, "variants");
        if (Directory.Exists(variants))
            Directory.Delete(variants, recursive: true);

        Runtime.TypeCatalog.Register(typeof(Client.GameEngine).Assembly);
        string package = Path.Combine(Output, "sample");
        AppPackage.Write(Checkout.PathOf("content"), package);
        return package;
    }

    private static void Copy(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = new FileInfo(Path.Combine(to, Path.GetRelativePath(from, file)));
            copy.Directory!.Create();
            File.Copy(file, copy.FullName, overwrite: true);
        }
    }

    private string Digest()
    {
        string listing = string.Concat(files.Select(file => $"{file.Key}:{Convert.ToBase64String(file.Value)}\n"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(listing)))[..16];
    }
}
