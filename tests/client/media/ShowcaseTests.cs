/*
 * Exercises the display components in a running client and checks what a script would get back
 * from them. The stage test runs a gallery script, then reads the camera, bind nodes and the text
 * heard. The others add a component to a bare scene object and call it directly. Expected errors
 * are allowed before the call that logs them.
 */
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class ShowcaseTests : GalleryTest
{
    [Fact]
    public void A_stage_films_its_model_from_the_light_and_its_animation_reaches_the_script()
    {
        var stage = client.Eval<ModelDisplayController>("Gallery.showcase()");
        client.Run(1);

        var shadowCamera = Part<Camera>(stage.SceneObject, "Directional Light");
        var body = shadowCamera.WorldToViewport(stage.GetBindNode("Body").Position);
        // The body must project to the middle of the shadow camera's view at depth 15, with
        // rounding to absorb float error.
        Assert.Equal((0.5, 0.5, 15), (Math.Round(body.X, 2), Math.Round(body.Y, 2), Math.Round(body.Z, 2)));
        Assert.Same(shadowCamera.Target, Shader.Globals.GetTexture("_ShadowDepthMap"));
        // No node is called "Tail", so the lookup falls back to the model place itself.
        Assert.Same(stage.GetModelPlace(), stage.GetBindNode("Tail"));
        Assert.Equal("saluted", Heard);
    }

    [Fact]
    public void A_stage_without_a_shadow_camera_says_so_and_still_sets_its_colours()
    {
        client.AllowError("初始化相机失败");
        new SceneObject().AddComponent<ModelDisplayController>().ShadowColor = Color.Red;
        client.Step();

        Assert.Single(client.Errors);
        Assert.Equal(Color.Red, Shader.Globals.GetColor("_ShadowColor"));
    }

    [Fact]
    public void Chests_stand_apart_with_textures_that_go_with_them()
    {
        var chests = new SceneObject().AddComponent<ChestDisplayManager>();
        SceneObject first = chests.GetBoxShowGo("media_chest");
        SceneObject second = chests.GetBoxShowGo("media_chest");
        RenderTexture image = chests.GetChestRenderTexture(first)!;
        // The second chest has count 1, so it stands at 1 * 200 + 1000 = 1200.
        Assert.Equal(("media_chest1", 1200), (second.Name, second.Transform.Position.X));
        Assert.Same(image, chests.GetRTCamera(first).Target);
        Assert.NotNull(chests.GetChestShowAni(first));

        chests.DestroyOmeModel(first);
        client.AllowError("dont exist in this list");
        // A destroyed chest has left the list, so the lookup logs an error and gives null.
        Assert.Null(chests.GetChestShowAni(first));
        chests.DestroyAllModel();
        client.Step();

        Assert.True(image.IsDestroyed && second.IsDestroyed);
        // Destroying all chests sets the count back to 0, which puts the next one at 1000 again.
        Assert.Equal(1000, chests.GetBoxShowGo("media_chest").Transform.Position.X);
    }

    [Fact]
    public void A_bag_is_made_once_and_shown_again()
    {
        var bags = new SceneObject("kabao").AddComponent<BagDisplayManager>();
        SceneObject bag = bags.GetCardBagByName("media_chest");
        bags.HideAllBag();

        Assert.Same(bag, bags.GetCardBagByName("media_chest"));
        Assert.Same(bag, SceneObject.Find("kabao/media_chest"));
        Assert.Equal((true, false), (bags.DestroyOneBag("media_chest"), bags.DestroyOneBag("media_chest")));
    }
}
