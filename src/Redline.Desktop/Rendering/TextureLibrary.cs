/*
 * Resolves picture names to textures, making them at three different times. The constructor bakes
 * flags, icons and the placeholder in one batch, Get paints surfaces and loads image files on
 * first request, and BakePending draws the queued plates, numbers, signs and track previews
 * between frames. The results meet in one dictionary keyed by the full requested name, which Get
 * checks first, so a finished picture costs a single lookup. Everything here calls the graphics
 * library, so the window must be open from construction until Dispose.
 */
using Raylib_cs;
using Redline.Game.Tracks;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>A picture ready to draw; render textures are stored upside down.</summary>
public readonly record struct Picture(Texture2D Texture, bool FlipY, bool Found);

/// <summary>
/// Pictures by name: "flag:0" … "flag:6", "icon:&lt;name&gt;", "track:&lt;scene&gt;", "plate:&lt;text&gt;",
/// "number:&lt;n&gt;" and "sign:&lt;text&gt;" (drawn before the frame after the one that first asks), "surface:&lt;name&gt;" (painted when first
/// asked for), "view:&lt;camera target&gt;", or a content image path. Unknown names get a neutral placeholder
/// and one log line.
/// </summary>
public sealed class TextureLibrary : IDisposable
{
    /// <summary>
    /// Keyed by the name exactly as asked for, prefix included, or by the relative path for image
    /// files. Several names may share the placeholder texture, which Dispose has to allow for.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _baked = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed without the "view:" prefix. These targets stay the property of whoever passes them to
    /// SetView: Dispose leaves them alone.
    /// </summary>
    private readonly Dictionary<string, RenderTexture2D> _views = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Queue<string> _pending = new();
    private readonly GameLog _log;
    private readonly string _contentRoot;
    private readonly Texture2D _placeholder;

    public TextureLibrary(GameLog log, string contentRoot)
    {
        _log = log;
        _contentRoot = contentRoot;
        // Flags, icons and the placeholder in one go (one read-back for all of them).
        var names = new List<string>();
        var pictures = new List<(int, int, Action)>();
        for (var i = 0; i < FlagPainter.Count; i++)
        {
            // The lambda runs after the loop has moved on and a for loop shares one variable, so
            // without this copy each flag would be painted with i equal to FlagPainter.Count.
            var k = i;
            names.Add("flag:" + i);
            pictures.Add((FlagPainter.Width, FlagPainter.Height, () => FlagPainter.Paint(k)));
        }
        foreach (var name in IconPainter.Names)
        {
            var n = name;
            names.Add("icon:" + name);
            pictures.Add((IconPainter.Size, IconPainter.Size, () => IconPainter.Paint(n)));
        }
        // Added last and without an entry in names, so pictures is one longer than names; the
        // placeholder is then picked up as the last baked texture.
        pictures.Add((64, 64, () =>
        {
            Raylib.DrawRectangleRounded(new Rectangle(2, 2, 60, 60), 0.2f, 6, new Color(120, 128, 140, 200));
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(8, 8, 48, 48), 0.2f, 6, 3, new Color(200, 205, 215, 220));
        }
        ));
        var baked = Baker.BakeMany(pictures);
        for (var i = 0; i < names.Count; i++)
        {
            _baked[names[i]] = baked[i];
        }
        _placeholder = baked[^1];
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        Dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(Dot, TextureFilter.Bilinear);
    }

    /// <summary>A soft round dot for particles.</summary>
    public Texture2D Dot { get; }

    public Texture2D Placeholder => _placeholder;

    public void SetView(string name, RenderTexture2D target) => _views[name] = target;

    public Picture Get(string name)
    {
        if (_baked.TryGetValue(name, out var t))
        {
            return new Picture(t, false, true);
        }
        // Looked up by the part after "view:" without cutting a new string every frame.
        if (name.StartsWith("view:", StringComparison.Ordinal) && _views.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name.AsSpan(5), out var rt))
        {
            return new Picture(rt.Texture, true, true);
        }
        // "surface:" is 8 characters long. The name is checked here because SurfacePainter.Paint
        // would answer an unknown one with plain grey, whereas this way it falls through to the
        // log line and the placeholder.
        if (name.StartsWith("surface:", StringComparison.Ordinal) && Array.IndexOf(SurfacePainter.Names, name[8..]) >= 0)
        {
            var surface = BakeSurface(name[8..]);
            _baked[name] = surface;
            return new Picture(surface, false, true);
        }
        if (name.StartsWith("track:", StringComparison.Ordinal) || name.StartsWith("plate:", StringComparison.Ordinal)
            || name.StartsWith("number:", StringComparison.Ordinal) || name.StartsWith("sign:", StringComparison.Ordinal))
        {
            // A widget may ask again on each frame until the picture is baked, so a name already
            // waiting isn't queued twice.
            if (!_pending.Contains(name))
            {
                _pending.Enqueue(name);
            }
            return new Picture(_placeholder, false, false);
        }
        if (!name.Contains(':', StringComparison.Ordinal) && TryLoadFile(name, out var file))
        {
            return new Picture(file, false, true);
        }
        // A view may be asked for before SetView has registered it, so a missing one gives the
        // placeholder without a log line.
        if (!name.StartsWith("view:", StringComparison.Ordinal))
        {
            Report(name);
        }
        return new Picture(_placeholder, false, false);
    }

    /// <summary>How the surfaces are filtered (the picture-quality preset chooses).</summary>
    public TextureFilterLevel SurfaceFilter
    {
        get => _filter;
        set
        {
            if (_filter == value)
            {
                return;
            }
            _filter = value;
            foreach (var (name, tex) in _baked)
            {
                // Only surfaces follow the preset; other pictures keep the filter they were made
                // with. The filter is set on the GPU texture by its id, so working on a copy of
                // the struct is enough.
                if (name.StartsWith("surface:", StringComparison.Ordinal))
                {
                    ApplyFilter(tex, value);
                }
            }
        }
    }

    private TextureFilterLevel _filter = TextureFilterLevel.Trilinear;

    private static void ApplyFilter(Texture2D tex, TextureFilterLevel level)
    {
        // Anisotropy only widens the sampling: the mipmap filter under it stays trilinear.
        Raylib.SetTextureFilter(tex, level == TextureFilterLevel.Bilinear ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        if (level == TextureFilterLevel.Anisotropic)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic4X);
        }
    }

    /// <summary>Paint a surface (once), upload it repeating, with mipmaps.</summary>
    private unsafe Texture2D BakeSurface(string surface)
    {
        var size = SurfacePainter.SizeOf(surface);
        // Painted during the call that asks: asphalt at 512 by 512 fills 1,048,576 bytes.
        var pixels = SurfacePainter.Paint(surface, size);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The upload must happen while the array is pinned. The image isn't unloaded
            // afterwards, because its pixels belong to the garbage collector and not to the
            // library's allocator.
            tex = Raylib.LoadTextureFromImage(image);
        }
        // Comes before the filter, since trilinear filtering needs the mipmaps; passed by ref so
        // that tex records the new mipmap count.
        Raylib.GenTextureMipmaps(ref tex);
        ApplyFilter(tex, _filter);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Draw the track previews asked for since the last frame (outside the frame's drawing).</summary>
    public void BakePending()
    {
        while (_pending.Count > 0)
        {
            var name = _pending.Dequeue();
            if (!name.StartsWith("track:", StringComparison.Ordinal))
            {
                // Split at the first colon only: "sign:A:B" gives the text "A:B". The result is
                // stored under the uncleaned name, the one Get will look up.
                var text = CarPaint.Clean(name[(name.IndexOf(':') + 1)..]);
                _baked[name] = name[..name.IndexOf(':')] switch
                {
                    "plate" => Baker.Bake(CarPaint.PlateWidth, CarPaint.PlateHeight, () => CarPaint.Plate(text)),
                    "sign" => Baker.Bake(CarPaint.SignWidth, CarPaint.SignHeight, () => CarPaint.Sign(text)),
                    _ => Baker.Bake(CarPaint.NumberSize, CarPaint.NumberSize, () => CarPaint.Number(text)),
                };
                continue;
            }
            var scene = name["track:".Length..];
            var data = TrackCatalog.Load(scene, _log);
            if (data is null)
            {
                Report(name);
                // Storing the placeholder ends the retries: the next Get finds an entry and
                // doesn't queue the track again.
                _baked[name] = _placeholder;
                continue;
            }
            try
            {
                var path = TrackShape.Smooth(data);
                _baked[name] = Baker.Bake(TrackPreviewPainter.Width, TrackPreviewPainter.Height, () => TrackPreviewPainter.Paint(data, path));
            }
            catch (ArgumentException ex)
            {
                _log.Error($"Track preview of \"{scene}\" couldn't be drawn: {ex.Message}");
                _baked[name] = _placeholder;
            }
        }
    }

    private bool TryLoadFile(string relative, out Texture2D texture)
    {
        texture = default;
        var root = Path.GetFullPath(_contentRoot);
        // GetFullPath resolves any ".." before the prefix test. The separator in that test matters
        // too: with a root of "/a/content", the path "/a/content2/x.png" would otherwise match.
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // Only images inside the content folder.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return false;
        }
        var image = Raylib.LoadImage(full);
        // A failed load isn't remembered, so a later Get tries the file again, while Report still
        // logs the name only once.
        if (!Raylib.IsImageValid(image))
        {
            return false;
        }
        // Mipmaps made here: the software renderer is far slower at it.
        Raylib.ImageMipmaps(ref image);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _baked[relative] = texture;
        return true;
    }

    private void Report(string name)
    {
        if (_reported.Add(name))
        {
            _log.Info($"No picture named \"{name}\"; drawing a placeholder");
        }
    }

    public void Dispose()
    {
        // Names that share a texture must free it once, hence Distinct. The placeholder is skipped
        // here and unloaded on its own below, whether or not a failed track had stored it.
        foreach (var t in _baked.Values.Distinct())
        {
            if (t.Id != _placeholder.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _baked.Clear();
        Raylib.UnloadTexture(_placeholder);
        Raylib.UnloadTexture(Dot);
    }
}
