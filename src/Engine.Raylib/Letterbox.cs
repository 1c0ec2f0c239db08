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

    /// <summary>A window point (top-left origin) as a touch position: game-area pixels, origin lower left.</summary>
    public static Vector2 ToScreen(Vector2 window, Rect area) => new(window.X - area.X, area.Y + area.Height - window.Y);

    public static bool Inside(Vector2 window, Rect area) =>
        window.X >= area.X && window.X < area.XMax && window.Y >= area.Y && window.Y < area.YMax;
}
