using System.Globalization;

namespace Lanes.Runtime.Tests;

/// <summary>Changes are gathered: written at most once a second while they go on, and at once when the player leaves.</summary>
public sealed class PreferenceSavingTests : IDisposable
{
    // A second of frames, and one more for the frame in which the second ends.
    private const int GatheredFrames = 31;

    private readonly HeadlessWorld _world = new();
    private readonly CountingStore _store = new();
    private readonly List<string> _failures = [];

    public PreferenceSavingTests()
    {
        Preferences.Store = _store;
        Preferences.SaveFailed += Hear;
    }

    private void Hear(Wording failure) => _failures.Add(failure.English);

    public void Dispose()
    {
        Preferences.SaveFailed -= Hear;
        _world.Dispose();
    }

    // A slider dragged for four seconds: a write a second, each at most a second behind the drag, and the last at quit.
    [Fact]
    public void AChangeAtEveryFrameIsWrittenAtMostOnceASecond()
    {
        for (int frame = 1; frame <= 120; frame++)
        {
            Preferences.SetInt("volume", frame);
            _world.Step();
            int written = int.Parse(_store.Saved.GetValueOrDefault("volume", "0"), CultureInfo.InvariantCulture);
            Assert.InRange(frame - written, 0, GatheredFrames);
        }

        Assert.InRange(_store.Writes, 3, 4);
        World.Shutdown();
        Assert.Equal("120", _store.Saved["volume"]);
    }

    // The gathering waits on time passed, not on the time of day: a clock set back by a day, or on by a year, while a
    // change waits neither holds it back nor writes it early.
    [Theory]
    [InlineData(-24 * 3600)]
    [InlineData(365 * 24 * 3600)]
    public void AClockSetWhileAChangeWaitsWritesItASecondLater(int bySeconds)
    {
        Preferences.SetString("won_a", "1");
        _world.Step();
        _world.Clock.SetTimeOfDay(TimeSpan.FromSeconds(bySeconds));
        _world.Step();
        Assert.Equal(0, _store.Writes);

        _world.Step(GatheredFrames);

        Assert.Equal((1, "1"), (_store.Writes, _store.Saved.GetValueOrDefault("won_a")));
    }

    [Theory]
    [InlineData("the window loses the focus")]
    [InlineData("the application is paused")]
    [InlineData("it is asked")]
    [InlineData("the game quits")]
    public void ChangesAreWrittenAtOnceWhen(string when)
    {
        Preferences.SetString("won_a", "1");
        _world.Step();
        Assert.Equal(0, _store.Writes);

        switch (when)
        {
            case "the window loses the focus":
                World.NotifyFocus(false);
                break;
            case "the application is paused":
                World.NotifyPause(true);
                break;
            case "it is asked":
                Preferences.Save();
                break;
            default:
                World.Shutdown();
                break;
        }

        Assert.Equal((1, "1"), (_store.Writes, _store.Saved.GetValueOrDefault("won_a")));
    }

    // A store that throws what no file system would: still a failed save, told once, and tried again only with the
    // changes, once a second. Once a save has succeeded, the next failure is told again.
    [Fact]
    public void AStoreThatFailsInAnyWayIsAFailedSaveToldOnceUntilASaveSucceeds()
    {
        _store.Failure = new ArgumentException("The JSON value is too large");
        for (int frame = 1; frame <= 120; frame++)
        {
            Preferences.SetInt("volume", frame);
            _world.Step();
        }
        Assert.Equal(["The JSON value is too large"], _failures);
        Assert.InRange(_store.Attempts, 3, 4);

        _store.Failure = null;
        Preferences.SetInt("volume", 0);
        _world.Run(1.5f);
        Assert.Equal("0", _store.Saved["volume"]);

        _store.Failure = new IOException("No space left on device");
        Preferences.SetInt("volume", 1);
        _world.Run(1.5f);
        Preferences.SetInt("volume", 2);
        _world.Run(1.5f);
        Assert.Equal(["The JSON value is too large", "No space left on device"], _failures);
    }

    // A caller that waits for the save is given the store's own failure, with where it began.
    [Fact]
    public void AFailedSaveThrowsTheStoresFailureWithItsStack()
    {
        _store.Failure = new IOException("No space left on device");
        Preferences.SetInt("volume", 1);

        IOException thrown = Assert.Throws<IOException>(Preferences.SaveNow);

        Assert.Same(_store.Failure, thrown);
        Assert.Contains($"{nameof(CountingStore)}.{nameof(CountingStore.Write)}", thrown.StackTrace);
    }

    // Longer than a file may hold, or under the name of the file's own checks.
    [Fact]
    public void AnEntryThatAFileCannotHoldIsRefusedWhenSet()
    {
        Assert.Throws<ArgumentException>(() => Preferences.SetString("~checks", "1"));
        string tooLong = new('x', Preferences.MaxLength + 1);
        Assert.Throws<ArgumentException>(() => Preferences.SetString("notes", tooLong));
        Assert.Throws<ArgumentException>(() => Preferences.SetString(tooLong, "1"));
        Assert.False(Preferences.Has("notes"));
        Preferences.SetString("notes", tooLong[1..]);
        Assert.Equal(Preferences.MaxLength, Preferences.GetString("notes").Length);
    }

    private sealed class CountingStore : IPreferenceStore
    {
        public Dictionary<string, string> Saved { get; private set; } = [];

        public int Writes { get; private set; }

        public int Attempts { get; private set; }

        public Exception? Failure { get; set; }

        public Dictionary<string, string> Read() => new(Saved);

        public void Write(IReadOnlyDictionary<string, string> values)
        {
            Attempts++;
            if (Failure is not null)
                throw Failure;
            (Saved, Writes) = (new(values), Writes + 1);
        }
    }
}
