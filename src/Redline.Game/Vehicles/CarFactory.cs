using System.Numerics;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Platform;
using Redline.Platform.Physics;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// Puts cars into a scene. Each car is one scene object with its model, four wheel children, a dynamic body
/// with exactly one box collider (1.9 × 4.2 m, so a trigger sees one fixture per car), a
/// <see cref="VehicleController"/>, its looks and sounds, and an <see cref="AiDriver"/> for opponents and for an
/// autopiloted player car, which is the car's <see cref="VehicleController.Driver"/>. Engine and tyre sounds loop on
/// the car (<see cref="CarAudio"/>); pause them with <see cref="CarAudio.SetSoundsPaused"/> or
/// <see cref="VehicleController.SetAllSoundsPaused"/>.
/// </summary>
public static class CarFactory
{
    public const float BodyWidth = 1.9f;
    public const float BodyLength = 4.2f;

    /// <summary>Skill the autopilot drives the player's car with (it also gets a touch more speed).</summary>
    public const float AutopilotSkill = 1f;
    public const float AutopilotSpeedFactor = 1.03f;

    /// <summary>
    /// Player car <paramref name="number"/> (1 … 6), tagged "PlayerCar". Its driver is the player's controls, or the
    /// AI driver when <paramref name="autopilot"/> is set (switch later with <see cref="VehicleController.Autopilot"/>).
    /// The roof shows flag <paramref name="flag"/> (0 … 6). The object is created active: switch it off when the
    /// race tracker switches on the chosen car.
    /// </summary>
    public static SceneObject CreatePlayerCar(Scene scene, CarSpec carSpec, int number, Vector3 position, float yaw,
        TrackPath racingLine, TrackPath centre, bool autopilot, int flag = 0, string tag = Tags.PlayerCar)
    {
        var car = Create(scene, carSpec, "PlayerCar" + number, tag, position, yaw, flag, seed: 100 + number);
        var vc = car.GetBehaviour<VehicleController>()!;
        vc.IsPlayer = true;
        var ai = new AiDriver
        {
            racingLine = racingLine,
            centreLine = centre,
            Skill = AutopilotSkill,
            Seed = 100 + number,
            Enabled = autopilot,
        };
        car.AttachBehaviour(ai);
        car.AttachBehaviour(new CarReset { racingLine = racingLine, centreLine = centre });
        vc.Autopilot = autopilot;
        return car;
    }

    /// <summary>
    /// Opponent <paramref name="opponentNumber"/> (1 … 5), tagged "enemyCar1" … "enemyCar5", driven by the AI at
    /// <paramref name="skill"/> (see <see cref="AiDriver.SkillForLevel"/>); <paramref name="seed"/> varies its quirks.
    /// </summary>
    public static SceneObject CreateOpponent(Scene scene, CarSpec carSpec, int opponentNumber, Vector3 position, float yaw,
        TrackPath racingLine, TrackPath centre, float skill, int seed = 1, string? tag = null)
    {
        var n = Math.Clamp(opponentNumber, 1, 5);
        var car = Create(scene, carSpec, "EnemyCar" + n, tag ?? Tags.EnemyCar(n), position, yaw, flag: n, seed: (seed * 31) + n);
        var ai = new AiDriver
        {
            racingLine = racingLine,
            centreLine = centre,
            Skill = Math.Clamp(skill, 0, 1),
            Seed = (seed * 31) + n,
        };
        car.AttachBehaviour(ai);
        car.AttachBehaviour(new CarReset { racingLine = racingLine, centreLine = centre });
        car.GetBehaviour<VehicleController>()!.Driver = ai;
        return car;
    }

    /// <summary>Tag of a ghost car: no race script counts it.</summary>
    public const string GhostTag = "Ghost";

    /// <summary>How much of a ghost car shows.</summary>
    public const byte GhostAlpha = 105;

    /// <summary>A translucent ghost is drawn after everything solid (the ground too), so what lies behind it shows through.</summary>
    public const int GhostDrawOrder = 1000;

    /// <summary>
    /// A ghost of player car <paramref name="number"/>: the same car and physics, translucent and silent, meeting
    /// only the walls (cars pass through it, triggers don't see it). Its controller is no player's and has no driver
    /// until one is given.
    /// </summary>
    public static SceneObject CreateGhost(Scene scene, CarSpec carSpec, int number, Vector3 position, float yaw, int flag = 0)
    {
        var car = Create(scene, carSpec, "GhostCar" + number, GhostTag, position, yaw, flag, seed: 200 + number, ghost: true);
        Ghostly(car, new Rgba(215, 240, 255, GhostAlpha));
        return car;
    }

    // Every model of the car (body, lamps, wheels) translucent, drawn last and throwing no shadow.
    private static void Ghostly(SceneObject o, Rgba tint)
    {
        if (o.Model is { } m)
        {
            m.Tint = tint;
            m.DrawOrder = GhostDrawOrder;
            m.CastsShadow = false;
        }
        foreach (var child in o.Transform.Children)
        {
            Ghostly(child.Owner, tint);
        }
    }

    private static SceneObject Create(Scene scene, CarSpec carSpec, string name, string tag, Vector3 position, float yaw, int flag, int seed,
        bool ghost = false)
    {
        var car = scene.Create(name, tag);
        car.Transform.Position = position;
        car.Transform.Yaw = yaw;
        // The body is a child, so it can lean on its springs while the car's own object follows the physics.
        var body = scene.Create("Body", "Untagged", car);
        var model = CarModels.Build(carSpec);
        model.MainTexture = "flag:" + Math.Clamp(flag, 0, 6);
        var (headLamps, tailLamps) = CarModels.Lamps(carSpec);
        model.Pieces.Add(new ModelPiece(headLamps, Matrix4x4.Identity, Emissive: true));
        body.Model = model;
        var tail = scene.Create("TailLights", "Untagged", body);
        tail.Model = new ModelPart { Tint = CarLooks.TailDim };
        tail.Model.Pieces.Add(new ModelPiece(tailLamps, Matrix4x4.Identity, Emissive: true));
        var beam = scene.Create("Headlights", "Untagged", body);
        beam.Transform.LocalPosition = CarModels.HeadlightPlace(carSpec);
        beam.Light = new Light { Kind = LightKind.Spot, Color = new Rgba(255, 240, 205), Intensity = 1.1f, Range = 26f };
        // Lit only at night (the car's looks switch it on when the track's sun says so).
        beam.SetActive(false);

        var collider = car.AddCollider(new Collider(ColliderShape.Box) { Size = new Vector2(BodyWidth, BodyLength), FixedOnly = ghost });
        collider.Friction = 0.15f;
        collider.Restitution = 0.15f;
        car.AddBody(new RigidBody
        {
            Kind = BodyKind.Dynamic,
            Mass = Math.Clamp(carSpec.MassKg, 300, 5000),
            IsBullet = true,
            AngularDamping = 0f,
        });

        if (!ghost)
        {
            car.AddAudioSource(GameSounds.Engine, loop: true, playOnCreation: false, volume: 0);
            car.AddAudioSource(GameSounds.Tyres, loop: true, playOnCreation: false, volume: 0);
            car.AddAudioSource(GameSounds.Thump, loop: false, playOnCreation: false, volume: 0.6f);
        }

        var vc = new VehicleController { CarSpec = carSpec };
        car.AttachBehaviour(vc);
        car.AttachBehaviour(new CarAudio { controller = vc });

        var wheelMesh = CarModels.Wheel(carSpec);
        var places = CarModels.WheelPlaces(carSpec);
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheels = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var w = scene.Create(names[i], "Untagged", car);
            w.Transform.LocalPosition = places[i];
            w.Model = new ModelPart(wheelMesh);
            wheels[i] = w;
        }

        var rear = -BodyLength / 2;
        var exhaust = Emitter(scene, car, "Exhaust", new Vector3(0.45f, 0.3f, rear), seed, e =>
        {
            e.Rate = 6; e.Lifetime = 0.6f; e.Speed = 1.2f; e.Spread = 0.25f; e.StartSize = 0.12f; e.EndSize = 0.5f;
            e.StartColor = new Rgba(150, 150, 155, 110); e.EndColor = new Rgba(190, 190, 195, 0); e.Direction = new Vector3(0, 0.2f, -1);
            e.MaxParticles = 40;
        });
        var dust = Emitter(scene, car, "TyreSmoke", new Vector3(0, 0.15f, rear + 0.7f), seed + 1, e =>
        {
            e.Emitting = false; e.Lifetime = 1.2f; e.Speed = 1.5f; e.Spread = 0.8f; e.StartSize = 0.4f; e.EndSize = 1.8f;
            e.StartColor = new Rgba(215, 210, 200, 130); e.EndColor = new Rgba(230, 225, 215, 0); e.Direction = new Vector3(0, 0.5f, -1);
            e.MaxParticles = 80;
        });
        var sparks = Emitter(scene, car, "Sparks", new Vector3(0, 0.5f, 0), seed + 2, e =>
        {
            e.Emitting = false; e.Lifetime = 0.45f; e.Speed = 6f; e.Spread = 1f; e.StartSize = 0.09f; e.EndSize = 0.02f;
            e.StartColor = new Rgba(255, 220, 120, 255); e.EndColor = new Rgba(255, 120, 30, 0); e.Direction = Axes.Up;
            e.Gravity = new Vector3(0, -9.8f, 0); e.MaxParticles = 60;
        });

        car.AttachBehaviour(new CarLooks
        {
            controller = vc,
            body = body,
            tailLights = tail.Model,
            headlights = beam,
            wheels = wheels,
            steered = [true, true, false, false],
            wheelRadius = CarModels.WheelRadius(carSpec),
            exhaust = exhaust,
            dust = dust,
            sparks = sparks,
        });
        return car;
    }

    private static ParticleEmitter Emitter(Scene scene, SceneObject car, string name, Vector3 local, int seed, Action<ParticleEmitter> setup)
    {
        var o = scene.Create(name, "Untagged", car);
        o.Transform.LocalPosition = local;
        var e = new ParticleEmitter(seed) { SortingLayer = "Effects" };
        setup(e);
        o.AddParticles(e);
        return e;
    }
}
