// Reads the result files that `dotnet test --logger trx` left in a folder, and prints how long each test assembly ran
// and which tests took longest: `dotnet run scripts/test-times.cs -- FOLDER`.
using System.Globalization;
using System.Xml.Linq;

// Collects one entry for each readable result file and one for each test result in it, then prints
// both lists with the slowest first. The exit code is 2 for a bad argument, 1 if no file could be
// read and 0 otherwise. The functions at the end read a missing or malformed time as a default
// value, so that it does not stop the report.
const int Slowest = 10;
// Element names match only with this namespace in front; the attributes carry none.
XNamespace ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

if (args is not [var folder] || !Directory.Exists(folder))
{
    Console.Error.WriteLine("Give the folder of the test results.");
    return 2;
}

List<(string Assembly, TimeSpan Took, int Tests)> assemblies = [];
List<(string Test, TimeSpan Took)> tests = [];
foreach (string file in Directory.EnumerateFiles(folder, "*.trx"))
{
    XElement run;
    try
    {
        run = XDocument.Load(file).Root!;
    }
    catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or System.Xml.XmlException)
    {
        // A damaged or locked file costs only its own figures; the others are still reported.
        Console.Error.WriteLine($"Skipped {Path.GetFileName(file)}: {problem.Message}");
        continue;
    }

    // A code base ending in Some.Tests.dll gives Some.Tests. Without one on the first test method,
    // the result file's own name stands in.
    string assembly = run.Descendants(ns + "TestMethod")
        .Select(method => (string?)method.Attribute("codeBase"))
        .FirstOrDefault()
        is { } codeBase
        ? Path.GetFileNameWithoutExtension(codeBase)
        : Path.GetFileNameWithoutExtension(file);
    XElement? times = run.Element(ns + "Times");
    // Elapsed time from start to finish, so it can be less than the sum of tests that ran in
    // parallel. With both moments missing it is zero.
    TimeSpan took = Moment(times, "finish") - Moment(times, "start");
    var results = run.Descendants(ns + "UnitTestResult").ToList();
    assemblies.Add((assembly, took, results.Count));
    tests.AddRange(results.Select(result => ((string)result.Attribute("testName")!, Duration(result))));
}

if (assemblies.Count == 0)
{
    Console.Error.WriteLine($"No test results in {folder}.");
    return 1;
}

Console.WriteLine("Time of each test assembly:");
foreach (var (assembly, took, count) in assemblies.OrderByDescending(entry => entry.Took))
    Console.WriteLine($"  {Seconds(took), 8}  {assembly} ({count} tests)");
Console.WriteLine($"The {Slowest} slowest tests:");
foreach (var (test, took) in tests.OrderByDescending(entry => entry.Took).Take(Slowest))
    Console.WriteLine($"  {Seconds(took), 8}  {test}");
return 0;

static DateTimeOffset Moment(XElement? times, string name) =>
    DateTimeOffset.TryParse(
        (string?)times?.Attribute(name),
        CultureInfo.InvariantCulture,
        DateTimeStyles.None,
        out var moment
    )
        ? moment
        : default;

// A duration of 00:00:01.5000000 gives 1.5 seconds.
static TimeSpan Duration(XElement result) =>
    TimeSpan.TryParse((string?)result.Attribute("duration"), CultureInfo.InvariantCulture, out var took)
        ? took
        : TimeSpan.Zero;

// Stays in seconds however long the span: 75 seconds print as 75.0 s, and 0.04 as 0.0 s.
static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
