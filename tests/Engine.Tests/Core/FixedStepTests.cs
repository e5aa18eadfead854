/*
 * Checks that fixed steps follow game time and not the frame rate, by counting OnFixedStep calls
 * while the host is stepped with chosen frame lengths.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class FixedStepTests
{
    sealed class CountsFixedSteps : Behaviour
    {
        public int Count;
        protected override void OnFixedStep() => Count++;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(20)]
    [InlineData(50)]
    public void Fifty_fixed_steps_run_per_second_of_game_time_at_any_frame_rate(int framesPerSecond)
    {
        using var host = new TestHost();
        var counter = new SceneObject("c").AddComponent<CountsFixedSteps>();
        // Four seconds at 50 steps per second make 200; 199 is accepted because summed float frame
        // times can fall just short of the last one. At 20 frames per second a frame of 0.05 s
        // holds 2.5 steps, so some frames must run two and others three.
        host.Step(framesPerSecond * 4, 1f / framesPerSecond);
        Assert.InRange(counter.Count, 199, 200);
    }

    [Fact]
    public void Time_scale_slows_fixed_steps_and_game_time_but_not_unscaled_time()
    {
        using var host = new TestHost();
        var counter = new SceneObject("c").AddComponent<CountsFixedSteps>();
        host.World.Clock.TimeScale = 0.5f;
        // Sixty frames make one unscaled second but half a game second, hence about 25 fixed
        // steps. The frame count is not scaled.
        host.Step(60, 1f / 60f);
        Assert.InRange(counter.Count, 24, 25);
        Assert.Equal(0.5, host.World.Clock.Time, 3);
        Assert.Equal(1.0, host.World.Clock.UnscaledTime, 3);
        Assert.Equal(60, host.World.Clock.FrameCount);
    }
}
