namespace Lanes.Runtime.Tests;

public class ParticleTests
{
    [Theory]
    [InlineData(""" "rate": 8, "lifetime": 9 """, 16, true)]
    [InlineData(""" "rate": 8, "lifetime": 9, "maxParticles": 5 """, 5, true)]
    [InlineData(""" "rate": 8, "lifetime": [8, 9], "loops": false """, 8, true)]
    [InlineData(""" "rate": 0, "burst": 3, "lifetime": 9 """, 6, true)]
    [InlineData(""" "rate": 0, "burst": 3, "lifetime": 9, "delay": 1.5 """, 3, true)]
    [InlineData(""" "rate": 8, "lifetime": 0.5, "loops": false """, 0, false)]
    [InlineData(""" "playsOnEnable": false """, 0, false)]
    public void AfterTwoSeconds(string settings, int alive, bool playing)
    {
        using var world = new HeadlessWorld();
        SceneObject effect = Template.Parse($$"""{ "ParticleSystem": { {{settings}} } }""").Instantiate();
        var particles = effect.RequireComponent<ParticleSystem>();

        for (int i = 0; i < 32; i++)
            particles.Advance(1f / 16);

        Assert.Equal((alive, playing), (particles.Count, particles.IsPlaying));
    }

    [Fact]
    public void AnEmitterLeftPlayingForAWeekKeepsItsRateAndRounds()
    {
        using var world = new HeadlessWorld();
        SceneObject effect = Template
            .Parse("""{ "ParticleSystem": { "rate": 8, "burst": 3, "lifetime": 9 } }""")
            .Instantiate();
        var particles = effect.RequireComponent<ParticleSystem>();
        particles.Elapsed = 7 * 24 * 3600;

        for (int i = 0; i < 128; i++)
            particles.Advance(1f / 64);

        // Two seconds of 8 a second, and a burst of 3 at the start of each of the two rounds begun.
        Assert.Equal(16 + 2 * 3, particles.Count);
    }

    // An emitter that does not loop gives its rate times its length, whatever the frames it is played in: the share
    // owed at its last frame, a sum of a frame's worth at a time, comes just short of whole.
    [Theory]
    [InlineData(30, 0.5f, 30)]
    [InlineData(30, 0.5f, 50)]
    [InlineData(30, 0f, 60)]
    [InlineData(10, 0.25f, 30)]
    [InlineData(7, 0.5f, 16)]
    public void AnEmitterThatDoesNotLoopGivesItsRateTimesItsLength(int rate, float delay, int framesASecond)
    {
        using var world = new HeadlessWorld();
        SceneObject effect = Template
            .Parse(
                $$"""{ "ParticleSystem": { "rate": {{rate}}, "duration": 1, "delay": {{delay}}, "lifetime": 9, "loops": false } }"""
            )
            .Instantiate();
        var particles = effect.RequireComponent<ParticleSystem>();

        for (int i = 0; i < 3 * framesASecond; i++)
            particles.Advance(1f / framesASecond);

        Assert.Equal(rate, particles.Count);
    }
}
