/*
 * Builds a headless game with settings held in memory and two small scenes for the script tests to
 * walk through. Create only registers the scenes; the caller boots one by name.
 */
using System.Numerics;
using Redline.Game;
using Redline.Game.Frontend;
using Redline.Platform.Diagnostics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;
using Redline.Platform.Widgets;

namespace Redline.Desktop.Tests;

/// <summary>A game whose main menu is replaced by two tiny scenes: a button that loads "second".</summary>
public static class TinyScene
{
    public static GameApp Create()
    {
        var app = new GameApp(new MemorySettingsStore(), new GameOptions { Headless = true }, log: new GameLog());
        var scenes = app.Runtime.Scenes;
        scenes.Register("first", scene =>
        {
            UiKit.Label(scene, "status", null, "ready", Anchor.Center, new Vector2(0, -80), new Vector2(400, 40));
            // The name is looked up on the click, so "second" can be registered further down.
            var go = UiKit.Button(scene, "go_btn", null, "Go", Anchor.Center, Vector2.Zero, new Vector2(200, 60),
                () => scene.Runtime.Scenes.Load("second"), "Go");
            var locked = UiKit.Button(scene, "locked_btn", null, "Locked", Anchor.Center, new Vector2(0, 80), new Vector2(200, 60), () => { }, "Locked");
            // Shown but not interactable, which gives the tests a button that a press must fail
            // on.
            locked.Interactable = false;
            _ = go;
        }, inSceneList: false);
        scenes.Register("second", scene => UiKit.Label(scene, "title", null, "Second scene", Anchor.Center, Vector2.Zero, new Vector2(400, 40)), inSceneList: false);
        return app;
    }
}
