using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Core;

public sealed class SystemPhaseTests
{
    /// <summary>Adds a second system the first time it runs the chosen phase, as audio is added by a first sound played from a tap.</summary>
    sealed class Adding(string phase) : FrameSystem
    {
        public Counting? Added;

        void Maybe(string now)
        {
            if (now == phase && Added is null) Added = World.AddSystem(new Counting());
        }

        public override void Input() => Maybe("input");
        public override void PointerEvents() => Maybe("pointer");
        public override void BeforeDraw() => Maybe("layout");
        public override void Draw(IRenderBackend backend) => Maybe("draw");
    }

    sealed class Counting : FrameSystem
    {
        public int Draws;
        public override void Draw(IRenderBackend backend) => Draws++;
    }

    [Theory]
    [InlineData("input")]
    [InlineData("pointer")]
    [InlineData("layout")]
    [InlineData("draw")]
    public void A_system_added_during_a_phase_joins_the_frame_loop(string phase)
    {
        using var env = new TestHost();
        var adding = env.World.AddSystem(new Adding(phase));

        env.Step(3);

        Assert.NotNull(adding.Added);
        // It draws in the frame it was added in (it comes after the one adding it) and in every later one.
        Assert.Equal(3, adding.Added.Draws);
    }
}
