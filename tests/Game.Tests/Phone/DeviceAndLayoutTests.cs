/*
 * Exercises the phone's side of the game without a device: pointer and back key input, haptics,
 * camera permission, thermal and power state, safe area layout and the look of a menu button.
 * Tests that need the engine open a `HeadlessDriver` first, set the simulated input, plugin or
 * screen, and then advance a frame or call the code directly. The plugin, bridge, screen and log
 * settings are static, so a test's result depends on what it sets before the call. The pure layout
 * arithmetic runs without a driver.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.Phone;

/// <summary>
/// Covers `MobileARInputDevice`, which turns pointer, key and anchor state into the answers the
/// game asks of an input device, and the input handler built on it.
/// </summary>
public class PhoneDeviceTests
{
    [Fact]
    public void AHeldPointerIsDownOnceHeldThroughoutAndUpWhenItLiftsWhileMenuButtonsNeverFire()
    {
        using var driver = new HeadlessDriver();
        using var input = ScriptedInputSource.Install();
        var ar = new ARTransforms();
        var anchor = new SceneObject("SlingshotPosition").Transform;
        var device = new MobileARInputDevice(ar, anchor);
        // The tuple order is down, held, up, menu; the expected rows below are written in the same
        // order.
        var seen = new List<(bool down, bool held, bool up, bool menu)>();
        void Frame()
        {
            // The frame advances before the device is sampled, so a press or release made before
            // the call shows up in that same sample.
            driver.Frame();
            seen.Add((device.TriggerPressDown(), device.TriggerPress(), device.TriggerPressUp(), device.MenuPressDown()));
        }
        // Three samples cover the whole press: the first is down and held, the second only held,
        // and the third only up, because held is already false in the frame of the release.
        input.PressPointer();
        Frame();
        Frame();
        input.ReleasePointer();
        Frame();
        Assert.Equal(new[] { (true, true, false, false), (false, true, false, false), (false, false, true, false) }, seen);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Backspace)]
    public void EscapeAndBackspaceAreTheBackKey(KeyCode key)
    {
        using var driver = new HeadlessDriver();
        using var input = ScriptedInputSource.Install();
        var device = new MobileARInputDevice(new ARTransforms(), new SceneObject("a").Transform);
        input.Tap(key);
        // The tap shows for exactly one frame: true after the first and false after the second, so
        // one key press cannot go back twice.
        driver.Frame();
        Assert.True(device.BackButton());
        driver.Frame();
        Assert.False(device.BackButton());
    }

    [Fact]
    public void HeadAndEveryHandAnswerTheAnchorsWorldPose()
    {
        using var driver = new HeadlessDriver();
        var parent = new SceneObject("content camera");
        // The parent is moved and turned so that the anchor's world pose differs from its local
        // one. Despite the `Local` in the method names, an answer of (0, -2.2, 2.8) would fail
        // here.
        parent.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(0, 90, 0));
        var anchor = new SceneObject("SlingshotPosition", parent.Transform).Transform;
        anchor.LocalPosition = new Vector3(0, -2.2f, 2.8f);
        var device = new MobileARInputDevice(new ARTransforms(), anchor);
        Assert.Equal(anchor.Position, device.GetHeadLocalPosition());
        Assert.Equal(anchor.Position, device.GetHandLocalPosition(TrackedNode.LeftHand));
        Assert.Equal(anchor.Position, device.GetHandLocalPositionWhileAiming(TrackedNode.RightHand));
        Assert.Equal(anchor.Rotation, device.GetHandLocalRotation(TrackedNode.LeftHand));
        Assert.Equal(device.GetHeadLocalRotation(), device.GetHandLocalRotation(TrackedNode.RightHand));
    }

    [Fact]
    public void HapticKindsPlayTheirPatterns()
    {
        using var driver = new HeadlessDriver();
        using var rec = Haptics.Record();
        var device = new MobileARInputDevice(new ARTransforms(), new SceneObject("a").Transform);
        // A null pattern means that nothing may be played. The last row casts 99, which is no
        // named kind, and expects the fallback to `Vibration`.
        var expected = new (HapticType kind, HapticPattern? pattern)[]
        {
            (HapticType.OnHover, HapticPattern.Selection),
            (HapticType.OnClick, HapticPattern.MediumImpact),
            (HapticType.OnDisabled, HapticPattern.Vibration),
            (HapticType.SlingshotTension, HapticPattern.LightImpact),
            (HapticType.OnSlingshotFire, null),
            (HapticType.OnBirdLandInSlingshot, HapticPattern.LightImpact),
            (HapticType.OnBirdSpecialAbility, HapticPattern.MediumImpact),
            (HapticType.OnExplosion, HapticPattern.HeavyImpact),
            (HapticType.OnScorebarTick, HapticPattern.MediumImpact),
            (HapticType.OnStarLightUp, HapticPattern.MediumImpact),
            (HapticType.OnTeleport, null),
            ((HapticType)99, HapticPattern.Vibration),
        };
        foreach (var (kind, pattern) in expected)
        {
            // Cleared before each kind, so the comparison sees only what this one call played; a
            // second pattern from the same call would fail it too.
            rec.Played.Clear();
            device.PlayHaptic(kind, TrackedNode.LeftHand, 0.3f, true);
            Assert.Equal(pattern == null ? Array.Empty<HapticPattern>() : new[] { pattern.Value }, rec.Played);
        }
    }

    [Fact]
    public void HeadMountedOnlyQueriesAreProgrammingErrors()
    {
        using var driver = new HeadlessDriver();
        var ar = new ARTransforms();
        var device = new MobileARInputDevice(ar, new SceneObject("a").Transform);
        // The two null arguments are enough here, since the handler is only asked for a query that
        // throws.
        var handler = new InputHandlerMobileAR(ar, device, null, null, new TavolinGameDataPersistent());
        Assert.Throws<NotImplementedException>(device.Recenter);
        Assert.Throws<NotImplementedException>(() => device.SecondaryMenuPressDown());
        Assert.Throws<NotImplementedException>(() => handler.GetBirdWorldPositionWhileWaitingForAim());
        Assert.All(InputHandler.handLookup, n => Assert.Equal(TrackedNode.RightHand, n));
    }
}

/// <summary>
/// Covers the calls that go through the native plugin and the Android bridge. The exact counts of
/// requests and opened pages assume that the counters stand at zero when a test begins.
/// </summary>
public class DeviceServicesTests
{
    [Fact]
    public void PermissionReadsGrantedOrDeniedAndDeniedWithoutAnActivity()
    {
        using var driver = new HeadlessDriver();
        Assert.Equal(BestPluginEverMade.CameraPermission.Granted, BestPluginEverMade.GetCameraPermission());
        DevicePluginNative.CameraPermission = CameraPermissionState.Denied;
        Assert.Equal(BestPluginEverMade.CameraPermission.Denied, BestPluginEverMade.GetCameraPermission());
        // Granted is put back before the activity is taken away, so the Denied that follows can
        // come only from the missing activity.
        DevicePluginNative.CameraPermission = CameraPermissionState.Granted;
        AndroidBridge.HasActivity = false;
        Assert.Equal(BestPluginEverMade.CameraPermission.Denied, BestPluginEverMade.GetCameraPermission());
        BestPluginEverMade.OpenSettings();
        // Neither counter goes below zero, so a sum of zero means that `OpenSettings` neither
        // asked for permission nor opened the page.
        Assert.Equal(0, DevicePluginNative.PermissionRequests + DevicePluginNative.SettingsPageOpens);
        // Bridge objects made along the way must all have been released, even on the path without
        // an activity.
        Assert.Equal(0, AndroidBridge.LiveObjects);
    }

    /// <summary>
    /// The numbers are the expected requests and settings pages: `ShouldAsk` gives one request and
    /// no page, `Denied` gives no request and one page.
    /// </summary>
    [Theory]
    [InlineData(CameraPermissionState.ShouldAsk, 1, 0)]
    [InlineData(CameraPermissionState.Denied, 0, 1)]
    public void OpenSettingsAsksAgainWhileThePlayerMayBeAskedElseOpensTheSettingsPage(CameraPermissionState state, int requests, int pages)
    {
        using var driver = new HeadlessDriver();
        DevicePluginNative.CameraPermission = state;
        BestPluginEverMade.OpenSettings();
        Assert.Equal(requests, DevicePluginNative.PermissionRequests);
        Assert.Equal(pages, DevicePluginNative.SettingsPageOpens);
        if (requests > 0) Assert.Equal(134, DevicePluginNative.LastRequestCode);
        Assert.Equal(0, AndroidBridge.LiveObjects);
    }

    [Fact]
    public void ThermalAndPowerChangesAreAnnouncedToListeners()
    {
        using var driver = new HeadlessDriver();
        var seen = new List<string>();
        BestPluginEverMade.ThermalStateChanged += s => seen.Add(s.ToString());
        BestPluginEverMade.LowPowerModeChanged += on => seen.Add("low power " + on);
        // These first reads match the starting state and must announce nothing, as the list
        // compared at the end holds only the two later changes.
        Assert.Equal(BestPluginEverMade.ThermalState.NSProcessInfoThermalStateNominal, BestPluginEverMade.GetThermalState());
        Assert.False(BestPluginEverMade.GetLowPowerModeEnabled());
        DevicePluginNative.ThermalState = DeviceThermalState.Serious;
        DevicePluginNative.LowPowerModeEnabled = true;
        BestPluginEverMade.GetThermalState();
        // Reading the same state again must not announce it again: three reads after the changes
        // leave two entries, one for each change.
        BestPluginEverMade.GetThermalState();
        BestPluginEverMade.GetLowPowerModeEnabled();
        Assert.Equal(new[] { "NSProcessInfoThermalStateSerious", "low power True" }, seen);
    }
}

/// <summary>
/// Checks the inset arithmetic of `SafeAreaLayout` with plain numbers, then the component that
/// applies it to a UI element. The button test shares the class but uses no safe area.
/// </summary>
public class SafeAreaTests
{
    // A 1000 × 500 screen whose safe area leaves 40 px on the left, 10 on the right, 30 at the top and 20 at the bottom (y upward).
    static readonly Rect Notched = new(40, 20, 950, 450);

    /// <summary>
    /// The right inset is 1000 - (40 + 950) = 10 and counts negative, since it moves leftward from
    /// the right edge. The centre shifts by half the difference, (40 - 10) / 2 = 15, and `Ignore`
    /// hands back the 7 that was passed in.
    /// </summary>
    [Theory]
    [InlineData(SafeAreaAnchoring.Horizontal.Left, 40f)]
    [InlineData(SafeAreaAnchoring.Horizontal.Right, -10f)]
    [InlineData(SafeAreaAnchoring.Horizontal.Center, 15f)]
    [InlineData(SafeAreaAnchoring.Horizontal.Ignore, 7f)]
    public void HorizontalAnchoringInsetsFromItsEdge(SafeAreaAnchoring.Horizontal alignment, float x)
    {
        var i = SafeAreaLayout.Insets(Notched, 1000, 500);
        Assert.Equal(x, SafeAreaLayout.AnchoredX(alignment, i, 7f, "e"), 3);
    }

    /// <summary>
    /// With y upward the top inset is 500 - (20 + 450) = 30 and counts negative, while the bottom
    /// one is 20. The centre moves by (20 - 30) / 2 = -5.
    /// </summary>
    [Theory]
    [InlineData(SafeAreaAnchoring.Vertical.Top, -30f)]
    [InlineData(SafeAreaAnchoring.Vertical.Bottom, 20f)]
    [InlineData(SafeAreaAnchoring.Vertical.Center, -5f)]
    [InlineData(SafeAreaAnchoring.Vertical.Ignore, 7f)]
    public void VerticalAnchoringInsetsFromItsEdgeWithYUpward(SafeAreaAnchoring.Vertical alignment, float y)
    {
        var i = SafeAreaLayout.Insets(Notched, 1000, 500);
        Assert.Equal(y, SafeAreaLayout.AnchoredY(alignment, i, 7f, "e"), 3);
    }

    [Fact]
    public void TheWholeScreenGivesZeroEverywhereIncludingTheCentre()
    {
        var i = SafeAreaLayout.Insets(new Rect(0, 0, 800, 600), 800, 600);
        // The coordinate passed in is 5, so a zero shows that the anchoring replaced it rather
        // than returning it unchanged.
        foreach (var h in new[] { SafeAreaAnchoring.Horizontal.Left, SafeAreaAnchoring.Horizontal.Center, SafeAreaAnchoring.Horizontal.Right })
            Assert.Equal(0f, SafeAreaLayout.AnchoredX(h, i, 5f, "e"));
        foreach (var v in new[] { SafeAreaAnchoring.Vertical.Top, SafeAreaAnchoring.Vertical.Center, SafeAreaAnchoring.Vertical.Bottom })
            Assert.Equal(0f, SafeAreaLayout.AnchoredY(v, i, 5f, "e"));
    }

    [Fact]
    public void AnUnknownAlignmentLogsAndKeepsTheCoordinate()
    {
        var lines = new List<string>();
        // The sink is static, so the old one is kept and put back in the `finally`, even when the
        // assertion fails.
        var old = Log.Sink;
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var i = SafeAreaLayout.Insets(Notched, 1000, 500);
            // The cast 9 matches no alignment: the 3 comes back untouched, and the name passed
            // last appears in the logged line.
            Assert.Equal(3f, SafeAreaLayout.AnchoredX((SafeAreaAnchoring.Horizontal)9, i, 3f, "Pause button"));
        }
        finally { Log.Sink = old; }
        Assert.Contains(lines, l => l.Contains("Unknown horizontal alignment (9) on game object Pause button"));
    }

    [Fact]
    public void TheResizerInsetsEveryEdgeOfAStretchedElement()
    {
        using var driver = new HeadlessDriver();
        Screen.SetResolution(1000, 500);
        Screen.SetSafeArea(Notched);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        var rect = panel.UseTransform<RectTransform>();
        // Anchors at 0 and 1 stretch the panel over its parent, so its offsets are plain distances
        // from the parent's corners: (40, 20) from the lower left and (-10, -30) from the upper
        // right.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        panel.AddComponent<SafeAreaResizer>();
        driver.Frame();
        Assert.Equal(new Vector2(40, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-10, -30), rect.OffsetMax);
    }

    [Fact]
    public void AButtonShowsItsDisabledLookOnceAndItsDefaultLookWhenEnabledAgain()
    {
        using var driver = new HeadlessDriver();
        var button = new SceneObject("Button").AddComponent<WorldSelectButton>();
        button.defaultSprite = new SceneObject("default", button.Transform);
        button.hoverSprite = new SceneObject("hover", button.Transform);
        button.disabledSprite = new SceneObject("disabled", button.Transform);
        button.disabledSprite.SetActive(false);
        button.isEnabled = false;
        // `Tick` is called by hand and no frame is run, so each change of look can be tied to a
        // single tick.
        DremmTavolinButton.Tick(button);
        Assert.True(button.disabledSprite.ActiveSelf);
        Assert.False(button.defaultSprite.ActiveSelf || button.hoverSprite.ActiveSelf);
        // A second tick of a still-disabled button leaves whatever it shows alone.
        button.hoverSprite.SetActive(true);
        // The hover sprite was switched on by hand to reveal a repeat: had the tick applied the
        // disabled look again, it would have been hidden as it was the first time.
        DremmTavolinButton.Tick(button);
        Assert.True(button.hoverSprite.ActiveSelf);
        // Only this change back to enabled makes the next tick swap the disabled sprite for the
        // default one.
        button.isEnabled = true;
        DremmTavolinButton.Tick(button);
        Assert.False(button.disabledSprite.ActiveSelf);
        Assert.True(button.defaultSprite.ActiveSelf);
    }
}
