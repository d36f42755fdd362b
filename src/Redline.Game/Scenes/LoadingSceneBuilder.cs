/*
 * Builds the loading screen: a radar model with a moving marker, and the title, tip and progress
 * bar over it. RaceLoader is given the track label, the typewriter effect, the tip texts and the
 * bar, and works through them once the scene runs. Nothing here starts the race or fills the bar.
 */
using System.Numerics;
using Redline.Game.Effects;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>"loadingScene": a radar sweep, typed tips and a progress bar, then the race of the stored level.</summary>
public static class LoadingSceneBuilder
{
    public static readonly string[] Tips =
    [
        "Brake before the corner, not in it.",
        "Kerbs are faster than grass.",
        "A clean lap beats a fast crash.",
        "Third or better on level 1 opens level 2.",
        "Watch the position counter: every checkpoint counts.",
    ];

    public static void Build(Scene scene)
    {
        FrontendStage.Sun(scene);
        // The camera looks along +X at the radar, so the marker's circle about the X axis faces it.
        FrontendStage.Camera(scene, "LoadingCamera", new Vector3(-12, 0.6f, 0), new Vector3(0, 0.6f, 0), 45);
        var radar = scene.Create("Radar");
        radar.Transform.Position = new Vector3(0, 0.6f, 0);
        var rb = new MeshBuilder();
        // Thin discs stacked along X. Each smaller one lies a little further towards the camera at
        // x = -12, so the larger disc behind does not cover it.
        rb.AddCylinder(Vector3.Zero, Vector3.UnitX, 2.1f, 0.1f, Rgba.FromHex(0x10302A), 40);
        rb.AddCylinder(new Vector3(-0.06f, 0, 0), Vector3.UnitX, 1.4f, 0.02f, Rgba.FromHex(0x1F5A4C), 40);
        rb.AddCylinder(new Vector3(-0.08f, 0, 0), Vector3.UnitX, 0.7f, 0.02f, Rgba.FromHex(0x10302A), 40);
        rb.AddCylinder(new Vector3(-0.1f, 0, 0), Vector3.UnitX, 0.08f, 0.02f, UiKit.Good, 12);
        radar.Model = new ModelPart(rb.Build("radar"));
        var marker = scene.Create("RadarMarker");
        // Starts 1.75 above the radar's centre, between the 1.4 ring and the 2.1 edge, and in
        // front of the discs at x = -0.15. The 0.6 repeats the radar's height, so move both
        // together.
        marker.Transform.Position = new Vector3(-0.15f, 0.6f + 1.75f, 0);
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(0.1f, 0.28f, 0.28f), UiKit.Good);
        marker.Model = new ModelPart(mb.Build("marker"));
        marker.AddBehaviour<Rotile>().Radar = radar;

        var sound = scene.Create("Sound").AddBehaviour<sound_script>();
        sound.bgMusic = GameSounds.Music;
        sound.buttonClick = GameSounds.Click;

        var loader = scene.Create("RaceLoader").AddBehaviour<RaceLoader>();
        UiKit.Label(scene, "LoadingTitle", null, "LOADING", Anchor.Top, new Vector2(0, 40), new Vector2(600, 64), UiKit.Title, TextAlign.Center, UiKit.Ink, bold: true);
        loader.trackLabel = UiKit.Label(scene, "LoadingLevel", null, "", Anchor.Top, new Vector2(0, 108), new Vector2(600, 36), UiKit.Body, TextAlign.Center, UiKit.Accent, bold: true);
        var tip = UiKit.Label(scene, "LoadingTip", null, "", Anchor.Bottom, new Vector2(0, 120), new Vector2(900, 40), UiKit.Body, TextAlign.Center, UiKit.Muted);
        // The effect sits on the tip label itself, which starts blank, and the loader is handed
        // the effect rather than the label.
        var typer = tip.Object.AddBehaviour<clickEffect>();
        typer.type = tip.Object.AddAudioSource(GameSounds.Click, false, false, 0.35f);
        loader.tips = typer;
        // The spread makes a new collection, so reordering or changing the loader's copy leaves
        // the shared Tips as they are.
        loader.tipTexts = [.. Tips];
        loader.progress = UiKit.Progress(scene, "LoadingProgress", null, Anchor.Bottom, new Vector2(0, 72), new Vector2(720, 16));

        SceneCommon.AddAnalytics(scene, SceneNames.Loading);
    }
}
