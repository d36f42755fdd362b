using System.Numerics;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Input;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// The overhead map: an orthographic camera high above its target draws the track into the "minimap" texture,
/// and a blip on the map image marks every car (the player's larger and gold). At the height that fits the whole
/// track it shows the track centred; zoomed in (mouse wheel over the map) it follows the target. The height is
/// kept under the float key "MinimapCameraHeight".
/// </summary>
public sealed class OverheadMap : Behaviour
{
    public const string Texture = "minimap";

    // One slot per player car number 1 … 6.
    public SceneObject? car1;
    public SceneObject? car2;
    public SceneObject? car3;
    public SceneObject? car4;
    public SceneObject? car5;
    public SceneObject? car6;

    /// <summary>The car the map follows (set in the scene; the chosen car replaces it when the map is created).</summary>
    public SceneObject? target;

    /// <summary>The image that shows the map, and the blips over it (one per racing car).</summary>
    public Image? mapImage;
    public List<(SceneObject Car, Image Blip)> blips = [];

    /// <summary>The track's extent on the ground (x, z).</summary>
    public Vector2 trackMin = new(-100, -100);
    public Vector2 trackMax = new(100, 100);

    private float _height;

    public float Height => _height;

    /// <summary>The height at which the whole track fits on the map.</summary>
    public float FitHeight
    {
        get
        {
            var size = trackMax - trackMin;
            return MathF.Max(40f, MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)) * 1.1f);
        }
    }

    public float MinHeight => MathF.Min(60f, FitHeight);

    protected override void OnCreated()
    {
        var slot = CarSlots.Pick(Settings.GetInt(Keys.SelectedPlayerCar), car1, car2, car3, car4, car5, car6);
        if (slot is not null)
        {
            target = slot;
        }
    }

    protected override void Start()
    {
        var fit = FitHeight;
        _height = fit;
        if (Settings.HasKey(Keys.MinimapCameraHeight))
        {
            var stored = Settings.GetFloat(Keys.MinimapCameraHeight);
            if (float.IsFinite(stored) && stored >= MinHeight && stored <= fit * 1.5f)
            {
                _height = stored;
            }
            else
            {
                Log.Info($"Map height {stored} is out of range; the map shows the whole track");
            }
        }
        var cam = Object.Camera ?? Object.AddCamera(new Camera());
        cam.Orthographic = true;
        cam.TargetTexture ??= Texture;
        cam.Sky = false;
        cam.ClearColor = new Rgba(40, 70, 40, 255);
        cam.Depth = -10;
        Place();
    }

    protected override void Update()
    {
        var wheel = Input.WheelDelta;
        if (wheel == 0 || !float.IsFinite(wheel) || mapImage is null || !mapImage.Object.ActiveInHierarchy)
        {
            return;
        }
        var p = Runtime.Ui.ToReference(Input.PointerPosition);
        if (!Frontend.UiKit.ScreenRect(Runtime, mapImage).Contains(p))
        {
            return;
        }
        // Wheel up zooms in.
        var h = Math.Clamp(_height * MathF.Pow(0.88f, Math.Clamp(wheel, -5, 5)), MinHeight, FitHeight * 1.5f);
        if (h != _height)
        {
            _height = h;
            Settings.SetFloat(Keys.MinimapCameraHeight, h);
        }
    }

    /// <summary>Where the map is centred on the ground (x, z).</summary>
    public Vector2 Centre
    {
        get
        {
            var mid = (trackMin + trackMax) / 2;
            if (target is null)
            {
                return mid;
            }
            var fit = FitHeight;
            var follow = Math.Clamp((fit - _height) / (fit * 0.5f), 0, 1);
            var tp = target.Transform.Position;
            return Vector2.Lerp(mid, new Vector2(tp.X, tp.Z), follow);
        }
    }

    /// <summary>A ground point (x, z) on the map image, 0 … 1 from the top left.</summary>
    public Vector2 ToMap(Vector2 ground)
    {
        var c = Centre;
        var h = MathF.Max(1, _height);
        // Seen from above with +z at the top of the map, +x lies to the left.
        return new Vector2(0.5f - ((ground.X - c.X) / h), 0.5f - ((ground.Y - c.Y) / h));
    }

    protected override void LateUpdate()
    {
        Place();
        if (mapImage is null)
        {
            return;
        }
        var size = mapImage.Size;
        foreach (var (car, blip) in blips)
        {
            var show = car.ActiveInHierarchy && !car.IsDestroyed;
            var p = car.Transform.Position;
            var m = ToMap(new Vector2(p.X, p.Z));
            show &= m.X is >= 0 and <= 1 && m.Y is >= 0 and <= 1;
            blip.Object.SetActive(show);
            if (!show)
            {
                continue;
            }
            blip.Position = new Vector2(m.X * size.X, m.Y * size.Y) - (blip.Size / 2);
            blip.Rotation = -car.Transform.Yaw * 180f / MathF.PI;
        }
    }

    private void Place()
    {
        var c = Centre;
        var cam = Object.Camera;
        if (cam is not null)
        {
            cam.FovY = _height;
            cam.Near = 1f;
            cam.Far = _height + 200f;
        }
        Transform.Position = new Vector3(c.X, _height + 60f, c.Y);
        Transform.Rotation = Transform.LookRotation(-Axes.Up, Vector3.UnitZ);
    }
}
