/*
 * Checks that physics worlds share no state that changes results. Scrape builds and runs one
 * complete world and returns its positions; the test runs it once alone, then on several threads
 * together, and compares the lists exactly, with no tolerance.
 */
using System.Numerics;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Physics;

public class PhysicsSideBySideTests
{
    [Fact]
    public void Worlds_stepping_on_several_threads_move_exactly_as_one_alone()
    {
        var alone = Scrape();
        // At least four worlds, even on a machine with fewer cores. Each thread writes only its
        // own element, and the joins below come before the array is read.
        var results = new List<Vector3>[Math.Max(4, Environment.ProcessorCount)];
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() => results[i] = Scrape())).ToList();
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a world never finished"));
        Assert.All(results, r => Assert.Equal(alone, r));
    }

    // Discs and boxes fired along a zigzag polyline wall, scraping it all the way: where each is every frame.
    private static List<Vector3> Scrape()
    {
        var g = new TestGame();
        var cars = new List<SceneObject>();
        g.AddScene("wall", s =>
        {
            var wall = s.Create("wall");
            // The wall is 597 m long. The fastest car starts at x = 37 and covers about 390 m in
            // 10 s at 39 m/s, so it does not run off the end.
            var points = Enumerable.Range(0, 200).Select(i => new Vector2(i * 3, i % 2 == 0 ? 0 : 0.6f)).ToArray();
            wall.AddCollider(Collider.Polyline(points, closed: false));
            for (var i = 0; i < 10; i++)
            {
                var car = s.Create("car" + i);
                car.Transform.Position = new Vector3(1 + (i * 4), 0, 2);
                car.AddCollider(i % 2 == 0 ? Collider.Circle(1) : Collider.Box(1.9f, 4.2f));
                car.AddBody(new RigidBody { LinearDamping = 0 }).Velocity = new Vector2(30 + i, -12);
                cars.Add(car);
            }
        });
        g.Boot("wall");
        var track = new List<Vector3>();
        for (var f = 0; f < 600; f++)
        {
            g.Step();
            track.AddRange(cars.Select(c => c.Transform.Position));
        }
        return track;
    }
}
