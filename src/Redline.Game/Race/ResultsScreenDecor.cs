using Redline.Game.Vehicles;
using Redline.Platform.Audio;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>
/// The results screen's dressing: each row's car name, the player's row picked out, and confetti with a cheer
/// for a podium finish. The screen runs with time frozen, so the confetti moves on unscaled time.
/// </summary>
public sealed class ResultsScreenDecor : Behaviour
{
    public List<Panel> rowPlates = [];
    public List<Label> nameLabels = [];
    public Rgba rowColor = new(255, 255, 255, 14);
    public Rgba playerRowColor = new(230, 57, 70, 150);
    public ParticleEmitter? confetti;
    public AudioSource? cheerSound;

    /// <summary>Seconds of confetti after the first burst.</summary>
    public float confettiSeconds = 2.5f;

    private CarCatalog? _cars;
    private bool _celebrated;
    private float _confettiLeft;

    /// <summary>The player's place 0 … 5 in the standings, or -1.</summary>
    public int PlayerPlace { get; private set; } = -1;

    protected override void Start()
    {
        _cars = CarCatalog.Shared(Log);
        PlayerPlace = -1;
        for (var i = 0; i < Timer_Script.timePositionArray.Count; i++)
        {
            if (Timer_Script.TagAt(i) == Timer_Script.RacerTags[0])
            {
                PlayerPlace = i;
                break;
            }
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < rowPlates.Count; i++)
        {
            rowPlates[i].Color = i == PlayerPlace ? playerRowColor : rowColor;
        }
        for (var i = 0; i < nameLabels.Count; i++)
        {
            nameLabels[i].Text = i < Timer_Script.timePositionArray.Count ? NameOf(Timer_Script.TagAt(i)) : "";
        }
        if (!_celebrated && PlayerPlace is >= 0 and < 3)
        {
            _celebrated = true;
            _confettiLeft = confettiSeconds;
            confetti?.Burst(140);
            cheerSound?.Play();
        }
        if (confetti is not null)
        {
            var dt = Clock.UnscaledDeltaTime;
            _confettiLeft -= dt;
            confetti.Emitting = _celebrated && _confettiLeft > 0;
        }
    }

    private string NameOf(string racerTag)
    {
        var car = Array.IndexOf(Timer_Script.RacerTags, racerTag);
        if (_cars is null || car < 0)
        {
            return "";
        }
        return car == 0
            ? _cars.Player(Settings.GetInt(State.Keys.SelectedPlayerCar)).Name
            : _cars.Opponent(car).Name;
    }
}
