using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>Draws pictures into textures once (icons, flags, track previews), upright and mipmapped.</summary>
public static class Baker
{
    public static Texture2D Bake(int width, int height, Action draw) => BakeMany([(width, height, draw)])[0];

    /// <summary>
    /// Draws every picture side by side into one canvas and reads it back once: each read-back waits for the
    /// renderer, so many pictures cost one wait instead of one each.
    /// </summary>
    public static Texture2D[] BakeMany(IReadOnlyList<(int Width, int Height, Action Draw)> pictures)
    {
        const int gap = 4;
        const int rowWidth = 1024;
        // Shelves left to right, top to bottom.
        var places = new (int X, int Y)[pictures.Count];
        int x = 0, y = 0, shelf = 0, width = 0;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (w, h, _) = pictures[i];
            if (x > 0 && x + w > rowWidth)
            {
                x = 0;
                y += shelf + gap;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
            width = Math.Max(width, x);
        }
        var height = y + shelf;
        var rt = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        for (var i = 0; i < pictures.Count; i++)
        {
            var (w, h, draw) = pictures[i];
            Raylib.BeginScissorMode(places[i].X, places[i].Y, w, h);
            Rlgl.PushMatrix();
            Rlgl.Translatef(places[i].X, places[i].Y, 0);
            draw();
            Rlgl.PopMatrix();
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
        var canvas = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UnloadRenderTexture(rt);
        // Render textures read back upside down.
        Raylib.ImageFlipVertical(ref canvas);
        var textures = new Texture2D[pictures.Count];
        for (var i = 0; i < pictures.Count; i++)
        {
            var (w, h, _) = pictures[i];
            var image = Raylib.ImageFromImage(canvas, new Rectangle(places[i].X, places[i].Y, w, h));
            // Mipmaps made here and uploaded with the picture: the software renderer makes them far slower.
            Raylib.ImageMipmaps(ref image);
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            textures[i] = tex;
        }
        Raylib.UnloadImage(canvas);
        return textures;
    }
}
