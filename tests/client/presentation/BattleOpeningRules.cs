namespace Lanes.Client.Tests;

/// <summary>
/// How the scene root opens and closes a battle, written out once more from its rules alone: what a start makes and
/// tells the script, which source then feeds the frame player, and what leaving, the battle's end, a lost line and a
/// failed load leave behind. Frames are counted rather than timed: the frame player's own clock has a reference of its
/// own, so a frame here is "executed" once enough rendered time has passed after it was handed on.
/// </summary>
internal sealed class BattleOpeningRules
{
    public const int PVP = 1;
    public const int Editor = 4;

    private readonly List<string> heard = [];
    private bool handlers;
    private Recording? recording;
    private bool feeding;
    private bool localBattle;
    private bool paused;
    private bool framePlayer;
    private readonly List<Action> queued = [];

    /// <summary>True between a completed start and the leaving of the battle.</summary>
    public bool Inited { get; private set; }

    public bool Ended { get; private set; }

    public int PlayerID { get; private set; }

    /// <summary>Scene units registered by actor id; none survive a leaving or a snapshot that does not name them.</summary>
    public SortedSet<int> Units { get; } = [];

    public IReadOnlyList<string> Heard => heard;

    /// <summary>Whether a local battle is stepped and hands its frames on.</summary>
    public bool Stepping => Inited && localBattle && !paused;

    public bool RecordLoaded => recording?.Loaded ?? true;

    /// <summary>Frames handed on by a replay that still wait in its queue.</summary>
    public int RecordedLeft => recording?.Left ?? 0;

    public string[] TakeHeard()
    {
        string[] taken = [.. heard];
        heard.Clear();
        return taken;
    }

    /// <summary>
    /// A start: ignored while a battle runs; otherwise the handlers of taps, lane changes and fight commands are
    /// registered, the player id is set (and the script told), a replay begins its download, and every mode but PVP
    /// gets a local battle that seats the player at 10, or at 0 in three lanes, and tells the script once more.
    /// </summary>
    public void Open(int playerID, int gameMode, int battleMode, bool record, bool localTablesFail = false)
    {
        if (Inited)
            return;
        Ended = false;
        handlers = true;
        framePlayer = true;
        queued.Clear();
        SetPlayer(playerID);
        recording = record ? new Recording() : null;
        feeding = false;
        localBattle = false;
        if (battleMode != PVP)
        {
            // A battle row that cannot be read gives no battle, and the start fails. It is undone as a leaving is: left
            // as it stood, its handlers would answer beside those of the next start, and a tap reach the script twice.
            if (localTablesFail)
            {
                Leave();
                return;
            }
            localBattle = true;
            SetPlayer(gameMode == 2 ? 0 : 10);
        }
        Inited = true;
    }

    private void SetPlayer(int id)
    {
        PlayerID = id;
        heard.Add($"SetPlayerID {id} {(id & 1) + 1}");
    }

    /// <summary>The scene is shown: a replay's feed begins.</summary>
    public void Enter()
    {
        if (recording is not null)
            feeding = true;
    }

    public void Tap()
    {
        if (handlers)
            heard.Add("OnClickBattleInput");
    }

    public void Lane(int lane)
    {
        if (handlers)
            heard.Add($"CameraMoveOver {lane}");
    }

    /// <summary>Asked for at any time, before a start too: a local battle opened paused is not stepped.</summary>
    public void Pause(bool pause) => paused = pause;

    /// <summary>The replay's download ends: with frames, or with none when it failed or the body was damaged.</summary>
    public void Downloaded(int frames, int first)
    {
        if (recording is null || recording.Loaded)
            return;
        recording.Loaded = true;
        recording.Left = frames;
        recording.Next = first;
    }

    /// <summary>One tick of the 0.1 s feed: a loaded replay that has not been stopped hands on one frame.</summary>
    public bool FeedTick()
    {
        if (!feeding || recording is not { Loaded: true, Stopped: false, Left: > 0 } replay)
            return false;
        replay.Left--;
        int tip = replay.Next++;
        HandOn(() => Tell($"{tip} 416"));
        return true;
    }

    public void StopRecord()
    {
        if (recording is not null)
            recording.Stopped = true;
    }

    /// <summary>A frame handed to the frame player by any source; before any start it is dropped.</summary>
    public void HandOn(Action events)
    {
        if (framePlayer)
            queued.Add(events);
    }

    /// <summary>What the script's event handler hears of an executed event.</summary>
    public void Tell(string line) => heard.Add(line);

    /// <summary>Enough rendered time for every queued frame to run, in order, up to the battle's end.</summary>
    public void Settle()
    {
        while (Inited && !Ended && queued.Count > 0)
        {
            Action events = queued[0];
            queued.RemoveAt(0);
            events();
        }
    }

    public void Birth(int actorID)
    {
        if (Inited && !Ended)
            Units.Add(actorID);
    }

    /// <summary>The battle-end event has run: units stay, no frame runs after it.</summary>
    public void End() => Ended = true;

    /// <summary>A snapshot of a running battle replaces every unit with those it names.</summary>
    public void Rebuild(IEnumerable<int> actors, string cards, int frameCount)
    {
        if (!Inited)
            return;
        queued.Clear();
        Units.Clear();
        heard.Add("ReconnectClear");
        Units.UnionWith(actors);
        heard.Add($"RcSoliderCards {cards}");
        heard.Add($"RcAllData {frameCount}");
    }

    /// <summary>
    /// Leaving: the replay is forgotten, the pools and units go, the handlers are withdrawn. Leaving is also what a
    /// destroyed scene root does while a battle runs, and what the script does after a start that failed.
    /// </summary>
    public void Leave()
    {
        recording = null;
        feeding = false;
        handlers = false;
        Units.Clear();
        queued.Clear();
        localBattle = false;
        // Our reading: a battle left paused does not leave the next one paused, where the rules keep the pause.
        paused = false;
        Inited = false;
    }

    /// <summary>Leaves only a replay.</summary>
    public void LeaveRecord()
    {
        if (recording is not null)
            Leave();
    }

    private sealed class Recording
    {
        public bool Loaded;
        public bool Stopped;
        public int Left;
        public int Next;
    }
}
