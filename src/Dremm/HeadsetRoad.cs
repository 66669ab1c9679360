using Content;
using Content.HeadMounted;

namespace Dremm;

/// <summary>The head-mounted front end in the window: the content, its scenes, the desktop headset, then the splash scene.</summary>
public static class HeadsetRoad
{
    public static void Start(bool oneHanded, string? model = null)
    {
        DesktopTavolinPlatform.ModelName = model;
        var content = GameContent.Load();
        DesktopTavolinPlatform.DeviceFactory = null;
        DesktopTavolinPlatform.TwoHandedSupport = !oneHanded;
        HeadMountedScenes.Register(content);
        HeadMountedScenes.Start();
    }
}
