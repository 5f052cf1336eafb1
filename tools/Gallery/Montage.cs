/*
 * Loads the pictures, copies them unscaled, row by row, into cells as wide and as tall as the
 * largest of them, and exports the canvas. The result is an exit code, 0 when the export worked.
 */
using Raylib_cs;

namespace Quelvar.Gallery;

/// <summary>Tiles several screenshots into one picture (image calls only: no window needed).</summary>
internal static class Montage
{
    public static int Write(string output, int columns, string[] inputs)
    {
        var images = inputs.Select(p => Raylib.LoadImage(p)).ToArray();
        int w = images.Max(i => i.Width), h = images.Max(i => i.Height);
        // Rounds up, so a last row that is only partly filled gets its space: 7 pictures in 3
        // columns need 3 rows.
        int rows = (images.Length + columns - 1) / columns;
        var canvas = Raylib.GenImageColor(w * columns, h * rows, Color.White);
        for (int i = 0; i < images.Length; i++)
        {
            var src = images[i];
            Raylib.ImageDraw(ref canvas, src, new Rectangle(0, 0, src.Width, src.Height),
                new Rectangle((i % columns) * w, (i / columns) * h, src.Width, src.Height), Color.White);
            Raylib.UnloadImage(src);
        }
        bool ok = Raylib.ExportImage(canvas, output);
        Raylib.UnloadImage(canvas);
        return ok ? 0 : 1;
    }
}
