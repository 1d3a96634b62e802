/*
 * Plays scripted scenes of a media gallery and checks colours at chosen points of the picture that
 * each run leaves. A test hands Shoot a name and a script; the script opens the scene and waits
 * until it is ready, since the picture shows whatever stands there when the steps end. Places are
 * measured on a design of 1334 by 750 and scaled to the picture's real size, so the checks hold at
 * other resolutions.
 */
namespace Lanes.Desktop.Tests;

public sealed class MediaGalleryTests
{
    [Fact]
    public void A_guide_step_dims_everything_but_the_lifted_button()
    {
        Texture picture = Shoot(
            "guide",
            "Gallery.guide() waitUntil(function() return #Gallery.heard > 2 end) wait(25)"
        );

        Stage.AssertShows(Color.FromBytes(0xff, 0xd6, 0x6b), picture, At(picture, 1100, 80));
        Stage.AssertShows(Color.FromBytes(0x55, 0x55, 0x55), picture, At(picture, 150, 80));
    }

    [Theory]
    [InlineData("cg", "local p = Gallery.cg('bars') waitUntil(function() return p.cgUI.SceneObject.ActiveSelf end)")]
    [InlineData("video", "local p = Gallery.video('bars') waitUntil(function() return p.VideoPlayer.IsPlaying end)")]
    public void A_video_covers_the_screen(string name, string steps)
    {
        Texture picture = Shoot(name, $"{steps} wait(3)");

        // The test picture's second bar, cut at the left as the cover demands.
        Stage.AssertShows(Color.Red, picture, At(picture, 200, 740));
    }

    [Fact]
    public void A_showcased_model_casts_its_shadow_on_the_platform()
    {
        Texture picture = Shoot("showcase", "Gallery.showcase() waitUntil(function() return Gallery.heard[1] end)");

        Color lit = picture.GetPixel(picture.Width * 520 / 1334, picture.Height * 250 / 750);
        Color shaded = picture.GetPixel(picture.Width * 760 / 1334, picture.Height * 300 / 750);
        // Comparing two points of the same picture leaves the exact strength of the light open:
        // the shaded one must have under 60% of the lit one's red.
        Assert.True(shaded.R < lit.R * 0.6f, $"{shaded} is not darker than {lit}");
    }

    [Fact]
    public void Particles_stay_inside_their_list_among_the_driven_materials()
    {
        Texture picture = Shoot(
            "surfaces",
            "Gallery.make('media_surfaces') Gallery.open('media_list') Gallery.open('media_story') wait(70)"
        );

        // The two points lie 15 units apart across the list's edge. The plain colour's red is
        // 0x22, about 0.13, so a value above 0.6 can only come from something drawn over it.
        Assert.True(picture.GetPixel(picture.Width * 170 / 1334, picture.Height * 65 / 750).R > 0.6f);
        Stage.AssertShows(Color.FromBytes(0x22, 0x30, 0x4a), picture, At(picture, 170, 50));
    }

    private static Texture Shoot(string name, string steps) =>
        GameRun.Play(MediaGallery.Content(), steps, $"media-{name}").AssertClean().Picture!;

    /// <summary>From the units of the design size to pixels.</summary>
    private static Vector3 At(Texture picture, float x, float y) =>
        new(x * picture.Width / 1334, y * picture.Height / 750, 0);
}
