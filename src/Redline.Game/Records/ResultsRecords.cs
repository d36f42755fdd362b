using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Records;

/// <summary>
/// The records on the results screen: a line under the title that marks a new record or a new best lap, and the
/// "Watch replay" button (shown when the last race's replay is there to watch).
/// </summary>
public sealed class ResultsRecords : Behaviour
{
    public const string BannerName = "RecordBanner";
    public const string WatchReplayButtonName = "WatchReplayButton";

    public Label? banner;
    public Button? watchReplay;

    private Replay? _replay;

    public static ResultsRecords Attach(Scene scene, SceneObject controller, float buttonsAboveBottom)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(controller);
        var r = controller.AddBehaviour<ResultsRecords>();
        r.banner = UiKit.Label(scene, BannerName, null, "", Anchor.Top, new Vector2(0, 96), new Vector2(900, 36),
            UiKit.Body, TextAlign.Center, UiKit.Gold, bold: true);
        r.banner.Shadow = true;
        r.watchReplay = UiKit.Button(scene, WatchReplayButtonName, null, "Watch replay", Anchor.Bottom, new Vector2(300, buttonsAboveBottom),
            new Vector2(270, 66), r.WatchReplay, nameof(WatchReplay), ButtonStyle.Secondary, UiKit.Body, "icon:play");
        return r;
    }

    protected override void Start()
    {
        var book = RecordBook.Of(Runtime);
        if (banner is not null)
        {
            banner.Text = BannerText(book.LastNews);
        }
        _replay = book.LoadLastReplay();
        watchReplay?.Object.SetActive(_replay is not null);
    }

    /// <summary>"NEW RECORD!  01:25:10 BEATEN", "PERSONAL BEST" (the course's first time), "NEW BEST LAP 00:40:12", "2ND BEST TIME ON THIS TRACK", or nothing.</summary>
    public static string BannerText(RecordNews? news)
    {
        if (news is null)
        {
            return "";
        }
        var parts = new List<string>();
        if (news.NewRecord)
        {
            parts.Add(news.PreviousRecord is { } old
                ? RecordsText.NewRecord + "  " + Timer_Script.setTimeFormatforDisplay(old) + " BEATEN"
                : RecordsText.PersonalBest);
        }
        else if (news.Place > 0)
        {
            parts.Add(ChallengeRecords.PlaceText(news.Place) + " BEST TIME ON THIS TRACK");
        }
        if (news.NewBestLap && news.BestLap is { } lap)
        {
            parts.Add("NEW BEST LAP " + Timer_Script.setTimeFormatforDisplay(lap));
        }
        return string.Join("   \u2022   ", parts);
    }

    public void WatchReplay() => ReplayViewer.Watch(Runtime, SceneNames.GameOver, _replay);
}
