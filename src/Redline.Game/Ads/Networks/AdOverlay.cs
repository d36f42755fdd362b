/*
 * Shows adverts and drives their timing. Each Update advances the clock, runs due timers, moves
 * the current card on, hides an expired notice and then delivers posted callbacks; with delivery
 * last, whatever a timer or card posts reaches the game in the same frame. Banners live side by
 * side under string keys, while the single _card slot lets only one full-window card exist at a
 * time. A card leaves through EndCard, which reports a result, or through Dismiss, which doesn't;
 * both end in RemoveCard.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Platform.Audio;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Ads.Networks;

/// <summary>
/// What the in-process networks show, on an object kept across scene loads and drawn above every screen:
/// banner strips, full-window interstitial and video cards, short notices. It also is the networks' clock
/// (unscaled time, so a paused race doesn't stall an advert) and the one place their callbacks reach the
/// game: posted from anywhere, delivered here on the main thread during a frame.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int OverlayLayer = 1000;
    public const float CloseWait = 2f;
    public const float VideoLength = 5f;
    public const float NoticeLength = 2f;

    private readonly ConcurrentQueue<Action> _posted = new();
    /// <summary>
    /// Pending steps in no particular order of due time, guarded by _timerGate. Seq numbers the
    /// After calls so that steps due at the same moment keep their order.
    /// </summary>
    private readonly List<(double Due, long Seq, Action Call)> _timers = [];
    private readonly object _timerGate = new();

    // The steps due this frame, gathered into the same list every frame (main thread only).
    private readonly List<(double Due, long Seq, Action Call)> _dueTimers = [];
    /// <summary>
    /// Keys are chosen by the networks, which share this table; the display network, for instance,
    /// prefixes its names with "display:".
    /// </summary>
    private readonly Dictionary<string, SceneObject> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Just the sources this overlay paused itself, so that RestoreMusic leaves alone music that
    /// was already paused.
    /// </summary>
    private readonly List<AudioSource> _silenced = [];
    private long _seq;
    private double _time;
    private AdCard? _card;
    private SceneObject? _notice;
    /// <summary>
    /// A moment on the _time clock, not a duration.
    /// </summary>
    private double _noticeUntil;
    private AudioSource? _click;

    /// <summary>Seconds of unscaled time the overlay has run.</summary>
    public double Time => _time;

    public bool IsShowingFullWindow => _card is not null;

    public bool HasBanner(string key) => _banners.ContainsKey(key);

    public IEnumerable<string> BannerKeys => _banners.Keys;

    /// <summary>The notice on screen, or null.</summary>
    public string? NoticeText => _notice is { ActiveSelf: true } n ? n.FindChild("adNoticeText")?.Widget is Label l ? l.Text : null : null;

    /// <summary>
    /// Call once before showing anything. The panel is invisible itself and carries the layer for
    /// what is created beneath this object.
    /// </summary>
    internal void Setup()
    {
        Object.AddWidget(new Panel { Anchor = Anchor.Stretch, Color = Rgba.Transparent, Layer = OverlayLayer });
        _click = Object.AddAudioSource(GameSounds.Click, loop: false, playOnCreation: false, volume: 0.8f);
    }

    /// <summary>Deliver a callback to the game on the main thread in a coming frame. Safe from any thread.</summary>
    public void Post(Action callback) => _posted.Enqueue(callback);

    /// <summary>Run a network's own step after some unscaled seconds.</summary>
    public void After(float seconds, Action call)
    {
        lock (_timerGate)
        {
            // A negative delay counts as zero. A step that adds another with zero delay sees it
            // run in the next frame, because the steps due in this one have already been gathered.
            _timers.Add((_time + Math.Max(0, seconds), _seq++, call));
        }
    }

    protected override void Update()
    {
        _time += Clock.UnscaledDeltaTime;
        RunTimers();
        AdvanceCard(Clock.UnscaledDeltaTime);
        if (_notice is { ActiveSelf: true } && _time >= _noticeUntil)
        {
            _notice.Hide();
        }
        Deliver();
    }

    private void RunTimers()
    {
        var due = _dueTimers;
        lock (_timerGate)
        {
            for (var i = 0; i < _timers.Count; i++)
            {
                // The small tolerance keeps rounding in the summed frame times from pushing a step
                // that is due now into the next frame.
                if (_timers[i].Due <= _time + 1e-9)
                {
                    due.Add(_timers[i]);
                }
            }
            if (due.Count == 0)
            {
                return;
            }
            // This test must stay the same as the one in the loop above, or a step could run twice
            // or be dropped without running.
            _timers.RemoveAll(t => t.Due <= _time + 1e-9);
        }
        // From here on the lock is released, so another thread calling After doesn't wait for the
        // steps to run. Earlier due times go first, then lower Seq: a step due at 2.5 with Seq 9
        // runs before one due at 3.0 with Seq 7.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        try
        {
            foreach (var t in due)
            {
                Guarded(t.Call, "ad network step");
            }
        }
        finally
        {
            // Cleared even if an exception gets out of the loop; otherwise the same steps would
            // run again with the next batch.
            due.Clear();
        }
    }

    private void Deliver()
    {
        // Only what was queued before this pass; a callback that posts more waits for the next frame.
        var n = _posted.Count;
        for (var i = 0; i < n && _posted.TryDequeue(out var call); i++)
        {
            Guarded(call, "ad network callback");
        }
    }

    /// <summary>
    /// Catches per call, so one failing step or callback is reported and the others in the same
    /// frame still run.
    /// </summary>
    private void Guarded(Action a, string where)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Runtime.ReportFailure(where, ex);
        }
    }

    // Banners.

    /// <summary>Show (or move) a banner strip: at the top edge plus an offset, or at the bottom edge.</summary>
    public void ShowBanner(string key, bool bottom, float offset, AdCreative creative, Action onClick)
    {
        // Moving a strip means destroying the old one and building a new one under the same key.
        HideBanner(key);
        var s = Runtime.Persistent;
        var strip = s.Create("adBanner", "Untagged", Object);
        strip.AddWidget(new Panel
        {
            Anchor = bottom ? Anchor.Bottom : Anchor.Top,
            Position = new Vector2(0, offset),
            Size = new Vector2(480, 60),
            Color = new Rgba(250, 250, 246, 245),
            BorderColor = UiKit.Accent,
            BorderWidth = 2,
            CornerRadius = 6,
        });
        Badge(strip, new Vector2(8, 0), Anchor.Left);
        Text(strip, "adBannerBrand", creative.Brand, Anchor.TopLeft, new Vector2(56, 6), new Vector2(410, 26), 20, UiKit.Night, bold: true);
        Text(strip, "adBannerLine", creative.Line, Anchor.TopLeft, new Vector2(56, 32), new Vector2(410, 22), 15, new Rgba(60, 66, 80));
        var hit = s.Create("_adBannerClick", "Untagged", strip);
        // The button stretches over the strip, so a click anywhere on it counts. The click is
        // posted instead of run here, which puts it under the same guard and frame order as other
        // callbacks.
        hit.AddWidget(new Button { Anchor = Anchor.Stretch, Style = ButtonStyle.Ghost, OnClick = () => Post(onClick), MethodName = "banner" });
        _banners[key] = strip;
    }

    public void HideBanner(string key)
    {
        // An unknown key does nothing, which is why ShowBanner can call this without checking
        // first.
        if (_banners.Remove(key, out var strip))
        {
            strip.Destroy();
        }
    }

    // Full-window cards.

    /// <summary>An interstitial card whose "adClose" becomes usable after a short wait. False while another card shows.</summary>
    public bool ShowInterstitialCard(AdCreative creative, Action onClosed, Action? onClicked = null)
    {
        // A refusal builds nothing and calls neither callback, so the caller has to act on the
        // false result.
        if (_card is not null)
        {
            return false;
        }
        var (root, body) = CardFrame(creative);
        var s = Runtime.Persistent;
        // The extra button exists only when the caller wants clicks. Pressing it leaves the card
        // open, so onClicked can arrive more than once before onClosed.
        if (onClicked is not null)
        {
            var more = s.Create("_adLearnMore", "Untagged", body);
            more.AddWidget(new Button
            {
                Anchor = Anchor.Bottom,
                Position = new Vector2(0, 40),
                Size = new Vector2(240, 56),
                Text = "Learn more",
                Style = ButtonStyle.Primary,
                OnClick = () => { _click?.Play(); Post(onClicked); },
                MethodName = "learnMore",
            });
        }
        var close = s.Create("adClose", "Untagged", body);
        // Starts unusable and reads "Close in 2 s"; AdvanceCard counts the text down and enables
        // the button.
        var btn = close.AddWidget(new Button
        {
            Anchor = Anchor.TopRight,
            Position = new Vector2(16, 16),
            Size = new Vector2(150, 44),
            FontSize = 18,
            Text = Countdown("Close in ", CloseWait),
            Interactable = false,
            Style = ButtonStyle.Secondary,
            MethodName = "close",
        });
        var card = new AdCard { Root = root, IsVideo = false, Length = CloseWait, Close = btn, OnClosed = onClosed };
        // Attached only now because the handler needs the card, and the card needs the button when
        // it is created.
        btn.OnClick = () => EndCard(card, VideoShowResult.Finished);
        _card = card;
        return true;
    }

    /// <summary>A video card that plays for a few seconds with a progress bar; "adSkip" ends it early. False while another card shows.</summary>
    public bool ShowVideoCard(AdCreative creative, Action<VideoShowResult> onEnded, bool rewarded = true)
    {
        if (_card is not null)
        {
            return false;
        }
        var (root, body) = CardFrame(creative);
        var s = Runtime.Persistent;
        var bar = s.Create("adProgress", "Untagged", body);
        var progress = bar.AddWidget(new ProgressBar { Anchor = Anchor.Bottom, Position = new Vector2(0, 28), Size = new Vector2(620, 12), Fill = UiKit.Gold });
        // The flag changes only this wording; the card reports Finished or Skipped in the same way
        // either way.
        var caption = rewarded ? "Reward in " : "Ad ends in ";
        var count = Text(body, "adCountdown", Countdown(caption, VideoLength), Anchor.BottomLeft, new Vector2(50, 48), new Vector2(300, 28), 18, UiKit.Muted);
        var skip = s.Create("adSkip", "Untagged", body);
        var btn = skip.AddWidget(new Button
        {
            Anchor = Anchor.BottomRight,
            Position = new Vector2(50, 48),
            Size = new Vector2(130, 40),
            FontSize = 18,
            Text = "Skip",
            Style = ButtonStyle.Secondary,
            MethodName = "skip",
        });
        var card = new AdCard { Root = root, IsVideo = true, Length = VideoLength, Skip = btn, Progress = progress, Countdown = count, OnVideoEnded = onEnded, Caption = caption };
        // Skip has no waiting time, unlike Close, and it is the only way a video card reports
        // Skipped.
        btn.OnClick = () => EndCard(card, VideoShowResult.Skipped);
        _card = card;
        // Done after the refusal check, so a refused video leaves the music playing. RemoveCard
        // undoes it for every video card, whether it ended or was dismissed.
        SilenceMusic();
        return true;
    }

    /// <summary>Take a card off screen without any callback (its owner went away).</summary>
    internal void Dismiss(Func<bool> isTheCard)
    {
        // The predicate is asked only while a card is up, so an owner whose card has already gone
        // can't remove someone else's by calling late, provided the predicate identifies its own
        // card.
        if (_card is { } c && isTheCard())
        {
            c.Ended = true;
            RemoveCard(c);
        }
    }

    /// <summary>
    /// Hands out the current card as a plain object, enough for a caller to remember it and later
    /// compare by reference whether the same card is still up.
    /// </summary>
    internal object? CurrentCardToken => _card;

    private void AdvanceCard(float dt)
    {
        if (_card is not { Ended: false } c)
        {
            return;
        }
        c.Elapsed += dt;
        if (c.IsVideo)
        {
            // ShowVideoCard sets both Progress and Countdown, hence the null-forgiving marks. At
            // 2.5 of 5 seconds the bar stands at 0.5 and the text reads "3 s".
            c.Progress!.Value = Math.Clamp(c.Elapsed / c.Length, 0, 1);
            c.Countdown!.Text = Countdown(c.Caption, c.Length - c.Elapsed);
            if (c.Elapsed >= c.Length)
            {
                EndCard(c, VideoShowResult.Finished);
            }
        }
        else if (!c.Close!.Interactable)
        {
            if (c.Elapsed >= c.Length)
            {
                // Once enabled, this branch is no longer entered, so the text stays "Close". The
                // card itself has no time limit and waits for the press.
                c.Close.Interactable = true;
                c.Close.Text = "Close";
            }
            else
            {
                c.Close.Text = Countdown("Close in ", c.Length - c.Elapsed);
            }
        }
    }

    private void EndCard(AdCard c, VideoShowResult result)
    {
        // Makes the result one-shot: if a press on Skip and the end of the video both get here,
        // the first one decides and the second is ignored.
        if (c.Ended)
        {
            return;
        }
        c.Ended = true;
        // Sounds only for endings the player caused with a button; a video that plays to its end
        // closes without a click.
        if (result == VideoShowResult.Skipped || !c.IsVideo)
        {
            _click?.Play();
        }
        // The slot is freed before the callback is posted, so the game can show another card from
        // inside that callback.
        RemoveCard(c);
        if (c.IsVideo && c.OnVideoEnded is { } ended)
        {
            Post(() => ended(result));
        }
        else if (c.OnClosed is { } closed)
        {
            Post(closed);
        }
    }

    private void RemoveCard(AdCard c)
    {
        // The slot is emptied only if it still holds this card, so removing an older card can't
        // drop a newer one.
        if (ReferenceEquals(_card, c))
        {
            _card = null;
        }
        c.Root.Destroy();
        if (c.IsVideo)
        {
            RestoreMusic();
        }
    }

    /// <summary>
    /// Builds the parts both kinds of card share: a dark sheet over the whole window and a centred
    /// body for text and buttons. Callers add their controls to the body and keep the root, which
    /// is what RemoveCard destroys.
    /// </summary>
    private (SceneObject Root, SceneObject Body) CardFrame(AdCreative creative)
    {
        var s = Runtime.Persistent;
        var root = s.Create("adCard", "Untagged", Object);
        root.AddWidget(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(4, 6, 12, 235), CornerRadius = 0 });
        var body = s.Create("adCardBody", "Untagged", root);
        body.AddWidget(new Panel
        {
            Anchor = Anchor.Center,
            Size = new Vector2(720, 420),
            Color = UiKit.Night,
            GradientTo = UiKit.AccentDark,
            BorderColor = UiKit.Gold,
            BorderWidth = 3,
            CornerRadius = 18,
        });
        Badge(body, new Vector2(20, 20), Anchor.TopLeft);
        Text(body, "adBrand", creative.Brand, Anchor.Center, new Vector2(0, -50), new Vector2(660, 70), UiKit.Title, UiKit.Ink, bold: true);
        Text(body, "adLine", creative.Line, Anchor.Center, new Vector2(0, 20), new Vector2(660, 40), UiKit.Body, UiKit.Gold);
        return (root, body);
    }

    private void Badge(SceneObject parent, Vector2 pos, Anchor anchor)
    {
        var s = Runtime.Persistent;
        var badge = s.Create("adBadge", "Untagged", parent);
        badge.AddWidget(new Panel { Anchor = anchor, Position = pos, Size = new Vector2(40, 26), Color = UiKit.Gold, CornerRadius = 5 });
        Text(badge, "adBadgeText", "Ad", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 16, UiKit.Night, bold: true);
    }

    /// <summary>
    /// Text is left-aligned only for the TopLeft and BottomLeft anchors; any other anchor centres
    /// it.
    /// </summary>
    private Label Text(SceneObject parent, string name, string text, Anchor anchor, Vector2 pos, Vector2 size, float fontSize, Rgba color, bool bold = false)
    {
        var o = Runtime.Persistent.Create(name, "Untagged", parent);
        return o.AddWidget(new Label
        {
            Anchor = anchor,
            Position = pos,
            Size = size,
            Text = text,
            FontSize = fontSize,
            Color = color,
            Bold = bold,
            Align = anchor is Anchor.TopLeft or Anchor.BottomLeft ? TextAlign.Left : TextAlign.Center,
        });
    }

    /// <summary>
    /// Rounds up, so 1.2 seconds left reads "2 s" and "0 s" appears only when no time is left.
    /// Overshoot in the last frame is clamped to zero.
    /// </summary>
    private static string Countdown(string prefix, float seconds) =>
        prefix + ((int)MathF.Ceiling(MathF.Max(0, seconds))).ToString(CultureInfo.InvariantCulture) + " s";

    // Notices.

    /// <summary>A short line at the top of the window that fades by itself.</summary>
    public void Notice(string text)
    {
        // One notice object is built on first use and then shown and hidden again; it is rebuilt
        // only if something destroyed it.
        if (_notice is null || _notice.IsDestroyed)
        {
            var s = Runtime.Persistent;
            _notice = s.Create("adNotice", "Untagged", Object);
            _notice.AddWidget(new Panel { Anchor = Anchor.Top, Position = new Vector2(0, 84), Size = new Vector2(420, 52), Color = new Rgba(18, 24, 40, 235), BorderColor = UiKit.Good, BorderWidth = 2, CornerRadius = 12 });
            Text(_notice, "adNoticeText", "", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiKit.Body, UiKit.Ink, bold: true);
        }
        if (_notice.FindChild("adNoticeText")?.Widget is Label l)
        {
            l.Text = text;
        }
        _notice.Show();
        // A second notice replaces the text and restarts the full two seconds; notices don't
        // queue.
        _noticeUntil = _time + NoticeLength;
    }

    // The game's music pauses while a video plays.

    private void SilenceMusic()
    {
        foreach (var src in Runtime.Audio.Sources)
        {
            // Matches by clip reference, so other sounds keep playing, and skips sources that are
            // stopped or already paused.
            if (ReferenceEquals(src.Clip, GameSounds.Music) && src.IsPlaying && !src.Paused)
            {
                src.Paused = true;
                _silenced.Add(src);
            }
        }
    }

    private void RestoreMusic()
    {
        foreach (var src in _silenced)
        {
            // The object that owns a source may have been destroyed while the video was playing,
            // for instance with its scene.
            if (!src.Owner.IsDestroyed)
            {
                src.Paused = false;
            }
        }
        // Emptied so that the next video doesn't resume sources remembered from this one.
        _silenced.Clear();
    }
}
