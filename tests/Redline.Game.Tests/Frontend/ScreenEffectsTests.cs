/*
 * Covers three small visual behaviours: a typewriter text, a marker circling a radar and particle
 * effects choosing their sorting layer. Each test registers a tiny scene under one fixture name in
 * a fresh harness, boots it and steps time by hand. The scene builders run during the boot and
 * pass their objects out through captured variables, which is why those are read only afterwards.
 */
using System.Numerics;
using Redline.Game.Effects;
using Redline.Game.Tests.Support;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

public class ScreenEffectsTests
{
    private const string FxScene = "effectsFixture";

    /// <summary>
    /// The label and the behaviour are null until Boot has run the builder, so the null-forgiving
    /// return is valid only after that call. The text and the click source are set inside the
    /// builder, before the first character is typed.
    /// </summary>
    private static (Harness H, clickEffect Fx, Label Label) Typewriter(string text)
    {
        var h = new Harness();
        clickEffect? fx = null;
        Label? label = null;
        h.Runtime.Scenes.Register(FxScene, scene =>
        {
            var o = scene.Create("Typed");
            label = o.AddWidget(new Label());
            fx = o.AddBehaviour<clickEffect>();
            fx.type = o.AddAudioSource(GameSounds.Click, false, false, 1);
            fx.tex = text;
        }, inSceneList: false);
        h.Boot(FxScene);
        return (h, fx!, label!);
    }

    [Fact]
    public void Types_eight_characters_a_second_with_a_click_each()
    {
        var (h, fx, label) = Typewriter("GO!!");
        // The first character is already there after the boot, so the samples start at 1.
        var seen = new List<int> { label.Text.Length };
        for (var i = 0; i < 4; i++)
        {
            // An eighth of a second is one character. The fourth wait finds nothing left to type,
            // which gives the repeated 4 at the end; the routine must then have ended.
            h.Seconds(0.125f);
            seen.Add(label.Text.Length);
        }
        Assert.Equal([1, 2, 3, 4, 4], seen);
        Assert.Equal("GO!!", label.Text);
        Assert.Equal(4, fx.type!.PlayCount);
        Assert.Equal(0, h.Runtime.Timers.RunningRoutines);
    }

    [Fact]
    public void Deactivation_empties_and_stops_and_reactivation_starts_over()
    {
        var (h, fx, label) = Typewriter("Redline");
        // Types at 0, 0.125 and 0.25 seconds, so the behaviour is hidden in the middle of the
        // word.
        h.Seconds(0.3f);
        fx.Object.Hide();
        Assert.Equal("", label.Text);
        // Taken after hiding: an unchanged count one second later proves that typing has stopped
        // and not just that the label was emptied.
        var clicks = fx.type!.PlayCount;
        h.Seconds(1);
        Assert.Equal(clicks, fx.type.PlayCount);
        fx.Object.Show();
        Assert.Equal("R", label.Text);
    }

    [Fact]
    public void Stands_still_while_time_is_frozen_and_an_empty_text_does_nothing()
    {
        var (h, _, label) = Typewriter("abcdef");
        h.Runtime.Clock.TimeScale = 0;
        // Two seconds would be time for the whole text; with time frozen only the character typed
        // at the boot is there.
        h.Seconds(2);
        Assert.Equal("a", label.Text);
        h.Runtime.Clock.TimeScale = 1;
        // Slightly more than one interval of 0.125 seconds, which allows exactly one further
        // character.
        h.Seconds(0.13f);
        Assert.Equal("ab", label.Text);

        var (h2, fx2, label2) = Typewriter("");
        h2.Seconds(0.5f);
        Assert.Equal("", label2.Text);
        Assert.Equal(0, fx2.type!.PlayCount);
    }

    [Fact]
    public void Rotile_circles_about_the_radar_at_two_hundred_degrees_a_second()
    {
        var h = new Harness();
        SceneObject? marker = null;
        h.Runtime.Scenes.Register(FxScene, scene =>
        {
            var radar = scene.Create("Radar");
            radar.Transform.Position = new Vector3(5, 1, 0);
            marker = scene.Create("Marker");
            marker.Transform.Position = new Vector3(5, 3, 0);
            marker.AddBehaviour<Rotile>().Radar = radar;
        }, inSceneList: false);
        h.Boot(FxScene);
        var start = marker!.Transform.Position;
        h.Step();
        var angle = Angle(start, marker.Transform.Position);
        // One frame of a sixtieth of a second turns the marker by 200 / 60, about 3.33 degrees.
        Assert.Equal(200f / 60f, angle, 2);
        h.Runtime.Clock.TimeScale = 0;
        var frozen = marker.Transform.Position;
        h.Step(10);
        Assert.Equal(frozen, marker.Transform.Position);

        // Measures the angle between the two positions as seen from the radar's centre. The clamp
        // matters because rounding can push the dot product of unit vectors just past 1, where
        // Acos gives NaN. The result has no sign, so the direction of turning is not checked.
        static float Angle(Vector3 a, Vector3 b)
        {
            var c = new Vector3(5, 1, 0);
            var u = Vector3.Normalize(a - c);
            var v = Vector3.Normalize(b - c);
            return MathF.Acos(Math.Clamp(Vector3.Dot(u, v), -1, 1)) * 180f / MathF.PI;
        }
    }

    [Fact]
    public void Particle_effects_move_to_their_named_layer_at_start()
    {
        var h = new Harness();
        ParticleEmitter? fx = null;
        h.Runtime.Scenes.Register(FxScene, scene =>
        {
            var o = scene.Create("Sparks");
            fx = o.AddParticles(new ParticleEmitter());
            o.AddBehaviour<SetParticleSortingLayer>().sortingLayerName = "Overlay";
            // Without a particle effect the behaviour does nothing.
            scene.Create("Empty").AddBehaviour<SetParticleSortingLayer>().sortingLayerName = "UI";
        }, inSceneList: false);
        h.Boot(FxScene);
        Assert.Equal("Overlay", fx!.SortingLayer);
        // Shows that the object without an emitter raised no exception in its behaviour either.
        Assert.Equal(0, h.Runtime.HookFailures);
    }
}
