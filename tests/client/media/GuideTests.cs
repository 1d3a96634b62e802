/*
 * Plays guide steps and a timed story in a client and checks them by what the screen shows and by
 * what the gallery's script has heard. The guide tests share one director, GuideDirector.Instance,
 * which holds the current clip and the elements registered by name. A test opens a step or a
 * story, moves time with Step, Run or the story's own director, and then reads texts, canvases and
 * the script's story.
 */
using GameGuide;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

public sealed class GuideTests : GalleryTest
{
    /// <summary>
    /// The first click comes while the line is still being typed and leaves the script's story as
    /// it was. Only the click after the whole line ends the step, so both actions, tracked as 7 and
    /// 8, stand before the ends.
    /// </summary>
    [Fact]
    public void A_step_types_its_text_runs_its_chunks_lifts_the_button_and_ends_on_its_click()
    {
        client.Lua("Gallery.guide()");
        SceneObject step = GuideDirector.Instance.CurrentClip!.SceneObject;
        Text line = Part<Text>(step, "Bubble/Line");

        client.Step(30);
        Assert.Equal("The H", Part<Text>(step, "Speaker").Content);
        Assert.Equal("Every lane needs soldiers. Press ", line.Content);
        // The bubble is 64 wider than its text, measured here on a line only half typed.
        Assert.Equal(line.PreferredWidth + 64, Part<RectTransform>(step, "Bubble").Size.X, 0.01f);
        client.Click("Build");
        Assert.Equal("play sound", Heard);

        client.Run(3);
        Assert.EndsWith("first barracks!", line.Content);
        client.Click("Build");
        Assert.Equal("play sound point:build track:7 point:build track:8 end end", Heard);
        Assert.Null(GuideDirector.Instance.CurrentClip);
        Assert.Null(SceneObject.Find("Build")!.GetComponent<Canvas>());
    }

    /// <summary>
    /// Focus goes from build to name, then to name again with another order: build must lose its
    /// Canvas, and name must keep a single one holding the last order, 7.
    /// </summary>
    [Fact]
    public void The_focus_moves_to_one_element_at_a_time_and_an_element_asks_its_script()
    {
        SceneObject screen = Open("media_screen");
        GuideElement build = GuideElement.Get(Part<Transform>(screen, "Build").SceneObject, "build");
        GuideElement name = GuideElement.Get(Part<Transform>(screen, "Name").SceneObject, "name");

        client.Lua(
            """
            local director = Client.GameGuide.GuideDirector.Instance
            director:GetElement("name"):SetCheckFunction(function() return false end, nil)
            director:FocusElement(director:GetElement("build"), 5)
            director:FocusElement(director:GetElement("name"), 6)
            director:FocusElement(director:GetElement("name"), 7)
            """
        );

        Assert.Null(build.GetComponent<Canvas>());
        Assert.Equal(7, Assert.Single(name.GetComponentsInChildren<Canvas>()).SortingOrder);
        Assert.Equal((false, true), (name.IsDidAction(), name.IsDoneAction()));
    }

    /// <summary>
    /// Clip and element both get a successor before the older ones are destroyed, so a clean-up
    /// that went by name alone would take the successor away.
    /// </summary>
    [Fact]
    public void What_is_destroyed_late_does_not_displace_its_successor()
    {
        client.Lua("Gallery.guide()");
        GuideClip first = GuideDirector.Instance.CurrentClip!;
        SceneObject second = Open("media_guide_step");
        // Fetched before the next line registers another element under the same name; after that
        // the director answers with the newer one.
        GuideElement older = GuideDirector.Instance.GetElement("build")!;
        GuideElement newer = GuideElement.Get(second, "build");

        first.SceneObject.DestroyNow();
        older.SceneObject.DestroyNow();

        Assert.Same(second, GuideDirector.Instance.CurrentClip?.SceneObject);
        Assert.Same(newer, GuideDirector.Instance.GetElement("build"));
        second.DestroyNow();
        Assert.False(GuideDirector.Instance.RemoveElement("build"));
    }

    [Fact]
    public void A_failing_action_is_logged_and_not_tracked_and_a_pausing_one_holds_back_the_next()
    {
        client.AllowError("no such element").Lua("Gallery.guide()");
        // PointAt pauses the clip and then fails: the failure must leave track:7 out of the story,
        // and the pause must keep track:8 waiting although time runs twelvefold.
        client.Lua(
            "function Guide:PointAt() Client.GameGuide.GuideDirector.Instance.CurrentClip:Pause() error('no such element') end"
        );
        FrameTime.Scale = 12;
        client.Run(1);

        Assert.Equal("play sound", Heard);
        Assert.Single(client.Errors);
        // PointAt now does nothing, so a second try of the failed action would still show itself
        // as track:7.
        client.Lua("function Guide:PointAt() end");
        GuideDirector.Instance.CurrentClip!.PlayableDirector!.Play();
        client.Step();
        Assert.Equal("play sound track:8", Heard);
    }

    /// <summary>
    /// The story runs to 3.5 first and is then set back. The middle rows fit a blend from Dawn to
    /// Dusk between 2 and 3: at 2.3 the share is 0.3, so the size is 40 + 0.3 * 20 = 46, red is 0.7
    /// and blue 0.3.
    /// </summary>
    [Theory]
    [InlineData(2.3f, "123456789", "Dawn", 46, 0.7f, 0.3f)]
    [InlineData(2.8f, "123456789", "Dusk", 56, 0.2f, 0.8f)]
    [InlineData(1, "1234", "Dawn", 40, 1, 0)]
    [InlineData(0, "", "Night", 20, 1, 1)]
    public void A_story_follows_its_time_both_ways(
        float time,
        string typed,
        string title,
        int size,
        float red,
        float blue
    )
    {
        SceneObject story = Open("media_story");
        var director = story.RequireComponent<TimelineDirector>();
        client.Run(3.5f);

        director.Time = time;
        director.Evaluate();

        Text text = Part<Text>(story, "Title");
        Assert.Equal((typed, title, size), (Part<Text>(story, "Typed").Content, text.Content, (int)text.FontSize));
        Assert.Equal(red, text.Color.R, 0.001f);
        Assert.Equal(blue, text.Color.B, 0.001f);
        Assert.Equal("106：", Part<Text>(story, "Count").Content);
        // Stopping gives the title back the text and colour it also has at time 0.
        director.Stop();
        Assert.Equal(("Night", Color.White), (text.Content, text.Color));
    }
}
