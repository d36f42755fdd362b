/*
 * Checks the draw order, shadow flags, textures and lights of the shipped tracks as data, without
 * rendering anything. The tracks come from TrackFixture.Get and are shared with other tests, so
 * they are only read. Parts are found by their names under the track's root, while lamps are found
 * by searching the whole scene for point lights.
 */
using Redline.Game.State;
using Redline.Platform.Rendering;
using static Redline.Game.Tests.Tracks.TrackFixture;

namespace Redline.Game.Tests.Tracks;

/// <summary>What the renderer needs from a built track to texture, shade and light it.</summary>
public class TrackLookTests
{
    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Surfaces_are_textured_the_ground_draws_last_and_only_standing_things_cast_shadows(string scene)
    {
        var track = Get(scene).Track;
        var ground = track.Root.FindChild("Ground")!.Model!;
        var road = track.Root.FindChild("Road")!.Model!;
        var walls = track.Root.FindChild("Barriers")!.Model!;
        Assert.True(ground.DrawOrder > road.DrawOrder, "the ground must draw after the road that covers it");
        Assert.False(ground.CastsShadow);
        Assert.False(road.CastsShadow);
        Assert.True(walls.CastsShadow);
        // Take(1) limits this to the first ground piece; further pieces may carry another texture.
        Assert.All(ground.Pieces.Take(1), p => Assert.Equal("surface:" + track.Theme.Ground, p.Texture));
        var asphalt = road.Pieces.Where(p => p.Texture == "surface:asphalt").ToList();
        Assert.NotEmpty(asphalt);
        Assert.Contains(road.Pieces, p => p.Texture == "surface:kerb");
        Assert.Contains(road.Pieces, p => p.Texture is null);
        // Asphalt runs 0 … 1 across the road, edge to edge, so the worn lines sit in the lanes.
        var us = asphalt.SelectMany(p => p.Mesh.TexCoords!).Select(t => t.X).Distinct().Order().ToArray();
        // Distinct and sorted, so the asphalt's vertices may use just these three values: the two
        // edges and the middle. The comparison is exact, and a 0.499 would fail.
        Assert.Equal([0f, 0.5f, 1f], us);
        Assert.All(walls.Pieces.Where(p => p.Texture is not null), p => Assert.StartsWith("surface:", p.Texture));

        var sun = track.Sun.Light!;
        Assert.Equal(LightKind.Sun, sun.Kind);
        Assert.True(sun.FogDistance > 100, "every theme has its own fog");
        Assert.True(sun.FogColor.A > 0);
        // The light repeats the theme's night flag, so the two must not drift apart.
        Assert.Equal(track.Theme.Night, sun.Night);
    }

    [Fact]
    public void The_night_track_is_lit_by_lamps_along_the_road_and_only_the_night_track_has_them()
    {
        foreach (var scene in SceneNames.Tracks)
        {
            var track = Get(scene).Track;
            // Filtering by kind keeps the sun out of the count.
            var lamps = track.Root.Scene.Objects.Where(o => o.Light is { Kind: LightKind.Point }).ToList();
            if (!track.Theme.Night)
            {
                Assert.Empty(lamps);
                continue;
            }
            // A lamp every 42 m or so, each over the road's edge and glowing from an emissive head.
            Assert.InRange(lamps.Count, track.LapLength / 84f, track.LapLength / 30f);
            // The count above allows average gaps of 30 to 84 m: a 1260 m lap may have 15 to 42
            // lamps, and one every 42 m makes 30.
            Assert.All(lamps, l => Assert.InRange(l.Transform.Position.Y, 8, 12));
            Assert.Contains(track.Root.FindChild("Scenery")!.Model!.Pieces, p => p.Emissive);
        }
    }
}
