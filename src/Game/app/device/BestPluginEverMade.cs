using Platform;

/// <summary>
/// The device services the engine does not offer: the camera permission (read, ask again, or send
/// the player to the application's settings page), the thermal state and the low-power mode. The
/// permission goes through the platform bridge; no operation lets an error escape.
/// </summary>
public static class BestPluginEverMade
{
    public enum CameraPermission
    {
        Denied = 0,
        Granted = 1,
        ShouldAsk = 2,
    }

    public enum ThermalState
    {
        NSProcessInfoThermalStateNominal = 0,
        NSProcessInfoThermalStateFair = 1,
        NSProcessInfoThermalStateSerious = 2,
        NSProcessInfoThermalStateCritical = 3,
    }

    /// <summary>The request code of a renewed camera request.</summary>
    public const int PermissionRequestCode = 134;

    const string CameraPermissionName = AndroidBridge.CameraPermission;

    static ThermalState? lastThermal;
    static bool? lastLowPower;

    /// <summary>Raised by a read that sees another thermal state than the read before (the developer console listens).</summary>
    public static event Action<ThermalState>? ThermalStateChanged;

    /// <summary>Raised by a read that sees the low-power mode switched.</summary>
    public static event Action<bool>? LowPowerModeChanged;

    static BestPluginEverMade() => Host.Resetting += () =>
    {
        lastThermal = null;
        lastLowPower = null;
        ThermalStateChanged = null;
        LowPowerModeChanged = null;
    };

    public static void Init() => DevicePluginNative.Init();

    public static ThermalState GetThermalState()
    {
        var state = (ThermalState)(int)DevicePluginNative.GetThermalState();
        if (lastThermal != null && lastThermal != state) ThermalStateChanged?.Invoke(state);
        lastThermal = state;
        return state;
    }

    public static bool GetLowPowerModeEnabled()
    {
        bool on = DevicePluginNative.GetLowPowerModeEnabled();
        if (lastLowPower != null && lastLowPower != on) LowPowerModeChanged?.Invoke(on);
        lastLowPower = on;
        return on;
    }

    /// <summary>Granted or Denied, read anew on every call; Denied without an activity or on any error.</summary>
    public static CameraPermission GetCameraPermission()
    {
        JavaObject? activity = null;
        try
        {
            activity = CurrentActivity();
            if (activity == null) return CameraPermission.Denied;
            int code = activity.Call<int>("checkSelfPermission", CameraPermissionName);
            return code == AndroidBridge.PermissionGranted ? CameraPermission.Granted : CameraPermission.Denied;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to get camera permission with exception {0}", e.Message));
            return CameraPermission.Denied;
        }
        finally
        {
            activity?.Dispose();
        }
    }

    /// <summary>Whether a settings or web page handed to the system is shown to the player.</summary>
    public static bool OpensSystemPages() => DevicePluginNative.GetOpensSystemPages();

    /// <summary>Whether the Open Settings button of the permission dialogue is offered.</summary>
    public static bool CanOpenSettings() => DevicePluginNative.GetCanOpenSettings();

    /// <summary>
    /// Asks for the camera again where the player may still be asked, else opens the application's
    /// page in the system settings. Errors are logged and swallowed. True when the player was asked
    /// again (the system's own question then answers the press).
    /// </summary>
    public static bool OpenSettings()
    {
        JavaObject? activity = null;
        JavaClass? compat = null;
        JavaClass? settings = null;
        try
        {
            activity = CurrentActivity();
            compat = AndroidBridge.FindClass(AndroidBridge.ActivityCompatClassName);
            if (activity == null || compat == null) return false;
            if (compat.CallStatic<bool>("shouldShowRequestPermissionRationale", activity, CameraPermissionName))
            {
                compat.CallStatic("requestPermissions", activity, new[] { CameraPermissionName }, PermissionRequestCode);
                return true;
            }
            settings = new JavaClass(AndroidBridge.PermissionSettingsClassName);
            settings.CallStatic("openSettings", activity);
        }
        catch (Exception e)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to open android settings with exception {0}", e.Message));
        }
        finally
        {
            settings?.Dispose();
            compat?.Dispose();
            activity?.Dispose();
        }
        return false;
    }

    static JavaObject? CurrentActivity()
    {
        using var player = new JavaClass(AndroidBridge.PlayerClassName);
        return player.GetStatic<JavaObject?>("currentActivity");
    }
}
