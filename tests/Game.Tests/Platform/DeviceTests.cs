/*
 * Tests the simulated device services (camera permission, settings page, heat, power, locale,
 * probes) and the haptics with a headless driver. xUnit builds a new instance of the class for
 * each test case, so each case creates its own driver and disposes it afterwards. The camera tests
 * step a small gate by hand: a tick reads the permission, a press acts on what that tick found,
 * and another tick picks up the answer. Theories with a bridge flag run the same expectations
 * through the plugin calls and through Java-style objects. Platform state is static, so a test
 * sets it before it ticks the gate.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.Platform;

public class DeviceServicesTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    /// <summary>Reads the permission and opens the settings through the platform bridge, the way the phone build does.</summary>
    static class ThroughBridge
    {
        /// <summary>
        /// Answers only Granted or Denied: ShouldAsk also comes back as Denied, because
        /// checkSelfPermission is only compared with PermissionGranted. Whether the player may be
        /// asked again is decided in OpenSettings. The using declarations also release the Java
        /// objects on the early return, which the LiveObjects checks rely on.
        /// </summary>
        public static CameraPermissionState Read()
        {
            using var player = new JavaClass(AndroidBridge.PlayerClassName);
            using var activity = player.GetStatic<JavaObject?>("currentActivity");
            if (activity == null) return CameraPermissionState.Denied;
            return activity.Call<int>("checkSelfPermission", AndroidBridge.CameraPermission) == AndroidBridge.PermissionGranted
                ? CameraPermissionState.Granted : CameraPermissionState.Denied;
        }

        public static void OpenSettings()
        {
            using var player = new JavaClass(AndroidBridge.PlayerClassName);
            using var activity = player.GetStatic<JavaObject?>("currentActivity");
            // FindClass gives null for an unknown class where the JavaClass constructor throws, so
            // the check below can leave quietly.
            using var compat = AndroidBridge.FindClass(AndroidBridge.ActivityCompatClassName);
            if (activity == null || compat == null) return;
            // A true rationale means the system may still show its own dialog, so the permission
            // is requested with the plugin's code. Otherwise only the settings page can change the
            // answer.
            if (compat.CallStatic<bool>("shouldShowRequestPermissionRationale", activity, AndroidBridge.CameraPermission))
                compat.CallStatic("requestPermissions", activity, new[] { AndroidBridge.CameraPermission }, DevicePluginNative.CameraPermissionRequestCode);
            else
            {
                using var settings = new JavaClass(AndroidBridge.PermissionSettingsClassName);
                settings.CallStatic("openSettings", activity);
            }
        }
    }

    /// <summary>A start-up gate: blocks until the camera is granted, offering Open Settings where the platform can.</summary>
    sealed class CameraGate(bool bridge)
    {
        public bool Open { get; private set; }
        public bool DialogShown { get; private set; }
        public bool OffersSettings { get; private set; }

        /// <summary>
        /// The order matters, as each value builds on the one before. With ShouldAsk, Open is
        /// false, DialogShown true, and OffersSettings follows GetCanOpenSettings; once granted,
        /// both dialog flags drop to false.
        /// </summary>
        public void Tick()
        {
            var state = bridge ? ThroughBridge.Read() : DevicePluginNative.GetCameraPermission();
            Open = state == CameraPermissionState.Granted;
            DialogShown = !Open;
            OffersSettings = DialogShown && DevicePluginNative.GetCanOpenSettings();
        }

        /// <summary>
        /// Relies on the last Tick: before the first one OffersSettings is false and a press does
        /// nothing. It leaves Open alone, so the caller must tick again to see a grant.
        /// </summary>
        public void PressOpenSettings()
        {
            if (!OffersSettings) return;
            if (bridge) ThroughBridge.OpenSettings(); else DevicePluginNative.OpenSettings();
        }
    }

    [Fact]
    public void DesktopDefaultsGrantTheCameraRunCoolAndSaveNoPower()
    {
        Assert.Equal(CameraPermissionState.Granted, DevicePluginNative.GetCameraPermission());
        Assert.True(DevicePluginNative.GetCanOpenSettings());
        Assert.Equal(DeviceThermalState.Nominal, DevicePluginNative.GetThermalState());
        Assert.False(DevicePluginNative.GetLowPowerModeEnabled());
        // Pins the numeric values of the enum, so reordering its members fails here.
        Assert.Equal((0, 1, 2), ((int)CameraPermissionState.Denied, (int)CameraPermissionState.Granted, (int)CameraPermissionState.ShouldAsk));

        DevicePluginNative.ThermalState = DeviceThermalState.Serious;
        DevicePluginNative.LowPowerModeEnabled = true;
        Assert.Equal(DeviceThermalState.Serious, DevicePluginNative.GetThermalState());
        Assert.True(DevicePluginNative.GetLowPowerModeEnabled());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GrantedPassesAtOnce(bool bridge)
    {
        var gate = new CameraGate(bridge);
        gate.Tick();
        Assert.True(gate.Open);
        Assert.False(gate.DialogShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MayAskAgainAsksWithItsCodeAndTheAnswerOpensTheGate(bool bridge)
    {
        DevicePluginNative.CameraPermission = CameraPermissionState.ShouldAsk;
        int asked = 0;
        DevicePluginNative.PermissionRequested += code => asked = code;
        var gate = new CameraGate(bridge);
        gate.Tick();
        Assert.True(gate.DialogShown && gate.OffersSettings);

        gate.PressOpenSettings();
        Assert.Equal(134, asked);
        // No settings page opened, so the press took the request path.
        Assert.Equal(0, DevicePluginNative.SettingsPageOpens);
        // The test sets no permission after the press, so the grant seen here comes from the
        // answered request.
        gate.Tick();
        Assert.True(gate.Open);
        Assert.Equal(0, AndroidBridge.LiveObjects);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NeverAskAgainOpensTheSettingsPageAndTheGateWaitsForTheGrant(bool bridge)
    {
        DevicePluginNative.CameraPermission = CameraPermissionState.Denied;
        var gate = new CameraGate(bridge);
        gate.Tick();
        gate.PressOpenSettings();
        Assert.Equal(1, DevicePluginNative.SettingsPageOpens);
        Assert.Equal(0, DevicePluginNative.PermissionRequests);
        // Ticking alone must not open the gate; it stays shut until the permission itself changes.
        for (int i = 0; i < 3; i++)
        {
            gate.Tick();
            Assert.False(gate.Open);
        }
        DevicePluginNative.CameraPermission = CameraPermissionState.Granted; // the player grants it in the settings
        gate.Tick();
        Assert.True(gate.Open);
        Assert.Equal(0, AndroidBridge.LiveObjects);
    }

    [Fact]
    public void WithoutSettingsTheDialogOffersOnlyQuit()
    {
        DevicePluginNative.CameraPermission = CameraPermissionState.Denied;
        DevicePluginNative.CanOpenSettings = false;
        var gate = new CameraGate(bridge: false);
        gate.Tick();
        Assert.True(gate.DialogShown);
        Assert.False(gate.OffersSettings);
        // Called directly because the gate's own press would return early without an offer; the
        // service must refuse by itself too.
        DevicePluginNative.OpenSettings();
        Assert.Equal((0, 0), (DevicePluginNative.PermissionRequests, DevicePluginNative.SettingsPageOpens));
    }

    [Fact]
    public void WithoutAnActivityThePermissionReadsDeniedAndSettingsDoNothing()
    {
        AndroidBridge.HasActivity = false;
        // ShouldAsk would normally lead to a request, so the zero counts below come from the
        // absent activity.
        DevicePluginNative.CameraPermission = CameraPermissionState.ShouldAsk;
        Assert.Equal(CameraPermissionState.Denied, ThroughBridge.Read());
        ThroughBridge.OpenSettings();
        Assert.Equal((0, 0), (DevicePluginNative.PermissionRequests, DevicePluginNative.SettingsPageOpens));
        Assert.Equal(0, AndroidBridge.LiveObjects);
    }

    [Fact]
    public void TheBridgeRefusesWhatThePlatformDoesNotHave()
    {
        Assert.Null(AndroidBridge.FindClass("android.no.Such"));
        Assert.Throws<JavaException>(() => new JavaClass("android.no.Such"));
        using var compat = new JavaClass(AndroidBridge.ActivityCompatClassName);
        Assert.Throws<JavaException>(() => compat.CallStatic<bool>("shouldShowRequestPermissionRationale", "not an activity", AndroidBridge.CameraPermission));
        // Disposed by hand so that the live count can be checked before the scope ends. The using
        // disposes it a second time, which must stay harmless.
        compat.Dispose();
        Assert.Throws<ObjectDisposedException>(() => compat.CallStatic("requestPermissions"));
        Assert.Equal(0, AndroidBridge.LiveObjects);
    }

    /// <summary>
    /// Columns are LC_ALL, LC_MESSAGES, LANG and the culture, then the expected language and
    /// country. The first usable variable wins and loses its encoding and modifier:
    /// de_DE.UTF-8@euro gives de and DE. C and POSIX count as unset, so that row falls through to
    /// es-419. A bare ja keeps an empty country and does not borrow US from the culture.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string, string> Locales => new()
    {
        { "de_DE.UTF-8@euro", "fr_FR.UTF-8", "en_US.UTF-8", "en-US", "de", "DE" },
        { "", "fr_CA.UTF-8", "en_US.UTF-8", "en-US", "fr", "CA" },
        { null, null, "pt_BR", "en-US", "pt", "BR" },
        { "C", "POSIX", "C.UTF-8", "es-419", "es", "419" },
        { null, null, "ja", "en-US", "ja", "" },
        { null, null, null, "zh-Hant-TW", "zh", "TW" },
        { null, null, null, "", "en", "US" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void DefaultLocaleComesFromTheEnvironmentThenTheCulture(string? lcAll, string? lcMessages, string? lang, string culture, string language, string country)
    {
        var c = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal((language, country), AndroidBridge.ParseLocale(lcAll, lcMessages, lang, c));
    }

    [Fact]
    public void TheLocaleClassAnswersTheDeviceLocale()
    {
        AndroidBridge.LocaleOverride = ("sv", "SE");
        using var localeClass = new JavaClass(AndroidBridge.LocaleClassName);
        using var locale = localeClass.CallStatic<JavaObject>("getDefault");
        Assert.Equal("sv", locale.Call<string>("getLanguage"));
        Assert.Equal("SE", locale.Call<string>("getCountry"));
        // The Java-style text joins with an underscore, the locale tag below with a hyphen.
        Assert.Equal("sv_SE", locale.Call<string>("toString"));
        Assert.Equal("sv-SE", AndroidBridge.DefaultLocaleTag);
    }

    [Fact]
    public void EnvironmentProbesAreReportedUnsupported()
    {
        int heard = 0;
        EnvironmentProbeAnchors.AnchorAdded += _ => heard++;
        Assert.Equal(1, EnvironmentProbeAnchors.SubscriberCount);
        Assert.False(EnvironmentProbeAnchors.IsSupported);
        Assert.Null(EnvironmentProbeAnchors.AddAnchor(Vector3.Zero, Quaternion.Identity, Vector3.One));
        // Runs a few frames so that an anchor announced late would still be heard.
        driver.Frames(3);
        Assert.Equal(0, heard);
    }
}

public class HapticsTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    [Fact]
    public void EveryPatternIsRecordedInOrderAndPulses()
    {
        Haptics.Init();
        var pulses = new List<HapticPulse>();
        // Played is static, so the finally block must detach the handler even when a call throws.
        // Removing pulses.Add works because delegates with the same target and method compare
        // equal.
        Haptics.Played += pulses.Add;
        using var rec = Haptics.Record();
        try
        {
            Haptics.Selection();
            Haptics.LightImpact();
            Haptics.MediumImpact();
            Haptics.HeavyImpact();
            Haptics.Success();
            Haptics.Warning();
            Haptics.Failure();
            Haptics.Vibrate();
            Haptics.Play(HapticPattern.MediumImpact, vibrateWhenUnsupported: true);
        }
        finally { Haptics.Played -= pulses.Add; }
        Assert.Equal(new[]
        {
            HapticPattern.Selection, HapticPattern.LightImpact, HapticPattern.MediumImpact, HapticPattern.HeavyImpact,
            HapticPattern.Success, HapticPattern.Warning, HapticPattern.Failure, HapticPattern.Vibration, HapticPattern.MediumImpact,
        }, rec.Played);
        Assert.Equal(9, pulses.Count);
        Assert.Equal(HapticPattern.MediumImpact, Haptics.LastPulse?.Pattern);
        Assert.True(Haptics.IsInitialised);
    }

    [Fact]
    public void ARecorderStopsHearingOnceDisposed()
    {
        var rec = Haptics.Record();
        Haptics.Selection();
        rec.Dispose();
        Haptics.Selection();
        // One entry shows that the second selection was not added, and that the list stays
        // readable after disposal.
        Assert.Single(rec.Played);
    }
}
