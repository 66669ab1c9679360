/*
 * Runs the scanning state against a fake room and checks what aiming, tapping, leaving and
 * rescanning do, then checks the surface meshes and the ground planes made from them. ScanRig
 * wires the AR stack, scripted input, placement handler, ground handler and state together; a test
 * calls Init, aims with LookAt and advances with Tick, whose result is the game state to go to
 * next. Placement takes two ticks: the tapped one puts the level down, the following one reports
 * it and leaves. The figures and quality bands are checked as plain functions, and the surface
 * visualiser on a HeadlessDriver without the AR stack.
 */
using System.Numerics;
using Engine;
using QMCommon;
using QMCommon.AR;
using Game.Tests.AR;
using Game.Tests.QMCommonTests;

namespace Game.Tests.Phone;

/// <summary>
/// The desktop AR stack with the fake room, a surface visualiser on it, and the scanning state
/// with its placement handler, aimed from the couch side at the coffee table.
/// </summary>
sealed class ScanRig : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so the AR world
    /// and the scripted input exist before ArStack.Create is called.
    /// </summary>
    public readonly ArWorld World = new(ARPlatformKind.Standalone);
    public readonly ScriptedInputSource Input = ScriptedInputSource.Install();
    public readonly RecordingTracker Tracker = new();
    public readonly DremmGameDataPersistent Save = new();
    public readonly SurfaceVisualiser Visualiser;
    public readonly ScanningGameStateData Data = new();
    public readonly GroundPlanesHandler Ground;
    public readonly PlaceLevelHandlerDremm Place;
    public readonly ScanningGameState Scan;
    /// <summary>
    /// One instance is shared by the placement handler, the state and Tick, so a tap consumed by
    /// one of them also shows as consumed in CanConsumeInput.
    /// </summary>
    public readonly ConsumableInput Consumable = new();
    public readonly SceneObject Indicator;
    public readonly SceneObject Receiver;
    public readonly Camera Tracked;
    public readonly StandaloneWorldSpawner Spawner;

    public ScanRig()
    {
        Tracking.RegisterTracker(Tracker);
        ArStack.Create();
        World.Frame();
        Tracked = ARCamera.GetInstance()!.GetARCamera()!;
        Spawner = ARCamera.GetInstance()!.GetRootObject()!.GetComponent<StandaloneWorldSpawner>()!;
        Visualiser = new SceneObject("Surface visualiser").AddComponent<SurfaceVisualiser>();
        Indicator = new SceneObject("Indicator");
        // Both children exist before the placement handler gets the indicator; the tests read them
        // back as placementNotPossibleObject and placementPossibleObject.
        new SceneObject("Not possible", Indicator.Transform);
        new SceneObject("Possible", Indicator.Transform);
        Receiver = new SceneObject("Shadow receiver");
        Data.shadowReciever = Receiver;
        Data.surfaceVisualizer = Visualiser.SceneObject;
        Data.tutorialFindSurface = new SceneObject("find");
        Data.tutorialTapToPlace = new SceneObject("tap");
        var ar = new ARTransforms();
        var anchor = new SceneObject("SlingshotPosition").Transform;
        var input = new InputHandlerMobileAR(ar, new MobileARInputDevice(ar, anchor), null, null, Save.tavolin);
        ar.ARCameraRoot = new SceneObject("ARCameraRoot").Transform;
        var funnel = new FunnelTrackingHandler(Save);
        funnel.SetTrackingAvaiable();
        var hub = new TavolinTriggers(ar, new DamageSettings(), input, new LevelContext(), null,
            new LimitedPool<ScoreEffectComponent>?[4], new ParticleEffectComponent?[4], funnel);
        Ground = new GroundPlanesHandler(new GroundPlanesHandlerSettings { surfaceVisualiser = Visualiser });
        ScanningGameState? scan = null;
        // The handler needs callbacks into the state and the state needs the handler, so the
        // lambdas capture the local variable and read it only when called. None of them may fire
        // before the assignment below.
        Place = new PlaceLevelHandlerDremm(input, Consumable, Indicator, p => scan!.OnPlaceLevel(p), p => scan!.OnPlaceLevelHover(p),
            () => scan!.OnPlaceLevelHoverNoSurface(), funnel);
        Scan = scan = new ScanningGameState(Data, Place, Ground, hub, Save, funnel, new SceneObject?[] { new SceneObject("props") }, input, Consumable);
        // Surfaces come in over time, so the rig counts as ready only when the spawner has no
        // candidates left; without the wait a test could ask for a surface that is not there yet.
        Assert.True(World.Driver.RunUntil(() => Spawner.RemainingCandidates == 0, 300));
        // The test aims the camera itself; the fly camera would turn it back with the mouse.
        StandaloneCamera.GetInstance()!.Enabled = false;
    }

    /// <summary>Turns the fly camera to look at a point of the room (AR world, metres) from where it stands.</summary>
    public void LookAt(Vector3 from, Vector3 target)
    {
        // The heading turns the parent and the pitch turns the camera itself, so the two angles
        // stay separate and no roll comes in. A positive pitch looks down, hence the minus on d.Y:
        // from (0, 0, 0) to (0, 1, 10) the heading is 0 and the pitch about -5.7 degrees, which is
        // upwards.
        var rig = Tracked.Transform.Parent!;
        rig.Position = from;
        var d = target - from;
        float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        rig.LocalEulerAngles = new Vector3(0f, heading, 0f);
        Tracked.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
    }

    /// <summary>
    /// Goes from the scene object under "Surfaces" to the Surface the spawner holds for it, so the
    /// name has to match a child there exactly.
    /// </summary>
    public Surface Named(string name) =>
        Spawner.GetSurfaceForGameObject(Spawner.scaleReferenceGO!.Transform.Find("Surfaces/" + name)!)!;

    /// <summary>One frame of the state, the way the entry point runs it.</summary>
    public GameStateName Tick(bool tap = false)
    {
        // The tap is queued ahead of the world frame so that this frame delivers it, and the
        // consumable input ticks ahead of the state, so the state works with this frame's tap.
        if (tap) Input.Tap(KeyCode.Mouse0);
        World.Frame();
        Consumable.Tick();
        return Scan.Tick();
    }

    public void Dispose()
    {
        // The input goes first and the world last, the reverse of the order in which they were
        // made.
        Input.Dispose();
        World.Dispose();
    }
}

public class PlacementTests : QMCommonTestBase
{
    /// <summary>A point of a ground plane's surface (its origin lies far below it, out of the way of taps).</summary>
    internal static Vector3 Surface(Transform plane) => plane.TransformPoint(plane.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[0]);

    [Fact]
    public void TheCentreRayFindsTheCoffeeTableATapPlacesTheLevelAndTheNextTickReportsItAndLeaves()
    {
        using var r = new ScanRig();
        var table = r.Named("Coffee table");
        // A little off the middle: the middle of a quad is on the edge between its two triangles.
        var aim = table.position + new Vector3(0.1f, 0f, 0.05f);
        // With this flag off the tick after the placement answers WorldSelect; the next test
        // leaves the flag at its default and gets Ingame.
        r.Save.onboardingLevel = false;
        r.Scan.Init();
        r.LookAt(new Vector3(-1.2f, 0f, -0.4f), aim);
        Assert.Equal(GameStateName.Scanning, r.Tick());
        Assert.True(r.Place.placementPossibleObject!.ActiveSelf);
        Assert.True(r.Data.tutorialTapToPlace!.ActiveSelf);
        Assert.True(Vector3.Distance(aim, r.Indicator.Transform.Position) < 0.02f);
        var content = ARContentCamera.GetInstance()!;
        Assert.InRange(content.cameraScale, 0.02f, 0.5f);

        Assert.Equal(GameStateName.Scanning, r.Tick(tap: true));
        Assert.False(r.Indicator.ActiveSelf);
        Assert.True(content.useDeltas);
        // The content origin is the aimed point of the room, to within 2 cm.
        Assert.True(Vector3.Distance(aim, content.scaledObjectOrigin) < 0.02f);
        Assert.DoesNotContain(r.Tracker.Events, e => e.Name == "scan");
        Assert.Equal(GameStateName.WorldSelect, r.Tick());
        var scan = r.Tracker.Events.Single(e => e.Name == "scan");
        Assert.Equal(new[] { "action", "duration", "width", "height", "pitch_angle", "ground_distance" }, scan.Parameters.Select(p => p.Name));
        Assert.Equal("scan", scan.Parameters[0].Value);
        // The first parameter is a text, so it is skipped. The cast unboxes and therefore passes
        // only for a boxed float; an int or a double would throw.
        Assert.All(scan.Parameters.Skip(1), p => Assert.True(float.IsFinite((float)p.Value)));

        // The ground under the level: the table at the content origin, the floor further down, nothing above.
        var planes = r.Ground.correctPivotRoot;
        Assert.Equal(2, planes.ChildCount);
        // Sorting makes the check independent of the order in which the planes were made: index 0
        // is the lower one, the floor, and index 1 the table.
        var heights = Enumerable.Range(0, planes.ChildCount).Select(i => Surface(planes.GetChild(i)).Y).OrderBy(y => y).ToArray();
        Assert.Equal(0f, heights[1], 3);
        // Dividing metres by the camera scale gives content units: a drop of 0.5 m at a scale of
        // 0.1 would put the floor at -5.
        Assert.Equal(-(table.position.Y - r.Named("Floor").position.Y) / content.cameraScale, heights[0], 1);
    }

    [Fact]
    public void ATapWithoutASurfaceIsLeftForOthersAndAnyLaterPlacementIsARescan()
    {
        using var r = new ScanRig();
        r.Scan.Init();
        r.LookAt(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 10f));
        r.Tick();
        // No surface has been hit yet, so neither marker shows. Further down the same upward look
        // comes after the table was found, and then the "not possible" marker does show.
        Assert.False(r.Place.placementPossibleObject!.ActiveSelf);
        Assert.False(r.Place.placementNotPossibleObject!.ActiveSelf);
        Assert.True(r.Data.tutorialFindSurface!.ActiveSelf);
        r.Tick(tap: true);
        // The tap is still free, which proves that a miss does not consume it.
        Assert.True(r.Consumable.CanConsumeInput());

        var table = r.Named("Coffee table");
        // A little off the middle: the middle of a quad is on the edge between its two triangles.
        var aim = table.position + new Vector3(0.1f, 0f, 0.05f);
        r.LookAt(new Vector3(-1.2f, 0f, -0.4f), aim);
        r.Tick();
        r.LookAt(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 10f));
        r.Tick();
        Assert.True(r.Place.placementNotPossibleObject!.ActiveSelf);
        r.LookAt(new Vector3(-1.2f, 0f, -0.4f), aim);
        r.Tick(tap: true);
        // The onboarding level follows the first placement at once.
        Assert.Equal(GameStateName.Ingame, r.Tick());
        r.Scan.Stop();
        r.Scan.Init();
        // The camera still aims at the table, so one tick finds the surface, the tapped one places
        // the level and the third sends the report.
        r.Tick();
        r.Tick(tap: true);
        r.Tick();
        Assert.Equal(new[] { "scan", "rescan" }, r.Tracker.Events.Where(e => e.Name is "scan" or "rescan").Select(e => e.Name));
        // The onboarding placement carries its own action text, trailing space included; with the
        // flag off the test above gets plain "scan".
        Assert.Equal("1st scan ", r.Tracker.Events.First(e => e.Name == "scan").Parameters[0].Value);
        Assert.Equal(8, r.Tracker.Events.Single(e => e.Name == "rescan").Parameters.Count);
    }

    [Fact]
    public void RescanningLowersTheShadowReceiverOnceNotOncePerEntry()
    {
        using var r = new ScanRig();
        r.Receiver.Transform.Position = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 3; i++)
        {
            r.Scan.Init();
            // The drop is 0.03. If each entry lowered the receiver again, the rounds would read
            // 0.97, 0.94 and 0.91 instead of 0.97 three times.
            Assert.Equal(0.97f, r.Receiver.Transform.Position.Y, 4);
            Assert.False(r.Receiver.ActiveSelf);
            r.Scan.Stop();
            Assert.True(r.Receiver.ActiveSelf);
        }
        Assert.Equal(1f, r.Receiver.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The lower edge belongs to the band and the upper one does not: Ideal holds for 0.4 &lt;= q
    /// &lt; 0.77.
    /// </summary>
    [Theory]
    [InlineData(0.39f, ScanningGameState.QualityBand.TooClose)]
    [InlineData(0.4f, ScanningGameState.QualityBand.Ideal)]
    [InlineData(0.7699f, ScanningGameState.QualityBand.Ideal)]
    [InlineData(0.77f, ScanningGameState.QualityBand.TooFar)]
    public void QualityBands(float q, ScanningGameState.QualityBand band) => Assert.Equal(band, ScanningGameState.BandOf(q));

    [Fact]
    public void TheDefaultCurvesAlwaysReadTooCloseAndTheShippedOnesDoNot()
    {
        var defaults = new ScanningGameStateData();
        // A quality of 0.1 lies below the 0.4 where the ideal band starts, so it reads as too
        // close.
        Assert.Equal(0.1f, ScanningGameState.Quality(defaults, 45f, 62f));
        // The angle curve gives 1 from 0 to 180, so only the distance curve, rising from 0 to 1
        // over 100, makes the quality vary.
        var shipped = new ScanningGameStateData
        {
            distanceFactorCurve = AnimationCurve.Linear(0f, 0f, 100f, 1f),
            angleFactorCurve = AnimationCurve.Linear(0f, 1f, 180f, 1f),
        };
        Assert.Equal(ScanningGameState.QualityBand.Ideal, ScanningGameState.BandOf(ScanningGameState.Quality(shipped, 45f, 62f)));
    }

    [Fact]
    public void StraightAboveTheLevelThePitchIsNinetyDegreesNotNaN()
    {
        // The offset is in content units and the scale turns it into metres: 60 * 0.025 = 1.5 of
        // height. The ground distance is 0, so a pitch taken from height divided by distance would
        // divide by zero.
        var (height, ground, pitch, width) = ScanningGameState.PlacementFigures(new Vector3(0f, 60f, 0f), 0.025f);
        Assert.Equal(1.5f, height, 4);
        Assert.Equal(0f, ground);
        Assert.Equal(90f, pitch, 3);
        Assert.Equal(0.225f, width, 4);
        // With no offset at all the direction is undefined, and the pitch has to come out as 0.
        Assert.Equal(0f, ScanningGameState.PlacementFigures(Vector3.Zero, 0.025f).pitchAngle);
    }
}

public class SurfaceVisualiserTests
{
    /// <summary>
    /// The outline is given relative to the surface's position, so moving position moves the whole
    /// shape. The bounds stay 2 by 2 whatever outline is passed.
    /// </summary>
    static Surface Square(float y, params Vector3[] outline) =>
        new() { position = new Vector3(0f, y, 0f), bounds = new Vector3(2f, 0f, 2f), boundaryVertices = outline };

    static readonly Vector3[] Unit = { new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1) };

    [Fact]
    public void ThreeVerticesGiveOneFanTriangleAndTwoKeepThePreviousShape()
    {
        using var driver = new HeadlessDriver();
        var v = new SceneObject("visualiser").AddComponent<SurfaceVisualiser>();
        var s = Square(0f, new(0, 0, 0), new(1, 0, 0), new(0, 0, 1));
        v.OnSurfaceAdded(s);
        var mesh = v.GetAllSurfaces()[s].surfaceMesh;
        // The indices run against the order of the outline, 0, 2, 1 and not 0, 1, 2; the winding
        // decides which side of the triangle faces out.
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        Assert.Equal(SurfaceVisualiser.UnscaledContentLayer, v.GetAllSurfaces()[s].surfaceGameObject.Layer);
        s.boundaryVertices = new Vector3[] { new(0, 0, 0), new(1, 0, 0) };
        v.OnSurfaceUpdated(s);
        // Two points span no triangle, so the update leaves the indices of the earlier shape in
        // place.
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
    }

    [Fact]
    public void UnknownSurfacesAreIgnoredAndARemovalFreesTheQuadAndItsMesh()
    {
        using var driver = new HeadlessDriver();
        using var log = new LogCapture();
        var v = new SceneObject("visualiser").AddComponent<SurfaceVisualiser>();
        var stranger = Square(0f, Unit);
        v.OnSurfaceUpdated(stranger);
        v.OnSurfaceRemoved(stranger);
        // One warning comes from the update and one from the removal; neither call may throw or
        // add a record.
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning));
        var s = Square(0f, Unit);
        v.OnSurfaceAdded(s);
        // The record is fetched before the removal, because afterwards the dictionary no longer
        // leads to the quad and its mesh.
        var record = v.GetAllSurfaces()[s];
        v.OnSurfaceRemoved(s);
        driver.Frame();
        Assert.Empty(v.GetAllSurfaces());
        Assert.False(record.surfaceGameObject.IsAlive);
        Assert.False(record.surfaceMesh.IsAlive);
    }

    [Fact]
    public void GroundPlanesMapTheRoomIntoTheTurnedScaledLevelAndOutliveTheirSurfaces()
    {
        using var driver = new HeadlessDriver();
        var v = new SceneObject("visualiser").AddComponent<SurfaceVisualiser>();
        var level = Square(1f, Unit);
        var slightlyAbove = Square(1.001f, Unit);
        var tooHigh = Square(1.002f, Unit);
        var floor = Square(0f, Unit);
        floor.position = new Vector3(0f, 0f, 1f);
        foreach (var s in new[] { level, slightlyAbove, tooHigh, floor }) v.OnSurfaceAdded(s);
        var ground = new GroundPlanesHandler(new GroundPlanesHandlerSettings { surfaceVisualiser = v });
        // The placement height is 1 m. Of the four surfaces the ones at 1, 1.001 and 0 m get a
        // plane and the one at 1.002 m does not, so the tolerance upwards ends between 1 and 2 mm
        // here.
        ground.GenerateGroundPlanes(new Vector3(0f, 1f, 0f), 0.1f, 90f);
        var pivot = ground.correctPivotRoot;
        Assert.Equal(3, pivot.ChildCount);
        // The floor point 1 m in front of the placement point and 1 m down: 10 units out, turned 90 degrees.
        var floorCopy = Enumerable.Range(0, 3).Select(pivot.GetChild).Single(t => PlacementTests.Surface(t).Y < -1f);
        // The 2 m quad is 20 units wide at a scale of 0.1, so it reaches from 0 to 20 in x and
        // from -10 to 10 in z.
        var centre = floorCopy.SceneObject.GetComponent<MeshCollider>()!.Bounds.Center;
        Assert.True(Vector3.Distance(new Vector3(10f, -10f, 0f), centre) < 1e-2f, $"{centre}");
        // The copy serves collisions only: it sits on layer 0, its renderer is off and it has no
        // children.
        Assert.Equal(0, floorCopy.SceneObject.Layer);
        Assert.False(floorCopy.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0, floorCopy.ChildCount);
        // The room's surface goes; the ground stays until the next reset.
        v.OnSurfaceRemoved(floor);
        driver.Frame();
        Assert.True(floorCopy.SceneObject.IsAlive);
        // Off the quad's diagonal: a ray along a triangle edge may slip between them.
        Assert.True(Physics.Raycast(new Vector3(12f, 0f, 3f), -MathX.Up, out var hit, 50f));
        // At x = 12 the ray passes beside the planes at level height, which end at x = 10, and so
        // meets the floor 10 units down.
        Assert.Equal(-10f, hit.Point.Y, 2);
        ground.Reset();
        driver.Frame();
        Assert.Equal(0, pivot.ChildCount);
    }
}
