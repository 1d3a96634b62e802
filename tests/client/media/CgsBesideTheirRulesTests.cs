/*
 * Puts a CG and a model of its rules through the same seeded random steps, and demands after each
 * step that both have told and shown the same. The CG's finish calls are noted in the Lua gallery,
 * while the model's go into one list that CgRules and VideoPlayerRules share, so the order of
 * calls across the two players is compared as well. A new kind of step must therefore act on both
 * sides before the comparison. With the Windows flag set, the CG's own video player is driven too.
 */
using Game.Component;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>CGs over seeded events and calls of their player and their scripts, beside their rules written out on their own.</summary>
public sealed class CgsBesideTheirRulesTests
{
    [Theory]
    [InlineData("Simulated", false)]
    [InlineData("Simulated", true)]
    [InlineData("Simulated Low-End Device", false)]
    public void CGs_end_tell_and_show_as_their_rules_say_over_seeded_events_and_calls(string model, bool windows)
    {
        using var client = new TestClient(MediaGallery.Content());
        client.Device.Model = model;
        client.Boot();
        SystemDefine.IS_TESSEL_STANDALONE_WIN = windows;
        // Only the low-end row comes out true. There the model starts as ended, so it ignores
        // events from the first step and runs a script's finish function as soon as it is set.
        bool skipped = !windows && model != "Simulated";
        var lua = client.Eval<LuaFunction>("function() Gallery.note('lua') end");
        var videoLua = client.Eval<LuaFunction>("function() Gallery.note('video_lua') end");
        Action clientAction = () => client.Lua("Gallery.note('client')");

        for (int seed = 0; seed < 150; seed++)
        {
            // The seed alone fixes the steps, so a failure can be repeated from the seed and the
            // history that the assertion prints.
            var random = new Random(seed);
            client.Lua("Gallery.heard = {}");
            List<string> told = [];
            var rules = new CgRules(told);
            rules.Wake(skipped);
            SceneObject shown = client.Eval<SceneObject>("Gallery.open('media_cg')");
            var cg = shown.RequireComponent<UICG>();
            UIVideoPlayer? video = windows ? cg.uiVideoPlayer : null;
            if (windows)
            {
                Assert.NotNull(video);
                // Links the two models: when the video ends without looping, it stops, tells
                // "video_lua", then runs the CG's end, which tells "lua" and "client" and stops
                // the video again.
                rules.Video = new VideoPlayerRules(told) { Client = rules.End };
            }

            var history = new List<string>();
            for (int step = 0; step < 30; step++)
            {
                // Rolls 9 to 11 use the video player, which is null without the Windows flag, so
                // they are drawn only with it.
                int roll = random.Next(windows ? 12 : 9);
                switch (roll)
                {
                    case 0 or 1 or 2:
                        int kind = random.Next(11);
                        history.Add($"event {kind}");
                        cg.OnCgEvent(
                            cg.cgPlayer,
                            (MediaEvent)kind,
                            kind == 6 ? MediaError.LoadFailed : MediaError.None
                        );
                        rules.Event(kind);
                        break;
                    case 3:
                        history.Add("lua");
                        cg.SetLuaFinishCallBack(lua);
                        rules.SetLua();
                        break;
                    case 4:
                        history.Add("client");
                        cg.SetFinishCallBack(clientAction);
                        // The model only keeps this action, even after the end. Unlike a script's
                        // function, it must not run until the next finish.
                        rules.Client = () => told.Add("client");
                        break;
                    case 5:
                        history.Add("end");
                        cg.OnCGEnd();
                        // A direct end tells again each time, whereas event 4 sent twice tells
                        // once, because events after the end are ignored.
                        rules.End();
                        break;
                    case 6:
                        history.Add("stop");
                        cg.Stop();
                        rules.Stop();
                        break;
                    case 7:
                        history.Add("frame");
                        client.Step();
                        rules.Frame();
                        break;
                    case 8:
                        // Our reading: a path set once the CG has ended, as after a skip, is not opened.
                        history.Add("path");
                        if (rules.Ended && !windows)
                        {
                            cg.SetPath("intro");
                            client.Step(2);
                            rules.Frame();
                            Assert.Equal("", cg.cgPlayer!.SourcePath);
                        }
                        break;
                    case 9:
                        history.Add("video end");
                        video!.OnCGEnd();
                        rules.Video!.End();
                        break;
                    case 10:
                        bool loop = random.Next(2) == 0;
                        history.Add($"loop {loop}");
                        video!.SetLoop(loop);
                        // A looping video neither stops nor counts as ended, yet its end still
                        // runs the finish calls and so ends the CG.
                        rules.Video!.Loop = loop;
                        break;
                    default:
                        history.Add("video lua");
                        video!.SetLuaFinishCallBack(videoLua);
                        rules.Video!.SetLua();
                        break;
                }
                // Compared after each step, so the first difference is reported with just the
                // steps that led to it.
                string seen =
                    $"{client.Eval<string>("Gallery.story()")} | {cg.cgUI!.SceneObject.ActiveSelf} "
                    + $"{shown.Transform.Find("Still")!.SceneObject.ActiveSelf}";
                string wanted = $"{string.Join(' ', told)} | {rules.DisplayShown} {rules.StillShown}";
                Assert.True(seen == wanted, $"seed {seed}, after {string.Join("; ", history)}:\n{seen}\nnot\n{wanted}");
            }

            // A finish function set now runs at once exactly when the CG has ended.
            client.Lua("Gallery.heard = {}");
            cg.SetLuaFinishCallBack(client.Eval<LuaFunction>("function() Gallery.note('probe') end"));
            // Checks only the start of the story, since a client action set earlier runs after the
            // function and gives "probe client".
            Assert.Equal(
                rules.Ended,
                client.Eval<string>("Gallery.story()").StartsWith("probe", StringComparison.Ordinal)
            );

            shown.Destroy();
            client.Step(2);
            // Hidden players are searched too, so that none plays on into the next seed.
            Assert.DoesNotContain(Scene.FindAll<VideoPlayer>(includeInactive: true), player => player.IsPlaying);
            Assert.Empty(client.Errors);
        }
    }
}
