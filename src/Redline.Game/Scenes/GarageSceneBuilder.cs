/*
 * Builds the garage as a small 3D lane with menu controls over it. Block makes the two stops and
 * the gate with colliders, and the loop makes six hidden cars at a shared parking spot.
 * GarageController_Script receives the cars, the gate and the two arrow buttons, and its methods
 * answer the button presses. The name card reads the controller's counter back, so the controller
 * must exist before the controls are made.
 */
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Physics;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>
/// "carGarageScene" holding the garage: the cars roll in from the left to a stop, and an outgoing car rolls out
/// through a gate to the exit stop.
/// </summary>
public static class GarageSceneBuilder
{
    /// <summary>World spot an outgoing car is parked at (off screen, left of the lane).</summary>
    public static readonly Vector3 ParkingWorld = new(-16, 0, 0);

    public static void Build(Scene scene)
    {
        // The same catalogue supplies the car models, their masses and the name shown on the card,
        // so the three agree for a given car number.
        var catalog = CarCatalog.Shared(scene.Runtime.Log);
        FrontendStage.Sun(scene);
        FrontendStage.Ground(scene, new Vector3(0, 0, 4), new Vector2(60, 40), FrontendStage.Floor);
        FrontendStage.Camera(scene, "GarageCamera", new Vector3(1.5f, 4.2f, -9.5f), new Vector3(1.5f, 0.6f, 1.5f), 55);

        var sound = scene.Create("Sound").AddBehaviour<sound_script>();
        sound.bgMusic = GameSounds.Music;
        sound.buttonClick = GameSounds.Click;
        // Routes a handler through UiKit.Clicked together with the sound script, so the sound
        // object has to be created before the first button.
        Action C(Action a) => UiKit.Clicked(sound, a);

        var garage = scene.Create("Garage").AddBehaviour<GarageController_Script>();

        // The lane: display stop ahead, the gate to the side, the exit stop beyond the gate.
        var target1 = Block(scene, "Target1", new Vector3(3.4f, 0, 0), new Vector2(0.6f, 3f), UiKit.AccentDark);
        target1.AddBehaviour<GarageTarget1Controller_Script>();
        var gate = Block(scene, "Gate", new Vector3(0.8f, 0, 3.2f), new Vector2(6f, 0.4f), UiKit.Gold);
        // The gate is drawn as a boom that lifts while it lets a car through.
        var boom = scene.Create("GateBoom", "Untagged", gate);
        // Only the mesh moves to the child; the collider that Block added stays on the gate. The
        // boom can then move without taking the collider along. Copy the model before clearing it,
        // or it is lost.
        boom.Model = gate.Model;
        gate.Model = null;
        gate.AddBehaviour<GarageGateLook>().boom = boom;
        var target2 = Block(scene, "Target2", new Vector3(0.8f, 0, 13f), new Vector2(8f, 0.6f), FrontendStage.Steel);
        target2.AddBehaviour<GarageTarget2Controller_Script1>();
        garage.targetArray = [gate];

        // The cars share a parent placed so the parking position lands off screen on the lane.
        var holder = scene.Create("GarageCars");
        // A car's world position is the holder's plus its own local one, so subtracting
        // ParkingPosition here makes the sum equal ParkingWorld. If ParkingPosition were (10, 0,
        // 0), the holder would stand at (-26, 0, 0) and the car at (-16, 0, 0). This holds only
        // while the holder is neither turned nor scaled.
        holder.Transform.Position = ParkingWorld - GarageController_Script.ParkingPosition;
        // Catalogue numbers start at 1 but the list starts at 0, so car n is stored at index n -
        // 1.
        for (var n = 1; n <= 6; n++)
        {
            var car = scene.Create("GarageCar" + n, "Untagged", holder);
            car.Transform.LocalPosition = GarageController_Script.ParkingPosition;
            // A quarter turn lays the car's 4.2 length along X, the direction from the parking
            // spot at -16 to the first stop at 3.4.
            car.Transform.Yaw = MathF.PI / 2;
            car.Model = CarModels.Build(catalog.Player(n));
            car.AddCollider(Collider.Box(1.9f, 4.2f));
            car.AddBody(new RigidBody { Kind = BodyKind.Dynamic, Mass = catalog.Player(n).MassKg, FixedRotation = true });
            car.AddBehaviour<GarageCar_Script>();
            car.AddBehaviour<GarageCarMotor>();
            // The six cars share one spot, so they start hidden and are shown later as needed.
            car.Hide();
            garage.grageCarsArray.Add(car);
        }

        UiKit.TitleBar(scene, "TitleBar", null, "GARAGE", C(garage.Back), nameof(GarageController_Script.Back));
        var nameCard = UiKit.CardPanel(scene, "CarNameCard", null, Anchor.TopLeft, new Vector2(UiKit.Margin, 112), new Vector2(420, 96));
        var name = UiKit.Label(scene, "CarName", nameCard, "", Anchor.Left, new Vector2(24, 0), new Vector2(380, 50), UiKit.Heading, TextAlign.Left, bold: true);
        var live = nameCard.AddBehaviour<LiveLabel>();
        live.label = name;
        // A delegate rather than a fixed string: it takes the counter afresh on each call, so the
        // card follows the chosen car. The counter must hold a valid catalogue number.
        live.text = () => "CAR " + garage.carsButtonCounter + "  " + catalog.Player(garage.carsButtonCounter).Name.ToUpperInvariant();

        var prev = UiKit.Button(scene, "PreviousButton", null, "", Anchor.BottomLeft, new Vector2(UiKit.Margin, 48), new Vector2(76, 76),
            C(garage.Previous), nameof(GarageController_Script.Previous), ButtonStyle.Icon, UiKit.Heading, "icon:prev");
        var next = UiKit.Button(scene, "NextButton", null, "", Anchor.BottomLeft, new Vector2(UiKit.Margin + 92, 48), new Vector2(76, 76),
            C(garage.Next), nameof(GarageController_Script.Next), ButtonStyle.Icon, UiKit.Heading, "icon:next");
        UiKit.Button(scene, "PlayButton", null, "PLAY", Anchor.BottomRight, new Vector2(UiKit.Margin, 48), UiKit.PrimarySize,
            C(garage.StartRace), nameof(GarageController_Script.StartRace), ButtonStyle.Primary, UiKit.Heading, "icon:play");
        UiKit.Hint(scene, "GarageHint", null, "Arrows / Tab move   Enter selects   Esc goes back");
        garage.nextButton = next.Object;
        garage.previousButton = prev.Object;

        SceneCommon.AddAnalytics(scene, SceneNames.CarGarage);
    }

    /// <summary>
    /// Makes a coloured box with a collider of the same footprint. The second size value is depth
    /// along Z, not height; the height is fixed at 1. The box centre is raised by 0.5 so that it
    /// stands on the ground: the gate, 6 by 0.4, reaches from y = 0 to y = 1.
    /// </summary>
    private static SceneObject Block(Scene scene, string name, Vector3 position, Vector2 size, Rgba color)
    {
        var o = scene.Create(name);
        o.Transform.Position = position;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(size.X, 1f, size.Y), color);
        o.Model = new ModelPart(b.Build(name));
        o.AddCollider(Collider.Box(size.X, size.Y));
        return o;
    }
}
