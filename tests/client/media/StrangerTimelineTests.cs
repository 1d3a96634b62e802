using GameGuide;
using GameStory;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded guide and story timelines as a stranger writes them: clips given out of order, of no length, a millionth of a
/// second, usual and of 1e30 seconds, typing times of none, a millionth and 1e30, counters whose content is a format,
/// no format or a broken one, played at any speed and scale, held at their end, and sought back and forth. Each clip
/// acts on a text of its own, and after every frame each text must show what the clips' rules say.
/// </summary>
public sealed class StrangerTimelineTests : IDisposable
{
    private static readonly float[] Starts = [0, 0, 1e-6f, 0.1f, 0.5f, 1, 2.5f, 7];
    private static readonly float[] Lengths = [0, 1e-6f, 0.05f, 0.5f, 1, 3, 1e30f];
    private static readonly float[] Typing = [0, 1e-6f, 0.2f, 1, 2, 1e30f];
    private static readonly string[] Lines = ["", "a", "123456789", "Press the barracks", "a😀b😀c"];
    private static readonly string[] Formats = ["{0}", "Tip", "{0} of it", "{{0}}", "{", "{1}", "{0:D3}"];
    private static readonly float[] FrameScales = [1, 1, 0, 0.5f, 12, 100];

    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void EveryTextShowsWhatItsClipsRulesSayFrameByFrame()
    {
        for (int seed = 1; seed <= 150; seed++)
        {
            World.Reset();
            FrameTime.Scale = 1;
            Play(seed);
        }
    }

    /// <summary>One clip on a track of its own, and what its rules say it has done so far.</summary>
    private sealed class Step(TimelineClip clip, Text text, int kind)
    {
        public readonly TimelineClip Clip = clip;
        public readonly Text Text = text;
        public readonly int Kind = kind;
        public bool Inside;
        public bool Passed;
        public int Frames;
        public float Elapsed;
        public string Shown = "";
    }

    private void Play(int seed)
    {
        var random = new Random(seed);
        var owner = new SceneObject("Timeline");
        var director = owner.AddComponent<TimelineDirector>();
        director.AtEnd = TimelineEnd.Hold;
        director.Speed = Pick(random, [1f, 1, 0.5f, 3, 0]);
        var steps = new List<Step>();
        int count = random.Next(1, 6);
        for (int i = 0; i < count; i++)
        {
            var text = new SceneObject($"Text{i}").AddComponent<Text>();
            text.SceneObject.SetActive(random.Next(2) == 0);
            int kind = random.Next(4);
            TimelineClip clip = kind switch
            {
                0 => new TextWriteAsset { dailogue = Pick(random, Lines) },
                1 => new GameStory.GuideTexttipPlayableClip { content = Pick(random, Formats) },
                2 => new GuideDailoguePlayableClip { dailogue = Pick(random, Lines), duration = Pick(random, Typing) },
                _ => new GameGuide.GuideTexttipPlayableClip { content = Pick(random, Formats) },
            };
            (clip.Start, clip.Length) = (Pick(random, Starts), Pick(random, Lengths));
            steps.Add(new Step(clip, text, kind));
            director.Tracks.Add(new TimelineTrack { Binding = text.SceneObject, Clips = [clip] });
        }
        // Given in any order: the timeline sorts them.
        director.Tracks.Reverse();
        float end = steps.Max(step => step.Clip.End);
        float time = 0;
        director.Play();

        for (int frame = 0; frame < 90; frame++)
        {
            string what;
            if (random.Next(12) == 0)
            {
                time = Pick(random, [0f, 0.3f, 1, 2, 5, 1e30f, end, end / 2]);
                director.Time = time;
                time = MathF.Max(time, 0);
                foreach (Step step in steps)
                    step.Passed = step.Clip.End < time;
                director.Evaluate();
                what = $"sought {time}";
            }
            else
            {
                FrameTime.Scale = Pick(random, FrameScales);
                world.Step();
                time = MathF.Min(time + MathF.Max(FrameTime.Delta * director.Speed, 0), end);
                what = $"frame of {FrameTime.Delta}";
            }
            foreach (Step step in steps)
                Follow(step, time, end);
            foreach (Step step in steps)
                Assert.True(
                    step.Shown == step.Text.Content,
                    $"seed {seed} frame {frame} ({what}, time {time}): a {step.Clip.GetType().Name} from {step.Clip.Start} for {step.Clip.Length} shows \"{step.Text.Content}\", not \"{step.Shown}\""
                );
        }
    }

    /// <summary>Moves one clip to the time, as the timeline shows each clip within it and once more at its end.</summary>
    private static void Follow(Step step, float time, float end)
    {
        TimelineClip clip = step.Clip;
        bool begun = time >= clip.Start;
        step.Inside = begun && (time < clip.End || clip.End >= end);
        bool shown = step.Inside || (begun && !step.Passed);
        step.Passed = begun && !step.Inside;
        if (!shown)
            return;
        float clipTime = time >= clip.End ? clip.Length : MathF.Max(time - clip.Start, 0);

        // A bound text is made visible by the first frame that writes to it.
        step.Frames++;
        switch (clip)
        {
            case TextWriteAsset write:
                step.Shown = Prefix(write.dailogue, GuideRules.Typed(clipTime / clip.Length, write.dailogue.Length));
                break;
            case GuideDailoguePlayableClip dialogue:
                step.Elapsed += FrameTime.Delta;
                // A typing time of none shows the whole line at once.
                float share = dialogue.duration > 0 ? step.Elapsed / dialogue.duration : float.NaN;
                step.Shown = Prefix(dialogue.dailogue, GuideRules.Typed(share, dialogue.dailogue.Length));
                break;
            default:
                string content = clip is GameStory.GuideTexttipPlayableClip story
                    ? story.content
                    : ((GameGuide.GuideTexttipPlayableClip)clip).content;
                step.Shown = GuideRules.Counted(content, step.Frames) ?? step.Shown;
                break;
        }
        Assert.True(step.Text.SceneObject.ActiveSelf, "a clip has written to a text that is not shown");
    }

    /// <summary>The first characters of a line, where a character outside the basic plane is never cut in two.</summary>
    private static string Prefix(string line, int count)
    {
        if (count > 0 && count < line.Length && char.IsSurrogatePair(line[count - 1], line[count]))
            count--;
        return line[..count];
    }

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}

/// <summary>
/// Seeded rows of guide action calls as a stranger writes them, given out of order, with and without their own
/// templates, templates that are no format, Lua that fails, and one timeline's frames leaping over several calls: the
/// chunks run and the errors logged must be those of the rules, in the clips' order.
/// </summary>
public sealed class StrangerGuideActionTests : IDisposable
{
    private static readonly string[] Actions =
    [
        "",
        "ran('{0}')",
        "ran('{0}', {{ x = 1 }})",
        "ran({ x = 1 })",
        "error('refused {0}')",
        "ran('{0}{0}')",
    ];
    private static readonly string[] Trackings = ["", "tracked({0})", "tracked({1})", "tracked({0:D4})"];

    private readonly TestClient client = TestClient.StartBare().AllowError("");
    private readonly GuideRules.Actions rules = new();

    public void Dispose() => client.Dispose();

    [Fact]
    public void EachCallRunsItsChunksOnceInTheClipsOrder()
    {
        for (int seed = 1; seed <= 40; seed++)
            Play(seed);
    }

    private void Play(int seed)
    {
        var random = new Random(seed);
        client.Lua(
            "heard = {} function ran(a) heard[#heard + 1] = 'ran ' .. (type(a) == 'table' and 'table' or tostring(a)) end function tracked(b) heard[#heard + 1] = 'tracked ' .. tostring(b) end"
        );
        int errorsBefore = client.Errors.Length;
        var clips = new List<GuideActionCallPlayableClip>();
        int count = random.Next(1, 8);
        for (int i = 0; i < count; i++)
        {
            clips.Add(
                new GuideActionCallPlayableClip
                {
                    newAction = random.Next(3) > 0,
                    luaDoString = Actions[random.Next(Actions.Length)],
                    luaBuried = Trackings[random.Next(Trackings.Length)],
                    param = $"p{i}",
                    buriedParam = random.Next(-5, 50),
                    Start = random.Next(4) * 0.25f,
                    Length = random.Next(3) * 0.1f,
                }
            );
        }

        // The shared templates last from the earlier seeds: the rules start from where they stand.
        var expected = new List<string>();
        var errors = new List<string>();
        foreach (GuideActionCallPlayableClip clip in clips.OrderBy(clip => clip.Start))
        {
            foreach (
                var (chunk, error) in rules.Start(
                    clip.newAction,
                    clip.luaDoString,
                    clip.luaBuried,
                    clip.param,
                    clip.buriedParam
                )
            )
            {
                if (error is not null || chunk!.StartsWith("error(", StringComparison.Ordinal))
                {
                    errors.Add(error ?? chunk![7..^2]);
                    break;
                }
                if (chunk.Length > 0)
                    expected.Add(Heard(chunk));
            }
        }

        var owner = new SceneObject($"Actions{seed}");
        var director = owner.AddComponent<TimelineDirector>();
        director.AtEnd = TimelineEnd.Hold;
        director.Tracks.Add(new TimelineTrack { Clips = [.. clips] });
        director.Play();
        FrameTime.Scale = random.Next(2) == 0 ? 1 : 40;
        client.Step(40);
        director.Time = 0;
        client.Step(40);
        FrameTime.Scale = 1;

        string[] heard = client
            .Eval<string>("table.concat(heard, '|')")
            .Split('|', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(
            expected.SequenceEqual(heard),
            $"seed {seed}: expected [{string.Join(", ", expected)}], heard [{string.Join(", ", heard)}]"
        );
        string[] logged = client.Errors[errorsBefore..];
        string row = string.Join(
            "; ",
            clips.Select(c => $"{c.Start}+{c.Length} {c.newAction} [{c.luaDoString}] [{c.luaBuried}]")
        );
        Assert.True(
            errors.Count == logged.Length,
            $"seed {seed}: {row} heard [{string.Join(", ", heard)}] expected errors [{string.Join(" | ", errors)}], logged [{string.Join(" | ", logged)}]"
        );
        for (int i = 0; i < errors.Count; i++)
            Assert.True(
                logged[i].Contains(errors[i], StringComparison.Ordinal),
                $"seed {seed}: error {i} is \"{logged[i]}\", not \"{errors[i]}\""
            );
        owner.DestroyNow();
    }

    /// <summary>What a chunk of the two known functions tells the script.</summary>
    private static string Heard(string chunk)
    {
        int open = chunk.IndexOf('(', StringComparison.Ordinal);
        string name = chunk[..open];
        string argument = chunk[(open + 1)..^1].Split(',')[0].Trim().Trim('\'');
        if (argument.StartsWith('{'))
            argument = "table";
        if (
            name == "tracked"
            && int.TryParse(argument, System.Globalization.CultureInfo.InvariantCulture, out int number)
        )
            argument = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return $"{name} {argument}";
    }
}
