/*
 * Checks the AR stack that ARSetup.Create builds from a template made out of the game's own
 * configuration. Each test first makes an ArWorld, which sets the platform that decides the rig
 * and the device variants, then creates the stack and finds its parts through their GetInstance
 * methods. ArStack loads the configuration and lets a test change single values before the
 * template is built.
 */
using System.Numerics;
using Content.Ar;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

/// <summary>Builds the AR stack from the game's own designer data.</summary>
static class ArStack
{
    /// <summary>
    /// The change runs on the loaded config before any template is made from it, so a test states
    /// only the values it needs; null leaves the designer data as loaded.
    /// </summary>
    public static ARConfig Config(Action<ARConfig>? change = null)
    {
        var config = ArStackBuilder.LoadConfig();
        change?.Invoke(config);
        return config;
    }

    public static ARSetup Template(ARConfig? config = null) => ArStackBuilder.BuildSetupTemplate(config ?? Config(), FakeRoomData.Load());

    public static void Create(ARConfig? config = null) => ARSetup.Create(Template(config));
}

public class ArStackTests
{
    [Fact]
    public void CreateBuildsOneStackFromTheFirstTemplate()
    {
        using var w = new ArWorld(ARPlatformKind.Standalone);
        // The two masks differ (8 here, 16 in the second call), so the mask found at the end tells
        // which template was used.
        ArStack.Create(ArStack.Config(c => c.arCameraCullingMask = 1 << 3));
        var first = ARCamera.GetInstance();
        ArStack.Create(ArStack.Config(c => c.arCameraCullingMask = 1 << 4));
        Assert.Same(first, ARCamera.GetInstance());
        Assert.Single(EngineObject.FindObjectsOfType<ARCamera>());
        Assert.Equal(1 << 3, first!.GetARCamera()!.CullingMask);
        // The stack survives a scene load.
        SceneManager.Register("Other", _ => { });
        // The registered scene builds nothing, so whatever is alive after the load was carried
        // over from before it.
        SceneManager.LoadScene("Other");
        w.Frame();
        Assert.True(EngineObject.Alive(ARCamera.GetInstance()));
        // No option is switched on in this test, so it also needs the designer data to have the
        // content scaler enabled.
        Assert.True(EngineObject.Alive(ARContentCamera.GetInstance()));
    }

    [Fact]
    public void WithEveryOptionOffOnlyTheBasicObjectsAreBuilt()
    {
        using var w = new ArWorld(ARPlatformKind.Standalone);
        ArStack.Create(ArStack.Config(c =>
        {
            c.supportContentScaler = false;
            c.supportVideoGrab = false;
            c.numberOfEnvironmentProbes = 0;
            c.arCameraCullingMask = 1 << 7;
        }));
        Assert.Equal(1 << 7, ARCamera.GetInstance()!.GetARCamera()!.CullingMask);
        Assert.NotNull(SurfaceTracker.GetInstance());
        // Each part that is switched off leaves its GetInstance null, so users of these parts must
        // expect null.
        Assert.Null(ARContentCamera.GetInstance());
        Assert.Null(RealWorldTexture.GetInstance());
        Assert.Null(SmoothEnvironmentProbeManager.GetInstance());
    }

    [Fact]
    public void TheConfigurationBuildsTheContentCameraTheGrabAndTheProbes()
    {
        using var w = new ArWorld(ARPlatformKind.Standalone);
        // The two support switches are not set here, so the content camera and the grab depend on
        // the designer data having them on.
        ArStack.Create(ArStack.Config(c =>
        {
            c.contentScalerScale = 20000f;
            c.contentScalerCameraCullingMask = 1 << 9;
            c.numberOfEnvironmentProbes = 2;
        }));
        var content = ARContentCamera.GetInstance()!;
        // The requested 20000 lies above the limit, and the configured scale ends up clamped to
        // it.
        Assert.Equal(ARContentCamera.MaxScale, content.cameraScale);
        Assert.Equal(1 << 9, content.scaledCamera!.CullingMask);
        Assert.NotNull(RealWorldTexture.GetInstance());
        Assert.Equal(2, SmoothEnvironmentProbeManager.GetInstance()!.AvailableCount);
    }

    /// <summary>
    /// Each row names a platform, a component that must sit on the root object of the rig, and the
    /// exact device types for tracking and touch. Assert.IsType does not accept a subclass, so a
    /// new variant needs its row changed.
    /// </summary>
    [Theory]
    [InlineData(ARPlatformKind.Android, typeof(PhoneArSessionComponent), typeof(SurfaceTrackerDeviceAndroid), typeof(ARTouchDeviceAndroid))]
    [InlineData(ARPlatformKind.IOS, typeof(AnchorArCameraManager), typeof(SurfaceTrackerDeviceIOS), typeof(ARTouchDeviceIOS))]
    [InlineData(ARPlatformKind.Standalone, typeof(StandaloneWorldSpawner), typeof(SurfaceTrackerDeviceStandalone), typeof(ARTouchDeviceStandalone))]
    public void ThePlatformSwitchChoosesTheRigAndEveryDeviceVariant(ARPlatformKind platform, Type rigPart, Type tracker, Type touch)
    {
        using var w = new ArWorld(platform);
        ArStack.Create();
        w.Frame();
        var root = ARCamera.GetInstance()!.GetRootObject()!;
        Assert.NotNull(root.GetComponent(rigPart));
        Assert.Equal("AR Camera", ARCamera.GetInstance()!.GetARCamera()!.SceneObject.Name);
        Assert.IsType(tracker, SurfaceTracker.GetInstance()!.GetDevice());
        Assert.IsType(touch, ARTouch.GetInstance()!.GetDevice());
    }

    [Fact]
    public void ABasicTemplateWithoutTheArCameraIsReportedClearly()
    {
        using var w = new ArWorld(ARPlatformKind.Standalone);
        var template = ArStack.Template();
        // Replaces the basic template after the setup is built, so Create meets an object without
        // an ARCamera. The failure must be logged and not thrown, as an exception would end the
        // test before the assert.
        template.fidelityAR!.basicARTemplate = SceneObject.CreateTemplate("empty");
        using var log = new LogCapture();
        ARSetup.Create(template);
        Assert.True(log.Has(LogType.Error, "ARSetup: the basic AR template carries no ARCamera"));
    }
}
