/*
 * Polls the stored flag number and puts the matching texture on a quad. Start launches
 * RefreshLoop, which calls RefreshFlag and waits, over and over, so a choice stored elsewhere
 * shows up without any notification.
 */
using System.Collections;
using Redline.Game.State;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>A flag display: shows the stored flag on its quad, refreshing itself from the store a few times a second.</summary>
public sealed class FlagPicker : Behaviour
{
    public SceneObject? QuadMes;

    /// <summary>
    /// Texture names, in the order of the stored flag numbers 0 to 6.
    /// </summary>
    public string Argintina = "flag:0";
    public string Brazil = "flag:1";
    public string egypt = "flag:2";
    public string france = "flag:3";
    public string India = "flag:4";
    public string indonasia = "flag:5";
    public string maxico = "flag:6";

    /// <summary>Refreshes per second.</summary>
    public float fixedFramerate = 20;

    protected override void Start() => StartRoutine(nameof(RefreshLoop));

    private IEnumerator RefreshLoop()
    {
        // Read once, so a later change to fixedFramerate has no effect on a running loop.
        var rate = fixedFramerate;
        // Zero, negative or non-finite rates would give no usable wait below; 20 gives 0.05
        // seconds.
        if (!float.IsFinite(rate) || rate <= 0)
        {
            Log.Error($"Flag display refresh rate {rate} is unusable; using 20 a second");
            rate = 20;
        }
        while (true)
        {
            RefreshFlag();
            yield return new WaitSeconds(1f / rate);
        }
    }

    public void RefreshFlag()
    {
        var texture = Settings.GetInt(Keys.Flag) switch
        {
            0 => Argintina,
            1 => Brazil,
            2 => egypt,
            3 => france,
            4 => India,
            5 => indonasia,
            6 => maxico,
            _ => null,
        };
        // An unknown number leaves the current picture in place.
        if (texture is not null && QuadMes?.Model is { } model)
        {
            model.MainTexture = texture;
        }
    }
}
