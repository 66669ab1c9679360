using Engine;

namespace Platform;

/// <summary>The camera permission as the device reports it (values as the device-services plug-in defines them).</summary>
public enum CameraPermissionState
{
    Denied = 0,
    Granted = 1,
    /// <summary>Not granted, and the player may be asked again.</summary>
    ShouldAsk = 2,
}

/// <summary>The device's thermal state (values as the device-services plug-in defines them).</summary>
public enum DeviceThermalState
{
    Nominal = 0,
    Fair = 1,
    Serious = 2,
    Critical = 3,
}

/// <summary>
/// The native side of the device-services plug-in on the desktop: the camera permission, opening
/// the settings, the thermal state and the low-power mode. A desktop grants the camera, runs cool
/// and never saves power; every state is settable so that tests and developers can play the
/// phone's situations (denied, may ask, hot, saving power) and see what the game does.
/// </summary>
public static class DevicePluginNative
{
    /// <summary>The request code with which the camera permission is asked for again.</summary>
    public const int CameraPermissionRequestCode = 134;

    static DevicePluginNative()
    {
        Host.Resetting += Reset;
    }

    /// <summary>The device's camera permission.</summary>
    public static CameraPermissionState CameraPermission { get; set; } = CameraPermissionState.Granted;

    /// <summary>Whether the platform can open the application's settings.</summary>
    public static bool CanOpenSettings { get; set; } = true;

    /// <summary>
    /// Whether a page handed to the system (the application's settings, a web page) reaches the
    /// player. The desktop has neither a settings page for the game nor a browser it opens, so the
    /// game says on screen that the page could not be opened.
    /// </summary>
    public static bool OpensSystemPages { get; set; }

    /// <summary>What the player answers when the permission is asked for again (the desktop player grants it).</summary>
    public static CameraPermissionState AnswerWhenAsked { get; set; } = CameraPermissionState.Granted;

    public static DeviceThermalState ThermalState { get; set; } = DeviceThermalState.Nominal;
    public static bool LowPowerModeEnabled { get; set; }

    /// <summary>How often the permission was asked for again, and with which code last.</summary>
    public static int PermissionRequests { get; private set; }
    public static int LastRequestCode { get; private set; }

    /// <summary>How often the application's settings page was opened.</summary>
    public static int SettingsPageOpens { get; private set; }

    /// <summary>Raised with the request code when the permission is asked for again.</summary>
    public static event Action<int>? PermissionRequested;

    /// <summary>Raised when the application's settings page opens.</summary>
    public static event Action? SettingsPageOpened;

    public static void Init() { }

    public static CameraPermissionState GetCameraPermission() => CameraPermission;
    public static bool GetCanOpenSettings() => CanOpenSettings;
    public static bool GetOpensSystemPages() => OpensSystemPages;
    public static DeviceThermalState GetThermalState() => ThermalState;
    public static bool GetLowPowerModeEnabled() => LowPowerModeEnabled;

    /// <summary>
    /// Where asking is still allowed, asks for the camera again (code 134) and takes the player's answer;
    /// otherwise opens the application's settings page, where the player may grant it (the state then
    /// changes when the player does, not here). Nothing happens where settings cannot be opened.
    /// </summary>
    public static void OpenSettings()
    {
        if (!CanOpenSettings) return;
        if (CameraPermission == CameraPermissionState.ShouldAsk) RequestPermission(CameraPermissionRequestCode);
        else OpenSettingsPage();
    }

    /// <summary>The platform's permission dialogue: records the request and applies <see cref="AnswerWhenAsked"/>.</summary>
    public static void RequestPermission(int requestCode)
    {
        PermissionRequests++;
        LastRequestCode = requestCode;
        PermissionRequested?.Invoke(requestCode);
        CameraPermission = AnswerWhenAsked;
    }

    /// <summary>The application's page in the system settings.</summary>
    public static void OpenSettingsPage()
    {
        SettingsPageOpens++;
        SettingsPageOpened?.Invoke();
    }

    static void Reset()
    {
        CameraPermission = CameraPermissionState.Granted;
        CanOpenSettings = true;
        OpensSystemPages = false;
        AnswerWhenAsked = CameraPermissionState.Granted;
        ThermalState = DeviceThermalState.Nominal;
        LowPowerModeEnabled = false;
        PermissionRequests = 0;
        LastRequestCode = 0;
        SettingsPageOpens = 0;
        PermissionRequested = null;
        SettingsPageOpened = null;
    }
}
