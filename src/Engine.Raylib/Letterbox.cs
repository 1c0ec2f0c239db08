using System.Numerics;

namespace Engine.Desktop;

/// <summary>Where the game sits in the window: the largest reference-aspect rectangle, centred.</summary>
public static class Letterbox
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    /// <summary>The game area in window pixels (top-left origin), whole pixels.</summary>
    public static Rect Fit(int windowWidth, int windowHeight, int refWidth = ReferenceWidth, int refHeight = ReferenceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rect(0, 0, 0, 0);
        int w, h;
        if ((long)windowWidth * refHeight > (long)windowHeight * refWidth)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round((double)h * refWidth / refHeight));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round((double)w * refHeight / refWidth));
        }
        return new Rect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Device shapes the layouts fit themselves to (width, height): a tablet and a tall phone.</summary>
    public static readonly (int W, int H)[] FittedShapes = { (3, 4), (18, 39) };

    /// <summary>The fitted shape a window has, or null.</summary>
    public static (int W, int H)? FittedShapeOf(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return null;
        foreach (var shape in FittedShapes)
            if (HasShape(windowWidth, windowHeight, shape)) return shape;
        return null;
    }

    // Within half a percent of the shape, so a window a few pixels off still counts.
    static bool HasShape(int windowWidth, int windowHeight, (int W, int H) shape) =>
        Math.Abs((double)windowWidth * shape.H / ((double)windowHeight * shape.W) - 1) <= 0.005;

    /// <summary>
    /// The game area: the whole window while it has the fitted shape the run started with (the
    /// screens fitted their layouts to that shape once), else <see cref="Fit"/>.
    /// </summary>
    public static Rect Area(int windowWidth, int windowHeight, (int W, int H)? startShape)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rect(0, 0, 0, 0);
        if (startShape is { } shape && HasShape(windowWidth, windowHeight, shape)) return new Rect(0, 0, windowWidth, windowHeight);
        return Fit(windowWidth, windowHeight);
    }

    /// <summary>The game area of a window that started at this size.</summary>
    public static Rect Area(int windowWidth, int windowHeight) => Area(windowWidth, windowHeight, FittedShapeOf(windowWidth, windowHeight));

    /// <summary>A window point (top-left origin) as a touch position: game-area pixels, origin lower left.</summary>
    public static Vector2 ToScreen(Vector2 window, Rect area) => new(window.X - area.X, area.Y + area.Height - window.Y);

    public static bool Inside(Vector2 window, Rect area) =>
        window.X >= area.X && window.X < area.XMax && window.Y >= area.Y && window.Y < area.YMax;
}
