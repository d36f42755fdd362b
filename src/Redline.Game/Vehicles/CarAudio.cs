using System.Numerics;
using Redline.Game.Race;
using Redline.Platform;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// A car's engine, tyre and thump sounds, following what its <see cref="VehicleController"/> does: the engine
/// climbs through the car's gears, the tyres squeal in a slide, a hard hit thumps. Opponents sound quieter with
/// distance from the player's car. Everything holds while the game is frozen or the pause menu silences the cars.
/// </summary>
public sealed class CarAudio : Behaviour
{
    public VehicleController? controller;

    private bool _soundsPaused;
    private AudioSource? _engine;
    private AudioSource? _tyres;
    private AudioSource? _thump;
    private VehicleController? _player;
    private double _heardHit = double.NegativeInfinity;

    public bool SoundsPaused => _soundsPaused;

    /// <summary>Silence or resume this car's engine and tyre sounds (the pause menu).</summary>
    public void SetSoundsPaused(bool paused)
    {
        _soundsPaused = paused;
        ApplySoundPause();
    }

    /// <summary>Silence or resume every car of the loaded scene.</summary>
    public static void SetAllPaused(GameRuntime runtime, bool paused)
    {
        foreach (var c in RuntimeList<CarAudio>.Of(runtime))
        {
            c.SetSoundsPaused(paused);
        }
    }

    protected override void OnEnabled() => RuntimeList<CarAudio>.Add(Runtime, this);

    protected override void OnDisabled() => RuntimeList<CarAudio>.Remove(Runtime, this);

    protected override void OnDestroyed() => RuntimeList<CarAudio>.Remove(Runtime, this);

    protected override void Start()
    {
        controller ??= Object.GetBehaviour<VehicleController>();
        foreach (var s in Object.AudioSources)
        {
            if (s.Clip == GameSounds.Engine)
            {
                _engine = s;
            }
            else if (s.Clip == GameSounds.Tyres)
            {
                _tyres = s;
            }
            else if (s.Clip == GameSounds.Thump)
            {
                _thump = s;
            }
        }
        _heardHit = controller?.LastHitTime ?? double.NegativeInfinity;
    }

    protected override void Update()
    {
        var car = controller;
        if (car is null)
        {
            return;
        }
        ApplySoundPause();
        if (car.LastHitTime != _heardHit)
        {
            _heardHit = car.LastHitTime;
            Thump(car.LastHitSpeed);
        }
        var speed = MathF.Abs(car.Speed);
        var vmax = MathF.Max(5, car.TopSpeed);
        // What the driver asks for: the engine can be revved on the grid.
        var gas = car.RequestedInput.Throttle;
        if (_engine is not null)
        {
            if (!_engine.IsPlaying)
            {
                _engine.Play();
            }
            // The engine's own speed: it climbs through each gear and drops at every change.
            var rpm = Math.Clamp(car.EngineRpm, 0, 1.05f);
            var r = speed / vmax;
            _engine.Pitch = 0.6f + (0.95f * rpm) + (0.08f * gas);
            _engine.Volume = (0.3f + (0.25f * gas) + (0.15f * r)) * DistanceVolume(car);
        }
        if (_tyres is not null)
        {
            // Tyres squeal on a hard surface, not on the grass.
            var wheelspin = car.Physics.Wheelspin * 4f;
            var squeal = Math.Clamp((MathF.Max(car.Slip, wheelspin) - 1.5f) / 6f, 0, 1) * Math.Clamp(speed / 6f, 0, 1)
                * (4 - car.GrassWheels) / 4f;
            if (squeal > 0.02f)
            {
                if (!_tyres.IsPlaying)
                {
                    _tyres.Play();
                }
                _tyres.Volume = 0.6f * squeal * DistanceVolume(car);
                _tyres.Pitch = 0.9f + (0.2f * squeal);
            }
            else if (_tyres.IsPlaying)
            {
                _tyres.Stop();
            }
        }
    }

    private void Thump(float s)
    {
        if (_thump is null || _soundsPaused || controller is null)
        {
            return;
        }
        _thump.Volume = Math.Clamp(s / 18f, 0.15f, 1f) * DistanceVolume(controller) * 0.9f;
        _thump.Pitch = 0.85f + (0.3f * Math.Clamp(s / 25f, 0, 1));
        _thump.Play();
    }

    private float DistanceVolume(VehicleController car)
    {
        if (car.IsPlayer)
        {
            return 1f;
        }
        if (_player is null || !_player.IsActiveAndEnabled)
        {
            _player = VehicleController.PlayerOf(Runtime);
        }
        if (_player is null)
        {
            return 0.5f;
        }
        var d = Vector3.Distance(_player.Transform.Position, Transform.Position);
        return 0.55f / (1 + (d / 12f));
    }

    private void ApplySoundPause()
    {
        // A frozen game (the pause menu, the end of a race) is silent too.
        var paused = _soundsPaused || Clock.TimeScale == 0;
        if (_engine is not null)
        {
            _engine.Paused = paused;
        }
        if (_tyres is not null)
        {
            _tyres.Paused = paused;
        }
    }
}
