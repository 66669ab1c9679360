namespace Engine;

/// <summary>
/// The drawable size and safe area the UI lays out against: the backend sets it every frame;
/// headless runs see 1280×720 unless a test sets another size.
/// </summary>
internal static class UiScreen
{
    static int width = 1280, height = 720;
    static Rect? safeArea;

    static UiScreen() => Host.Resetting += Reset;

    public static int Width => width;
    public static int Height => height;
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, width, height);

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public static void SetSafeArea(Rect? area) => safeArea = area;

    static void Reset()
    {
        width = 1280;
        height = 720;
        safeArea = null;
    }
}
