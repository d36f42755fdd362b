/*
 * Wires up in one pass the objects that show a race: a main camera, two further cameras that draw
 * into named textures, and the screen images that show those textures. A camera and its image are
 * tied only by the texture name, which the image repeats after "view:". Build creates parents
 * before children and fills in each behaviour's fields before attaching it. After that the
 * behaviours run themselves: FollowCamera and OverheadMap place their cameras in LateUpdate, while
 * OverheadMap moves the blips and MapCompass turns the needle. The returned rig hands the caller
 * the main pieces.
 */
using System.Numerics;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>Builds the race view: chase camera with its switcher, rear-view mirror, overhead map with blips and compass.</summary>
public static class RaceCameras
{
    /// <summary>
    /// Joins the mirror camera to its image: the camera draws into this name and the image reads
    /// "view:" plus the same name, so both must use this constant.
    /// </summary>
    public const string MirrorTexture = "mirror";

    /// <summary>
    /// Add the cameras and the map to a race scene. <paramref name="playerCars"/> are the six player cars (entry
    /// n − 1 = car n, all of them, active or not); <paramref name="opponents"/> the cars that race them. The
    /// cameras and the map pick the chosen car themselves; until then they aim at player car 1.
    /// </summary>
    public static RaceCameraRig Build(Scene scene, IReadOnlyList<SceneObject> playerCars, IReadOnlyList<SceneObject> opponents,
        (Vector2 Min, Vector2 Max) trackBounds, int layer = 4)
    {
        // With no player cars this is null: the mirror then stays where it is and the map centres
        // on the middle of the track bounds.
        var first = playerCars.Count > 0 ? playerCars[0] : null;
        // Gives null past the end of the list, so with four cars slots 5 and 6 stay empty instead
        // of throwing.
        SceneObject? Car(int i) => i < playerCars.Count ? playerCars[i] : null;
        // Order matters: FollowCamera takes entry n − 1 for the stored car number n, so leaving
        // out or sorting cars here would aim it at the wrong one.
        var transforms = playerCars.Select(c => (Transform?)c.Transform).ToArray();

        var main = scene.Create("Main Camera");
        main.AddCamera(new Camera { FovY = 60, Depth = 0, Far = 1500 });
        var switcher = main.AddBehaviour<CameraSwitcher>();
        var chase = new ChaseCamera { cars_array = transforms, target = first?.Transform, switcher = switcher };
        main.AttachBehaviour(chase);
        if (first is not null)
        {
            main.Transform.Position = first.Transform.Position + new Vector3(0, 3, -7);
        }

        var mirrorCam = scene.Create("MirrorCamera");
        // The aspect repeats the 256 by 92 size of the mirror image below (about 2.78); change
        // both together or the picture is stretched.
        mirrorCam.AddCamera(new Camera { FovY = 14, Depth = -5, TargetTexture = MirrorTexture, TargetSize = 320, TargetAspect = 256f / 92f, Far = 400 });
        var mirror = new FollowCamera { cars_array = transforms, target = first?.Transform };
        mirrorCam.AttachBehaviour(mirror);
        var mirrorFrame = scene.Create("MirrorFrame");
        mirrorFrame.AddWidget(new Panel
        {
            Anchor = Anchor.Top,
            Position = new Vector2(0, 12),
            Size = new Vector2(268, 104),
            Color = new Rgba(10, 12, 18, 220),
            CornerRadius = 12,
            Layer = layer,
        });
        var mirrorImage = scene.Create("MirrorView", "Untagged", mirrorFrame).AddWidget(new Image
        {
            Picture = "view:" + MirrorTexture,
            Anchor = Anchor.Center,
            Size = new Vector2(256, 92),
            Layer = layer,
        });

        var mapFrame = scene.Create("MiniMapFrame");
        mapFrame.AddWidget(new Panel
        {
            Anchor = Anchor.TopRight,
            Position = new Vector2(16, 96),
            Size = new Vector2(232, 232),
            Color = new Rgba(10, 12, 18, 200),
            CornerRadius = 14,
            Layer = layer,
        });
        var mapImageObj = scene.Create("MiniMap", "Untagged", mapFrame);
        var mapImage = mapImageObj.AddWidget(new Image
        {
            Picture = "view:" + OverheadMap.Texture,
            Anchor = Anchor.Center,
            Size = new Vector2(220, 220),
            Layer = layer,
        });

        // Pairs each car with its image. OverheadMap walks this list every LateUpdate to place,
        // turn, show or hide the blips.
        var blips = new List<(SceneObject, Image)>();
        void Blip(SceneObject car, bool player)
        {
            // OverheadMap subtracts half of this size to centre the blip: at the middle of the
            // 220-unit map, an 18-unit blip is placed at 110 − 9 = 101.
            var size = player ? new Vector2(18, 18) : new Vector2(12, 12);
            // Parented to the map image because blip positions are worked out from that image's
            // size. With the default layer 4, opponents get layer 5 and player cars 6.
            var img = scene.Create(player ? "MapBlipPlayer" + car.Name : "MapBlip" + car.Name, "Untagged", mapImageObj).AddWidget(new Image
            {
                Picture = player ? "icon:blip-player" : "icon:blip",
                Size = size,
                Tint = player ? new Rgba(255, 201, 60) : new Rgba(230, 236, 245),
                Layer = layer + (player ? 2 : 1),
            });
            blips.Add((car, img));
        }
        foreach (var o in opponents)
        {
            Blip(o, false);
        }
        foreach (var p in playerCars)
        {
            // Only the car that is switched on shows.
            Blip(p, true);
        }

        var mapCam = scene.Create("MinimapCamera");
        // Must exist before OverheadMap starts, which reuses this camera and would otherwise add
        // one without the target size set here. The view height is left out because OverheadMap
        // sets it from its zoom.
        mapCam.AddCamera(new Camera { Orthographic = true, TargetTexture = OverheadMap.Texture, TargetSize = 256, Sky = false, Depth = -10 });
        var map = new OverheadMap
        {
            car1 = Car(0),
            car2 = Car(1),
            car3 = Car(2),
            car4 = Car(3),
            car5 = Car(4),
            car6 = Car(5),
            target = first,
            mapImage = mapImage,
            blips = blips,
            trackMin = trackBounds.Min,
            trackMax = trackBounds.Max,
        };
        mapCam.AttachBehaviour(map);

        var compassObj = scene.Create("MapCompass", "Untagged", mapFrame);
        compassObj.AddWidget(new Image { Picture = "icon:compass", Anchor = Anchor.TopLeft, Position = new Vector2(8, 8), Size = new Vector2(44, 44), Layer = layer + 1 });
        var needle = scene.Create("MapCompassNeedle", "Untagged", compassObj).AddWidget(new Image
        {
            Picture = "icon:needle",
            Anchor = Anchor.Center,
            Size = new Vector2(14, 38),
            Layer = layer + 2,
        });
        // The slots take the same car order as the map's, so the needle and the map settle on the
        // same car for a given stored number.
        var compass = new MapCompass
        {
            car1 = Car(0)?.Transform,
            car2 = Car(1)?.Transform,
            car3 = Car(2)?.Transform,
            car4 = Car(3)?.Transform,
            car5 = Car(4)?.Transform,
            car6 = Car(5)?.Transform,
            target = first?.Transform,
            needle = needle,
        };
        compassObj.AttachBehaviour(compass);

        return new RaceCameraRig(chase, switcher, mirror, mirrorImage, map, mapImage, compass);
    }
}
