/*
 * Checks that TangentsFrom, which fills a run of tangents in one call, agrees with TangentAt asked
 * at each distance in turn, from starts before and after the lap's zero.
 */
using Redline.Game.Tests.Vehicles;

namespace Redline.Game.Tests.Tracks;

public class TrackPathTests
{
    [Theory]
    [InlineData(13.37f, 4f)]
    [InlineData(-21.5f, 4f)]
    [InlineData(-3f, 9.5f)]
    public void Tangents_walked_along_the_line_are_the_ones_looked_up_one_by_one(float start, float step)
    {
        // Longer than a lap, so the walk wraps round past the start at least once.
        var path = TestCircuit.Hairpins;
        // A run of 1.3 laps; on a 1000 m lap, steps of 4 m would give 325 tangents.
        var count = (int)(path.Length * 1.3f / step);
        var walked = new System.Numerics.Vector2[count];
        path.TangentsFrom(start, step, walked);
        for (var k = 0; k < count; k++)
        {
            var one = path.TangentAt(start + (k * step));
            Assert.True((walked[k] - one).Length() < 1e-3f, $"tangent {k} at {start + (k * step):0.0} m: {walked[k]} vs {one}");
        }
    }
}
