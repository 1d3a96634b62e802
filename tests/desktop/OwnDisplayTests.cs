/*
 * Starts two games at once, lets each ask for a click at a different point of its window, and
 * checks that each reports its own. The two scripts meet through marker files in one shared
 * folder, such as "up-one" and "clicked-two", and go on only when both files of a step are there.
 * A deadline of 60 seconds lets a game go on and end even if its partner never leaves a file.
 */
namespace Lanes.Desktop.Tests;

/// <summary>Games that the helpers start side by side, each in a window, do not reach into each other's window.</summary>
public sealed class OwnDisplayTests : IDisposable
{
    // Both windows are up before either asks for its click, and neither quits before both have had theirs.
    private const string Steps = """
        local folder, name, deadline = [[FOLDER]], "NAME", Client.FrameTime.UnscaledNow + 60
        local function leave(word) assert(io.open(folder .. "/" .. word .. "-" .. name, "w")):close() end
        local function seenOfBoth(word)
            for _, each in ipairs({ "one", "two" }) do
                local left = io.open(folder .. "/" .. word .. "-" .. each)
                if not left then return false end
                left:close()
            end
            return true
        end
        local function late() return Client.FrameTime.UnscaledNow > deadline end

        leave("up")
        waitUntil(function() return seenOfBoth("up") or late() end)
        print("@click POINT")
        waitUntil(function() return Client.Input.ButtonWentDown(Client.MouseButton.Left) or late() end)
        if Client.Input.ButtonWentDown(Client.MouseButton.Left) then
            local at = Client.Input.MousePosition
            print(("clicked at x %.0f"):format(at.X))
        else
            print("no click")
        end
        leave("clicked")
        waitUntil(function() return seenOfBoth("clicked") or late() end)
        """;

    private readonly TempFolder meeting = new();

    public void Dispose() => meeting.Dispose();

    [Fact]
    public async Task TwoGamesInWindowsSideBySideEachTakeTheirOwnClick()
    {
        GameRun[] runs = await Task.WhenAll(Play("one", "100 120"), Play("two", "700 400"));

        // WhenAll keeps the order of its tasks, so "one" is paired with 100 and "two" with 700; a
        // click that reached the wrong window would show the other number.
        string[] expected = ["clicked at x 100", "clicked at x 700"];
        Assert.All(runs.Zip(expected), pair => Assert.True(pair.First.Said.Contains(pair.Second), pair.First.Said));
    }

    private Task<GameRun> Play(string name, string point)
    {
        string steps = Steps.Replace("FOLDER", meeting.Root).Replace("NAME", name).Replace("POINT", point);
        // Each game waits for the other's files, so both must really run at once; threads of their
        // own keep the second from queuing behind the first.
        return Task.Factory.StartNew(
            () => GameRun.Play(new TestContent().WithMain(), steps, screenshot: $"side-by-side-{name}").AssertClean(),
            TaskCreationOptions.LongRunning
        );
    }
}
