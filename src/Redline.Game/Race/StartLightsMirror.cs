using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>Repeats the gantry's three start lights on the race view, where the player sees them whatever the camera.</summary>
public sealed class StartLightsMirror : RaceBehaviour
{
    public List<SceneObject?> lights = [];
    public List<Panel> lamps = [];
    public List<Rgba> litColors = [];
    public Rgba darkColor = new(40, 40, 48, 220);

    /// <summary>The row of lamps, hidden once the countdown label has gone blank.</summary>
    public SceneObject? row;

    protected override void Update()
    {
        for (var i = 0; i < lamps.Count; i++)
        {
            var lit = i < lights.Count && lights[i] is { ActiveSelf: true };
            lamps[i].Color = lit && i < litColors.Count ? litColors[i] : darkColor;
        }
        if (row is not null && Session is { Started: true, Time: >= 1 })
        {
            row.SetActive(false);
        }
    }
}
