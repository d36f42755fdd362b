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
public sealed class carsController_Script : Behaviour
{
    /// <summary>Weight of one lap in the progress score; above every checkpoint number of a track.</summary>
    public const int LapWeight = 1200;

    // Race progress shared with the finish line and the race clock; it outlives the scene.
    public static int player_lapCount;
    public static int enemy1_lapCount;
    public static int enemy2_lapCount;
    public static int enemy3_lapCount;
    public static int enemy4_lapCount;
    public static int enemy5_lapCount;

    public static int player_checkPoint;
    public static int enemy1_checkPoint;
    public static int enemy2_checkPoint;
    public static int enemy3_checkPoint;
    public static int enemy4_checkPoint;
    public static int enemy5_checkPoint;

    /// <summary>The selectable player cars, one per car choice in car order; inactive until the start switches one on.</summary>
    public List<SceneObject> playerCarArray = [];

    /// <summary>The five opponents' scores of the current frame, sorted ascending.</summary>
    public List<int> positionArray = [];

    /// <summary>The track's checkpoints in ascending order of their numbers, filled at the start.</summary>
    public List<SceneObject> checkPointsArray = [];

    public int player_lapCountCheck;
    public int enemy1_lapCountCheck;
    public int enemy2_lapCountCheck;
    public int enemy3_lapCountCheck;
    public int enemy4_lapCountCheck;
    public int enemy5_lapCountCheck;

    /// <summary>The player's progress score of the current frame.</summary>
    public int player_Postion;

    public Label? positionText;
    public Label? lapText;
    public SceneObject? wrongWayText;

    private int _selectedIndex;

    // The labels are set every frame; these are the texts they show, built once.
    private static readonly string[] PositionTexts = ["1/6", "2/6", "3/6", "4/6", "5/6", "6/6"];
    private static readonly string[] LapTexts = [.. Enumerable.Range(0, 10).Select(n => n.ToString(CultureInfo.InvariantCulture) + "/2")];

    /// <summary>The player car that the start switched on (null before the start or with an empty list).</summary>
    public SceneObject? PlayerCar => _selectedIndex >= 0 && _selectedIndex < playerCarArray.Count ? playerCarArray[_selectedIndex] : null;

    protected override void Start()
    {
        player_lapCount = enemy1_lapCount = enemy2_lapCount = enemy3_lapCount = enemy4_lapCount = enemy5_lapCount = 0;
        player_lapCountCheck = enemy1_lapCountCheck = enemy2_lapCountCheck = enemy3_lapCountCheck = enemy4_lapCountCheck = enemy5_lapCountCheck = 0;
        player_checkPoint = enemy1_checkPoint = enemy2_checkPoint = enemy3_checkPoint = enemy4_checkPoint = enemy5_checkPoint = 0;
        player_Postion = 0;

        _selectedIndex = SelectedCarIndex();
        if (PlayerCar is { } car)
        {
            car.SetActive(true);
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
        manageCarLaps();
        displayPositions();
        displayLaps();
    }

    /// <summary>Recomputes the six lap weights from the lap counts.</summary>
    public void manageCarLaps()
    {
        player_lapCountCheck = LapWeightOf(player_lapCount, player_lapCountCheck);
        enemy1_lapCountCheck = LapWeightOf(enemy1_lapCount, enemy1_lapCountCheck);
        enemy2_lapCountCheck = LapWeightOf(enemy2_lapCount, enemy2_lapCountCheck);
        enemy3_lapCountCheck = LapWeightOf(enemy3_lapCount, enemy3_lapCountCheck);
        enemy4_lapCountCheck = LapWeightOf(enemy4_lapCount, enemy4_lapCountCheck);
        enemy5_lapCountCheck = LapWeightOf(enemy5_lapCount, enemy5_lapCountCheck);
    }

    // Lap counts 0 … 4 weigh 1200 each; past that the weight stays where it was.
    private static int LapWeightOf(int lapCount, int current) => lapCount is >= 0 and <= 4 ? LapWeight * lapCount : current;

    /// <summary>Ranks the player against the five opponents; sets the position label and "PlayerPosition".</summary>
    public void displayPositions()
    {
        player_Postion = player_lapCountCheck + player_checkPoint;
        positionArray.Clear();
        positionArray.Add(enemy1_lapCountCheck + enemy1_checkPoint);
        positionArray.Add(enemy2_lapCountCheck + enemy2_checkPoint);
        positionArray.Add(enemy3_lapCountCheck + enemy3_checkPoint);
        positionArray.Add(enemy4_lapCountCheck + enemy4_checkPoint);
        positionArray.Add(enemy5_lapCountCheck + enemy5_checkPoint);
        positionArray.Sort();

        var p = player_Postion;
        // Level with any opponent: no row applies, so the label and the key keep their last values.
        if (positionArray.Contains(p))
        {
            return;
        }
        var position = 1;
        foreach (var o in positionArray)
        {
            if (o > p)
            {
                position++;
            }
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
            lapText.Text = player_lapCount is >= 0 and < 10 ? LapTexts[player_lapCount] : player_lapCount.ToString(CultureInfo.InvariantCulture) + "/" + "2";
        }
    }

    /// <summary>Shows the warning while the player's car faces against the last checkpoint's driving direction.</summary>
    public void wrongWayIndication()
    {
        var index = player_checkPoint - 1;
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
