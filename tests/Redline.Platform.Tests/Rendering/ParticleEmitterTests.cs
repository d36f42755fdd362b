/*
 * Steps a game holding two emitters to check which clock drives each one and when an emitter
 * leaves the runtime's list. One follows the scaled clock and the other asks for unscaled time, so
 * setting the scale to zero must stop only the first.
 */
using System.Numerics;
using Redline.Platform.Rendering;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void Effects_run_on_game_time_unless_they_ask_for_real_time_and_end_with_their_object()
    {
        ParticleEmitter dust = null!, confetti = null!;
        var g = TestGame.With((g, s) =>
        {
            dust = s.Create("dust").AddParticles(new ParticleEmitter { Rate = 30, Lifetime = 5, Speed = 2 });
            confetti = s.Create("confetti").AddParticles(new ParticleEmitter { Rate = 30, Lifetime = 5, ScreenSpace = true, UnscaledTime = true });
        });
        g.Step(30);
        // Thirty frames make half a second, so a rate of 30 gives about 15 particles, none yet at
        // its lifetime of 5.
        Assert.InRange(dust.Particles.Count, 13, 17);
        Assert.NotEqual(Vector3.Zero, dust.Particles[0].Position);

        g.Runtime.Clock.TimeScale = 0;
        // Copied, so that the comparison below is with the state before the pause.
        var frozen = dust.Particles.ToArray();
        var confettiBefore = confetti.Particles.Count;
        g.Step(30);
        Assert.Equal(frozen, dust.Particles);
        Assert.True(confetti.Particles.Count > confettiBefore);

        dust.Owner.Destroy();
        g.Step();
        Assert.DoesNotContain(dust, g.Runtime.Emitters);
        Assert.Contains(confetti, g.Runtime.Emitters);
    }
}
