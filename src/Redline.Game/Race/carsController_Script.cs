using System.Globalization;
using System.Numerics;
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The race tracker: six cars' laps and last checkpoints, a progress score per car, the player's live position
/// and lap on the race view, and the live position kept in "PlayerPosition" for the results screen.
/// </summary>
public sealed class carsController_Script : RaceBehaviour
{
    /// <summary>Weight of one lap in the progress score; above every checkpoint number of a track.</summary>
    public const int LapWeight = 1200;

    // The class-wide names of the race progress read and write the current race session.
    public static int player_lapCount { get => LapsOf(0); set => SetLaps(0, value); }
    public static int enemy1_lapCount { get => LapsOf(1); set => SetLaps(1, value); }
    public static int enemy2_lapCount { get => LapsOf(2); set => SetLaps(2, value); }
    public static int enemy3_lapCount { get => LapsOf(3); set => SetLaps(3, value); }
    public static int enemy4_lapCount { get => LapsOf(4); set => SetLaps(4, value); }
    public static int enemy5_lapCount { get => LapsOf(5); set => SetLaps(5, value); }

    public static int player_checkPoint { get => CheckPointOf(0); set => SetCheckPoint(0, value); }
    public static int enemy1_checkPoint { get => CheckPointOf(1); set => SetCheckPoint(1, value); }
    public static int enemy2_checkPoint { get => CheckPointOf(2); set => SetCheckPoint(2, value); }
    public static int enemy3_checkPoint { get => CheckPointOf(3); set => SetCheckPoint(3, value); }
    public static int enemy4_checkPoint { get => CheckPointOf(4); set => SetCheckPoint(4, value); }
    public static int enemy5_checkPoint { get => CheckPointOf(5); set => SetCheckPoint(5, value); }

    private static int LapsOf(int car) => RaceSession.Current.Racers[car].Laps;

    private static void SetLaps(int car, int value) => RaceSession.Current.Racers[car].Laps = value;

    private static int CheckPointOf(int car) => RaceSession.Current.Racers[car].LastCheckPoint;

    private static void SetCheckPoint(int car, int value) => RaceSession.Current.Racers[car].LastCheckPoint = value;

    /// <summary>The selectable player cars, one per car choice in car order; inactive until the start switches one on.</summary>
    public List<SceneObject> playerCarArray = [];

    /// <summary>The five opponents' scores of the current frame, sorted ascending.</summary>
    public List<int> positionArray = [];

    /// <summary>The track's checkpoints in ascending order of their numbers, filled at the start.</summary>
    public List<SceneObject> checkPointsArray = [];

    // The lap weight of each car, in car order.
    private readonly int[] _lapWeights = new int[6];

    public int player_lapCountCheck { get => _lapWeights[0]; set => _lapWeights[0] = value; }
    public int enemy1_lapCountCheck { get => _lapWeights[1]; set => _lapWeights[1] = value; }
    public int enemy2_lapCountCheck { get => _lapWeights[2]; set => _lapWeights[2] = value; }
    public int enemy3_lapCountCheck { get => _lapWeights[3]; set => _lapWeights[3] = value; }
    public int enemy4_lapCountCheck { get => _lapWeights[4]; set => _lapWeights[4] = value; }
    public int enemy5_lapCountCheck { get => _lapWeights[5]; set => _lapWeights[5] = value; }

    /// <summary>The player's progress score of the current frame.</summary>
    public int player_Postion;

    public Label? positionText;
    public Label? lapText;
    public SceneObject? wrongWayText;

    private int _selectedIndex;

    /// <summary>The line along which the cars' distances are measured, with the finish line's place (set by the wiring).</summary>
    public Tracks.TrackPath? racingLine;
    public Vector3 finishLinePosition;

    // The labels are set every frame; these are the texts they show, built once.
    private static readonly string[] PositionTexts = ["1/6", "2/6", "3/6", "4/6", "5/6", "6/6"];
    private static readonly string[] LapTexts = [.. Enumerable.Range(0, 10).Select(n => n.ToString(CultureInfo.InvariantCulture) + "/2")];

    /// <summary>The player car that the start switched on (null before the start or with an empty list).</summary>
    public SceneObject? PlayerCar => _selectedIndex >= 0 && _selectedIndex < playerCarArray.Count ? playerCarArray[_selectedIndex] : null;

    protected override void Start()
    {
        var session = Session;
        session.ResetProgress();
        Array.Clear(_lapWeights);
        player_Postion = 0;

        _selectedIndex = SelectedCarIndex();
        if (PlayerCar is { } car)
        {
            car.SetActive(true);
        }
        session.Player.Car = PlayerCar;
        for (var i = 1; i < session.Racers.Count; i++)
        {
            session.Racers[i].Car = FindWithTag(session.Racers[i].Tag);
        }
        if (racingLine is not null)
        {
            session.UseRacingLine(racingLine, finishLinePosition);
        }

        var found = new List<SceneObject>(FindAllWithTag(Tags.CheckPoints));
        foreach (var cp in found)
        {
            if (!SortingGO_Script.TryNumber(cp.Name, out _))
            {
                Log.Error($"Checkpoint \"{cp.Name}\" is not named by a number; it is ordered last");
            }
        }
        checkPointsArray = SortingGO_Script.SortArray(found);
    }

    // A stored car number outside the list would pick no car at all: race with car 1 instead.
    private int SelectedCarIndex()
    {
        var selected = Settings.GetInt(Keys.SelectedPlayerCar);
        if (selected >= 1 && selected <= playerCarArray.Count)
        {
            return selected - 1;
        }
        Log.Error($"\"{Keys.SelectedPlayerCar}\" holds {selected}, outside 1 … {playerCarArray.Count}; racing with car 1");
        return 0;
    }

    protected override void Update()
    {
        Session.UpdateProgress();
        manageCarLaps();
        displayPositions();
        displayLaps();
    }

    /// <summary>Recomputes the six lap weights from the lap counts.</summary>
    public void manageCarLaps()
    {
        var racers = Session.Racers;
        for (var i = 0; i < _lapWeights.Length; i++)
        {
            _lapWeights[i] = LapWeightOf(racers[i].Laps, _lapWeights[i]);
        }
    }

    // Lap counts 0 … 4 weigh 1200 each; past that the weight stays where it was.
    private static int LapWeightOf(int lapCount, int current) => lapCount is >= 0 and <= 4 ? LapWeight * lapCount : current;

    /// <summary>
    /// The player's place among the six cars on the position label and in "PlayerPosition": finished cars by
    /// finish order ahead of the rest, cars still driving by laps, then distance along the racing line. Level with
    /// another car, the label and the key keep their last values.
    /// </summary>
    public void displayPositions()
    {
        var session = Session;
        var racers = session.Racers;
        // The progress scores stay as they were for whatever reads them.
        player_Postion = _lapWeights[0] + racers[0].LastCheckPoint;
        positionArray.Clear();
        for (var i = 1; i < racers.Count; i++)
        {
            positionArray.Add(_lapWeights[i] + racers[i].LastCheckPoint);
        }
        positionArray.Sort();

        // Once the player is through, the place is the one of the final standings.
        var position = session.Player.Finished && session.PlayerStandingPlace() is > 0 and var standing
            ? standing
            : session.LivePlace(session.Player);
        if (position == 0)
        {
            return;
        }
        if (positionText is not null)
        {
            positionText.Text = position is >= 1 and <= 6 ? PositionTexts[position - 1] : position.ToString(CultureInfo.InvariantCulture) + "/6";
        }
        Settings.SetInt(Keys.PlayerPosition, position);
    }

    /// <summary>Shows the player's lap count over the race's two laps.</summary>
    public void displayLaps()
    {
        if (lapText is not null)
        {
            var laps = Session.Player.Laps;
            lapText.Text = laps is >= 0 and < 10 ? LapTexts[laps] : laps.ToString(CultureInfo.InvariantCulture) + "/" + "2";
        }
    }

    /// <summary>Shows the warning while the player's car faces against the last checkpoint's driving direction.</summary>
    public void wrongWayIndication()
    {
        var index = Session.Player.LastCheckPoint - 1;
        var car = PlayerCar;
        if (index < 0 || index >= checkPointsArray.Count || car is null)
        {
            return;
        }
        var dot = Vector3.Dot(checkPointsArray[index].Transform.Forward, car.Transform.Forward);
        if (dot >= 0)
        {
            wrongWayText?.SetActive(false);
        }
        else
        {
            wrongWayText?.SetActive(true);
            Log.Info("Wrong way");
        }
    }
}
