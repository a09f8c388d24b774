namespace Vexlo.Engine.Raylib;

/// <summary>A screen's area on the desktop, in the window system's units.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(long x, long y) => x >= X && y >= Y && x < (long)X + Width && y < (long)Y + Height;
    public bool Holds(int width, int height) => width <= Width && height <= Height;
}

/// <summary>Where the window was: its windowed place and size (kept also while it is fullscreen, to return to)
/// and whether it was fullscreen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>
    /// This placement as far as the screens present allow, or null to start as a new player does. Kept as it was
    /// when it lies wholly on one screen. Moved onto the screen that holds its centre when it sticks out of it
    /// (a screen's resolution went down), or centred on the first screen that holds its size when no screen holds
    /// its centre any more (the screen it was on is gone). Null when no present screen holds its size, or when
    /// it was never a usable window.
    /// </summary>
    public WindowPlacement? FitOn(IReadOnlyList<ScreenArea> screens)
    {
        if (Width < MinWidth || Height < MinHeight || screens.Count == 0) return null;
        foreach (var s in screens)
            if (X >= s.X && Y >= s.Y && (long)X + Width <= (long)s.X + s.Width && (long)Y + Height <= (long)s.Y + s.Height) return this;
        // in long: a place near int's limits must not wrap round onto a screen
        long cx = X + Width / 2L, cy = Y + Height / 2L;
        foreach (var s in screens)
            if (s.Contains(cx, cy))
                return s.Holds(Width, Height)
                    ? this with { X = Math.Clamp(X, s.X, s.X + s.Width - Width), Y = Math.Clamp(Y, s.Y, s.Y + s.Height - Height) }
                    : null;
        foreach (var s in screens)
            if (s.Holds(Width, Height))
                return this with { X = s.X + (s.Width - Width) / 2, Y = s.Y + (s.Height - Height) / 2 };
        return null;
    }
}
