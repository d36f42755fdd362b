/*
 * Builds one fixed scene in a single call and keeps no state of its own: everything made is hung
 * on the scene passed in. World objects come first, then the sun, two cameras and two particle
 * emitters, and last the widgets. Some parts meet only through strings: the map camera renders to
 * "minimap" and an image widget shows "view:minimap", so those names must change together. Only
 * the Play button leads anywhere, to the main menu; the other buttons have empty actions.
 */
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Desktop;

/// <summary>
/// "renderTest": a scene of the desktop build alone for checking the renderer by eye: ground, boxes, a sun,
/// smoke, and one of each widget.
/// </summary>
public static class RenderTestSceneBuilder
{
    public static void Build(Scene scene)
    {
        var ground = new MeshBuilder();
        // The corners run so that the right-hand normal points up: (-400, 0, 0) × (0, 0, 400)
        // gives +Y. The road quad keeps the same order.
        ground.AddQuad(new Vector3(200, 0, -200), new Vector3(-200, 0, -200), new Vector3(-200, 0, 200), new Vector3(200, 0, 200), new Rgba(86, 150, 70));
        // Raised by 0.02 because two quads at the same height would flicker through each other in
        // the depth test.
        ground.AddQuad(new Vector3(6, 0.02f, -200), new Vector3(-6, 0.02f, -200), new Vector3(-6, 0.02f, 200), new Vector3(6, 0.02f, 200), new Rgba(60, 62, 70));
        scene.Create("Ground").Model = new ModelPart(ground.Build("ground"));

        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White);
        var boxMesh = box.Build("box");
        Rgba[] colors = [new(230, 57, 70), new(255, 201, 60), new(46, 196, 182), new(240, 240, 240), new(70, 110, 220)];
        for (var i = 0; i < 10; i++)
        {
            var o = scene.Create("Box" + i);
            // Even boxes get an x from -10 to -8 and odd ones from 10 to 12, so their centres stay
            // off the road, which ends at ±6. Box 5 lands at x = 10 + 2 = 12, z = 8 + 45 = 53.
            o.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -10 : 10) + (i % 3), 1, 8 + (i * 9));
            o.Transform.Yaw = i * 0.5f;
            // The ten boxes share one white mesh and differ by tint; the five colours repeat, so
            // box 7 takes colors[2].
            o.Model = new ModelPart(boxMesh) { Tint = colors[i % colors.Length] };
        }
        var flagBoard = new MeshBuilder();
        // Here the right-hand normal is -Z, towards the main camera at z = -12.
        flagBoard.AddQuad(new Vector3(3, 0, 0), new Vector3(-3, 0, 0), new Vector3(-3, 4, 0), new Vector3(3, 4, 0), Rgba.White, textured: true);
        var board = scene.Create("FlagBoard");
        board.Transform.LocalPosition = new Vector3(0, 3, 30);
        board.Model = new ModelPart { MainTexture = "flag:3" };
        board.Model.Pieces.Add(new ModelPiece(flagBoard.Build("board"), Matrix4x4.Identity, UsesMainTexture: true));

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.5f, -1f, 0.6f), Axes.Up);
        sun.Light = new Light();

        var cam = scene.Create("MainCamera");
        cam.Transform.LocalPosition = new Vector3(0, 6, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 20), Axes.Up);
        cam.AddCamera(new Camera { FovY = 60, Depth = 0 });

        var mapCam = scene.Create("MapCamera");
        mapCam.Transform.LocalPosition = new Vector3(0, 80, 40);
        // This camera looks straight down, so a vertical up vector would be parallel to the view
        // and leave the roll undefined; +Z serves as up instead.
        mapCam.Transform.LookAt(new Vector3(0, 0, 40), Vector3.UnitZ);
        mapCam.AddCamera(new Camera { Orthographic = true, FovY = 120, TargetTexture = "minimap", TargetSize = 256, Depth = -1, Sky = false, ClearColor = new Rgba(30, 40, 50) });

        var smoke = scene.Create("Smoke");
        smoke.Transform.LocalPosition = new Vector3(-4, 0.5f, 6);
        smoke.AddParticles(new ParticleEmitter { Direction = Axes.Up, Speed = 2, Rate = 40, Lifetime = 2, Gravity = new Vector3(0.5f, 0.3f, 0) });
        var sparks = scene.Create("Sparks");
        // A screen position, as ScreenSpace is set below: 640 is half the default window width of
        // 1280.
        sparks.Transform.LocalPosition = new Vector3(640, 120, 0);
        sparks.AddParticles(new ParticleEmitter
        {
            ScreenSpace = true,
            SortingLayer = "UI",
            Direction = new Vector3(0, 1, 0),
            Speed = 120,
            Spread = 1,
            Rate = 30,
            StartSize = 14,
            EndSize = 4,
            StartColor = new Rgba(255, 201, 60, 230),
            EndColor = new Rgba(230, 57, 70, 0),
            Gravity = new Vector3(0, 200, 0),
        });

        var card = UiKit.Panel(scene, "Card", null, Anchor.TopLeft, new Vector2(24, 24), new Vector2(380, 300));
        ((Panel)card.Widget!).GradientTo = new Rgba(10, 14, 26, 235);
        // The arrows, ellipsis and tick show whether the font has glyphs beyond plain letters.
        UiKit.Label(scene, "Title", card, "Loading… ← → ✓", Anchor.Top, new Vector2(0, 16), new Vector2(340, 50), UiKit.Heading, bold: true);
        UiKit.Label(scene, "Body", card, "A longer line of text that wraps inside its card, with accents: café, naïve, Zürich.", Anchor.Top, new Vector2(0, 72), new Vector2(340, 80), UiKit.Small, TextAlign.Left, UiKit.Muted);
        UiKit.Button(scene, "Play", card, "Play", Anchor.Bottom, new Vector2(-90, 20), new Vector2(160, 56), () => scene.Runtime.Scenes.Load(SceneNames.MainMenu), "Play", picture: "icon:play");
        UiKit.Button(scene, "Quit", card, "Quit", Anchor.Bottom, new Vector2(90, 20), new Vector2(160, 56), () => { }, "Quit", ButtonStyle.Secondary);
        var bar = scene.Create("Progress", "Untagged", card);
        bar.AddWidget(new ProgressBar { Anchor = Anchor.Top, Position = new Vector2(0, 160), Size = new Vector2(340, 14), Value = 0.62f });
        var dd = scene.Create("Flags", "Untagged", card);
        // The card's rows are placed by hand: this list spans 184 to 224 from the top, and the 56
        // high buttons, 20 above the bottom of the 300 high card, start at 224. A taller row would
        // overlap them.
        var list = dd.AddWidget(new DropDownList { Anchor = Anchor.Top, Position = new Vector2(0, 184), Size = new Vector2(340, 40) });
        // Labels count from 1 and pictures from 0, so "Team 4" shows flag:3, the one on the board.
        list.AddOptions(Enumerable.Range(0, 7).Select(i => new DropDownOption("Team " + (i + 1), "flag:" + i)));

        UiKit.Image(scene, "Minimap", null, "view:minimap", Anchor.TopRight, new Vector2(24, 24), new Vector2(200, 200));
        UiKit.Image(scene, "TrackPreview", null, "track:" + SceneNames.Test1, Anchor.TopRight, new Vector2(24, 236), new Vector2(200, 112));
        UiKit.Button(scene, "Pause", null, "", Anchor.TopRight, new Vector2(236, 24), new Vector2(56, 56), () => { }, "Pause", ButtonStyle.Icon, picture: "icon:pause");
        UiKit.Button(scene, "Danger", null, "Reset", Anchor.BottomRight, new Vector2(24, 24), new Vector2(160, 56), () => { }, "Reset", ButtonStyle.Danger, picture: "icon:restart");
        UiKit.Button(scene, "Locked", null, "Locked", Anchor.BottomRight, new Vector2(200, 24), new Vector2(160, 56), () => { }, "Locked", picture: "icon:lock").Interactable = false;
        var icons = new[] { "lock", "unlock", "sound-on", "sound-off", "pause", "play", "back", "next", "prev", "settings", "close", "spinner", "wheel", "gas", "brake", "left", "right", "tilt", "radar", "marker", "star", "trophy", "share", "store", "video", "home", "restart", "flag-chequered", "check" };
        for (var i = 0; i < icons.Length; i++)
        {
            // A step of 42 leaves 6 between icons; the last of the 29 ends at 24 + 28 × 42 + 36 =
            // 1236, so a width of 1280 has room for just one more.
            UiKit.Image(scene, "Icon" + i, null, "icon:" + icons[i], Anchor.BottomLeft, new Vector2(24 + (i * 42), 90), new Vector2(36, 36), i % 3 == 0 ? UiKit.Accent : UiKit.Ink);
        }
        for (var i = 0; i < 7; i++)
        {
            // This row reaches 24 + 40 = 64 from the bottom, below the icons at 90.
            UiKit.Image(scene, "Flag" + i, null, "flag:" + i, Anchor.BottomLeft, new Vector2(24 + (i * 66), 24), new Vector2(60, 40));
        }
    }
}
