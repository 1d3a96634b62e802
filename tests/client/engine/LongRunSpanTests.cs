using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.ThreadModule;
using GameGuide;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// What measures a span of real time by its start and the present: the frame rate's count, the guide's typing and the
/// line's traffic figures. A float of the seconds since start-up tells moments a day into the run apart only to 1/128 s,
/// and a month into it only to a quarter of a second, so none of them may take the span as a difference of two floats.
/// </summary>
public sealed class LongRunSpanTests : IDisposable
{
    private const float Frame = 1f / 60;
    private const float LettersPerSecond = 23.7f;
    private const long SentBytes = 3001;

    private readonly HeadlessWorld world = new();

    public LongRunSpanTests() => Singletons.ForgetAll();

    [Theory]
    [InlineData(0)]
    [InlineData(24 * 3600)]
    [InlineData(30 * 24 * 3600)]
    public void SpansFollowTheTimeSinceTheyBeganHoweverLongTheGameHasRun(int uptime)
    {
        World.Step(uptime);
        World.Step(Frame);

        RenderManagement rendering = RenderManagement.Instance;
        rendering.ResetSettingParams();

        var line = new SceneObject("Line").AddComponent<Text>().SceneObject;
        var typing = new GuideTextAnimPlayableClip
        {
            mType = GuideTextAnimPlayableClip.eTextType.Dynamic,
            text = new string('x', 200),
            showCountByFram = LettersPerSecond,
            adaptive = false,
        }.CreateBehaviour();
        typing.OnFrame(line);

        ThreadNetWorkEventMediator traffic = ThreadNetWorkEventMediator.Instance;
        traffic.GetBytes();
        traffic.Send((int)SentBytes);

        // The frame rate is measured whenever a second has passed since its last measure, over the frames between; the
        // traffic once more than two have passed since it was first read.
        float fps = MathF.Round(rendering.fps, 3);
        (double measured, int counted, long sentPerSecond) = (0, 0, 0);
        for (int frame = 1; frame <= 150; frame++)
        {
            World.Step(Frame);
            typing.OnFrame(line);
            string figures = traffic.GetBytes();

            double since = frame * (double)Frame;
            counted++;
            if (since - measured >= 1)
                (fps, measured, counted) = (MathF.Round(counted / (float)(since - measured), 3), since, 0);
            if (sentPerSecond == 0 && since > 2)
                sentPerSecond = (long)(SentBytes / since);
            Assert.Equal(
                ((int)((float)since * LettersPerSecond), fps, sentPerSecond),
                (line.GetComponent<Text>()!.Content.Length, MathF.Round(rendering.fps, 3), SentNow(figures))
            );
        }
    }

    public void Dispose() => world.Dispose();

    private static long SentNow(string figures) =>
        long.Parse(Regex.Match(figures, @"S=(\d+)$").Groups[1].Value, CultureInfo.InvariantCulture);
}
