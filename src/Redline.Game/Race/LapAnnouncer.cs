using Redline.Platform.Audio;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>Flashes "FINAL LAP" on the race view for a moment when the player starts the last lap.</summary>
public sealed class LapAnnouncer : RaceBehaviour
{
    /// <summary>The crossing that starts the last lap.</summary>
    public const int FinalLapCrossing = FinishLineController_Script.FinishingCrossing - 1;

    public SceneObject? banner;
    public AudioSource? sound;
    public float showSeconds = 2.5f;

    private bool _announced;
    private float _left;

    protected override void Start()
    {
        banner?.SetActive(false);
        _announced = false;
    }

    protected override void Update()
    {
        if (!_announced && Session.Player.Laps == FinalLapCrossing)
        {
            _announced = true;
            _left = showSeconds;
            banner?.SetActive(true);
            sound?.Play();
        }
        if (_left > 0)
        {
            _left -= Clock.DeltaTime;
            if (_left <= 0)
            {
                banner?.SetActive(false);
            }
        }
    }
}
