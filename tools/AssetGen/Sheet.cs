/*
 * Lays canvases out row by row in a grid of equal square cells, centres each in its cell, and
 * saves the result as one image.
 */
namespace AssetGen;

/// <summary>Contact sheets for looking at the output; never committed.</summary>
public static class Sheet
{
    public static void Save(string path, IList<Canvas> items, int cols, int cell, Col? bg = null, float scale = 1)
    {
        // Rounds up so a part-filled last row still fits: 7 items in 3 columns give (7 + 2) / 3 =
        // 3 rows.
        int rows = (items.Count + cols - 1) / cols;
        int cw = (int)(cell * scale);
        var s = new Canvas(cols * cw + 8, rows * cw + 8);
        var b = bg ?? Col.Hex("#FFF0DC");
        s.Fill((x, y) => -1, b);
        for (int i = 0; i < items.Count; i++)
        {
            int x = 4 + (i % cols) * cw, y = 4 + (i / cols) * cw;
            if (scale == 1) s.Draw(items[i], x + (cw - items[i].W) / 2, y + (cw - items[i].H) / 2);
            else s.DrawScaled(items[i], x + (cw - items[i].W * scale) / 2, y + (cw - items[i].H * scale) / 2, scale);
        }
        s.Save(path);
    }
}
