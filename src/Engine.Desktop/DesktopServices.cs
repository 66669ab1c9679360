namespace Engine.Desktop;

/// <summary>
/// The window's services beside drawing: input polling, audio output and the UI layer plug in
/// here. The window loop calls these at fixed points of the frame; each module fills its part.
/// </summary>
public static partial class DesktopServices
{
    /// <summary>After the window exists, before the first frame.</summary>
    public static void Init()
    {
        InitInput();
        InitAudio();
        InitUi();
    }

    /// <summary>After every camera has drawn and before the frame is shown: UI, GUI pass, overlays.</summary>
    public static void DrawOverlays()
    {
        DrawUi();
    }

    /// <summary>Before the window closes.</summary>
    public static void Shutdown()
    {
        ShutdownUi();
        ShutdownAudio();
        ShutdownInput();
    }

    static partial void InitInput();
    static partial void ShutdownInput();
    static partial void InitAudio();
    static partial void ShutdownAudio();
    static partial void InitUi();
    static partial void DrawUi();
    static partial void ShutdownUi();
}
