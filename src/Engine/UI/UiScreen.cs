namespace Engine;

/// <summary>
/// The drawable size and safe area the UI lays out against: the engine's <see cref="Screen"/>,
/// which the backend keeps current (headless runs see 1280×720 unless a test sets another size).
/// </summary>
internal static class UiScreen
{
    public static int Width => Screen.Width;
    public static int Height => Screen.Height;
    public static Rect SafeArea => Screen.SafeArea;

    public static void SetSize(int w, int h) => Screen.SetSize(w, h);

    public static void SetSafeArea(Rect? area) => Screen.SetSafeArea(area);
}
