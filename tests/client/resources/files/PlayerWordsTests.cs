using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Real refusals of the disk, told in the player's words: the place from the game's data folder and a plain reason,
/// found by the error's kind and code, never by the system's words. What is of no known kind keeps those words.
/// </summary>
public sealed class PlayerWordsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string dataPath = App.PersistentDataPath;

    public PlayerWordsTests() => App.PersistentDataPath = folder.PathOf("data");

    public void Dispose()
    {
        App.PersistentDataPath = dataPath;
        folder.Dispose();
    }

    public static TheoryData<string, string> Refusals =>
        new()
        {
            { "full", "The game cannot use the file /dev/full: the disk it is on is full." },
            {
                "name too long",
                $"The game cannot use {new string('n', 300)} in the game's data folder: its name is too long for the disk."
            },
            {
                "in use",
                "The game cannot use the file Down/held.txt in the game's data folder: another program is using it."
            },
            {
                "not found",
                "The game cannot use missing/x.txt in the game's data folder: it, or a folder on the way to "
                    + "it, is not there."
            },
            {
                "a file in a folder's place",
                "The game cannot use the file GameAssets in the game's data folder: something else is in its place."
            },
        };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACommonRefusalIsToldInPlainWordsWithThePlaceFromTheDataFolder(string refusal, string told)
    {
        string data = App.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(data, "Down"));
        Exception error = Caught(
            refusal switch
            {
                "full" => () => File.WriteAllText("/dev/full", "x"),
                "name too long" => () => File.WriteAllText(Path.Combine(data, new string('n', 300)), "x"),
                "in use" => () =>
                {
                    string held = Path.Combine(data, "Down", "held.txt");
                    using var first = new FileStream(held, FileMode.Create, FileAccess.Write, FileShare.None);
                    using var second = new FileStream(held, FileMode.Open, FileAccess.Write, FileShare.None);
                },
                "not found" => () => File.ReadAllText(Path.Combine(data, "missing", "x.txt")),
                _ => () =>
                {
                    File.WriteAllText(Path.Combine(data, "GameAssets"), "");
                    Directory.CreateDirectory(Path.Combine(data, "GameAssets"));
                },
            }
        );

        Assert.Equal(told, PlayerWords.Of(error));
        // Wrapped in words of ours, as a step that stopped does, the system's error still tells its kind and place.
        Assert.Equal(told, PlayerWords.Of(new IOException($"The step stopped: {error.Message}", error)));
    }

    [Fact]
    public void AnErrorOfNoKnownKindKeepsTheSystemsWords()
    {
        var error = new IOException("Input/output error : '/somewhere/x'", 5);

        Assert.Equal(DiskRefusalKind.Other, DiskRefusal.KindOf(error));
        Assert.Equal(error.Message, PlayerWords.Of(error));
        Assert.Equal("Input/output error", DiskRefusal.Reason(error));
    }

    // What to do fits the kind of refusal, and is said once: words that tell it already get no second advice.
    [Theory]
    [InlineData(30, "read-only.\nLet the disk take files, or move the game to one that does, and try again.")]
    [InlineData(28, "full.\nFree some disk space, and try again.")]
    [InlineData(13, "not allowed to use it.\nCheck that the game is allowed to change its folder, and try again.")]
    [InlineData(16, "using it.\nClose the program that is using it, and try again.")]
    [InlineData(
        5,
        "Input/output error\nFree some disk space, or check that the game's folder takes files, and try again."
    )]
    public void AdviceFitsTheRefusalAndIsGivenOnce(int code, string ending)
    {
        string told = PlayerWords.ToMend(new IOException("Input/output error", code), offersTryAgain: true);

        Assert.EndsWith(ending, told);
        Assert.Equal(1, told.Split("try again").Length - 1);
        Assert.EndsWith(
            "and start the game again.",
            PlayerWords.ToMend(new IOException("Input/output error", code), offersTryAgain: false)
        );
    }

    [Fact]
    public void WordsThatTellWhatToDoGetNoSecondAdvice()
    {
        var told = new TwiceToldException("system", "Move it, and start the game again.", "Move it, and try again.");

        Assert.Equal("Move it, and try again.", PlayerWords.ToMend(told, offersTryAgain: true));
        Assert.Equal("Move it, and start the game again.", PlayerWords.ToMend(told, offersTryAgain: false));
    }

    // Inside the data folder from it; the folder itself with its whole name, which is how the player finds it; a
    // neighbour whose name only begins like it, and anything else, as it is.
    [Theory]
    [InlineData("GameAssets/LuaCode/Main.byte", "GameAssets/LuaCode/Main.byte in the game's data folder")]
    [InlineData("", "the game's data folder, DATA")]
    [InlineData("../data2/x", "ROOT/data2/x")]
    [InlineData("../elsewhere", "ROOT/elsewhere")]
    public void APlaceIsNamedAsThePlayerFindsIt(string path, string named)
    {
        string data = App.PersistentDataPath;

        string place = PlayerWords.Place(Path.Combine(data, path));

        Assert.Equal(named.Replace("DATA", data).Replace("ROOT", folder.Root), place);
    }

    private static Exception Caught(Action refused) => Assert.ThrowsAny<Exception>(refused);
}
