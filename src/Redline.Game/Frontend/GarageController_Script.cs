using System.Numerics;
using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>
/// The garage: a car chooser where a change of car is a small physical exchange. The incoming car rolling against
/// target 1 makes the screen ready; the outgoing car reaching target 2 completes the change and stores the choice.
/// </summary>
public sealed class GarageController_Script : Behaviour
{
    /// <summary>Where an outgoing car is returned to, in its parent's coordinates.</summary>
    public static readonly Vector3 ParkingPosition = new(-29.47121f, -11.43495f, -79.96838f);

    /// <summary>Class-wide: a change may start. Kept across visits.</summary>
    public static bool isNotDisableFunction
    {
        get => Ready.Value;
        set => Ready.Value = value;
    }

    private static readonly RunLocal<bool> Ready = new();

    public int carsButtonCounter = 1;
    public List<SceneObject> grageCarsArray = [];

    /// <summary>Entry 0 is the gate.</summary>
    public List<SceneObject> targetArray = [];
    public bool isNext;
    public SceneObject? nextButton;
    public SceneObject? previousButton;

    protected override void Start()
    {
        var n = 1;
        if (Settings.HasKey(Keys.SelectedPlayerCar))
        {
            n = Settings.GetInt(Keys.SelectedPlayerCar);
            if (n < 1 || n > grageCarsArray.Count)
            {
                Log.Error($"Stored car {n} is not one of the garage's cars; showing car 1");
                n = 1;
            }
        }
        carsButtonCounter = n;
        Car(n)?.Show();
        isNotDisableFunction = false;
    }

    private SceneObject? Car(int number) => number >= 1 && number <= grageCarsArray.Count ? grageCarsArray[number - 1] : null;

    private static void SetUsable(SceneObject? button, bool usable)
    {
        if (button?.Widget is Button b)
        {
            b.Interactable = usable;
        }
    }

    private SceneObject? Gate => targetArray.Count > 0 ? targetArray[0] : null;

    protected override void Update()
    {
        if (Runtime.Controls.WentDown(InputAction.Back))
        {
            Back();
        }
        nextButton?.Show();
        previousButton?.SetActive(carsButtonCounter >= 2);
        // While a car is still rolling in (or at the end of the row) a press does nothing: the arrow says so.
        SetUsable(nextButton, isNotDisableFunction && carsButtonCounter is >= 1 and <= 5);
        SetUsable(previousButton, isNotDisableFunction && carsButtonCounter is >= 2 and <= 6);
        if (GarageTarget2Controller_Script1.setTriggerOFF)
        {
            if (Gate?.Collider is { } gate)
            {
                gate.IsTrigger = false;
            }
            // A flag left from an earlier visit can name a car past either end: then there is nothing to park.
            var outgoing = Car(isNext ? carsButtonCounter - 1 : carsButtonCounter + 1);
            if (outgoing is not null)
            {
                Park(outgoing);
            }
            Settings.SetInt(Keys.SelectedPlayerCar, carsButtonCounter);
        }
    }

    private static void Park(SceneObject car)
    {
        if (car.Body is { } body)
        {
            var world = car.Parent is { } p ? p.Transform.TransformPoint(ParkingPosition) : ParkingPosition;
            body.Teleport(world, car.Transform.Yaw);
        }
        else
        {
            car.Transform.LocalPosition = ParkingPosition;
        }
        car.Hide();
    }

    public void Next()
    {
        if (isNotDisableFunction && carsButtonCounter is >= 1 and <= 5)
        {
            BeginChange(carsButtonCounter + 1, true);
        }
    }

    public void Previous()
    {
        if (isNotDisableFunction && carsButtonCounter is >= 2 and <= 6)
        {
            BeginChange(carsButtonCounter - 1, false);
        }
    }

    private void BeginChange(int incoming, bool forward)
    {
        var outgoing = Car(carsButtonCounter);
        GarageTarget2Controller_Script1.setTriggerOFF = false;
        if (Gate?.Collider is { } gate)
        {
            gate.IsTrigger = true;
        }
        Car(incoming)?.Show();
        isNext = forward;
        isNotDisableFunction = false;
        carsButtonCounter = incoming;
        outgoing?.GetBehaviour<GarageCarMotor>()?.Leave();
    }

    public void StartRace()
    {
        Settings.SetInt(Keys.SelectedPlayerCar, carsButtonCounter);
        Scenes.Load(SceneNames.Level);
    }

    public void Back() => Scenes.Load(SceneNames.MainMenu);
}
