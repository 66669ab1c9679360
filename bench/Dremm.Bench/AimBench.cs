/*
 * Builds a small scene by hand (a wall, a slingshot with one loaded bird, three birds in flight)
 * and brings the swipe aim handler into the middle of a pull, where it stays while the clock runs.
 * HeldDevice and Handler take the place of real input: the device reports the trigger and a fixed
 * hand, and Handler connects it to the game's input layer. Run itself calls the aim tick and the
 * environment step after each engine frame, so each can be timed alone. The press must be ticked
 * before the drag, and the warm-up must come before the allocation baseline.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using QMCommon.AR;

namespace Dremm.Bench;

/// <summary>
/// A held swipe pull with the full 128-marker preview against a wall, and the environment step
/// with a fan and birds in flight: the per-frame work of aiming. Reports the median time of the
/// aim tick (with its preview) and of the environment step, and the bytes allocated per frame.
/// `dotnet run -c Release --project bench/Dremm.Bench -- aim`.
/// </summary>
public static class AimBench
{
    /// <summary>
    /// Built through the base's parameterless constructor, so the aim handler gets a hub to which
    /// no pools, settings or level were passed.
    /// </summary>
    sealed class QuietHub : TavolinTriggers
    {
    }

    /// <summary>A device whose trigger is held and whose hand stays where it was put.</summary>
    sealed class HeldDevice : TavolinInputDevice
    {
        /// <summary>
        /// True for the first aim tick alone; Run then clears it, so later ticks see a held trigger
        /// and not a fresh press.
        /// </summary>
        public bool down;
        public Vector3 hand = new(0f, 2f, -20f);
        public HeldDevice() : base(new ARTransforms()) { }
        public override void Recenter() { }
        public override void PlayHaptic(HapticType hapticType, TrackedNode node, float? amplitude, bool playUntilStop) { }
        public override void StopHaptic(HapticType hapticType, TrackedNode node) { }
        public override void SetHapticAmplitude(HapticType hapticType, TrackedNode node, float amplitude) { }
        public override bool BackButton() => false;
        public override bool TriggerPressDown() => down;
        /// <summary>
        /// Stays true while TriggerPressUp stays false, so the device never reports a release that
        /// could end the pull during the measurement.
        /// </summary>
        public override bool TriggerPress() => true;
        public override bool TriggerPressUp() => false;
        public override bool MenuPressDown() => false;
        public override bool MenuPress() => false;
        public override bool MenuPressUp() => false;
        public override bool SecondaryMenuPressDown() => false;
        public override bool SecondaryMenuPress() => false;
        public override bool SecondaryMenuPressUp() => false;
        public override bool TouchpadPressDown() => false;
        public override Vector3 TouchpadSwipeVelocity() => default;
        public override Vector3 GetHeadLocalPosition() => new(0f, 5f, -30f);
        public override Quaternion GetHeadLocalRotation() => Quaternion.Identity;
        public override Vector3 GetHandLocalPosition(TrackedNode node) => hand;
        public override Quaternion GetHandLocalRotation(TrackedNode node) => Quaternion.Identity;
        public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode node) => hand;
    }

    sealed class Handler : InputHandler
    {
        public Handler(ARTransforms ar, TavolinInputDevice device) : base(ar, device, null, null, new TavolinGameDataPersistent())
        {
            // Every entry leads to the same node, so the index the base looks up makes no
            // difference; HeldDevice returns one position for any node.
            for (int i = 0; i < handLookup.Length; i++) handLookup[i] = TrackedNode.RightHand;
        }

        public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => default;
        public override InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;
    }

    /// <summary>
    /// Hands the body out as well, because the caller must store it in the bird's rb field and, for
    /// the flyers, set its velocity.
    /// </summary>
    static SceneObject Ball(string name, Vector3 at, out Rigidbody rb)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>();
        rb = o.AddComponent<Rigidbody>();
        return o;
    }

    public static void Run()
    {
        // Cleanup runs inside out: the finally block restores the log sink, then the pointer
        // source is disposed, and the driver goes last.
        using var driver = new HeadlessDriver(0.02f);
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        using var pointer = ScriptedInputSource.Install();
        try
        {
            var world = new SceneObject("ARWorldRoot");
            var levelRoot = new SceneObject("ARLevelRoot", world.Transform);
            var cameraRoot = new SceneObject("ARCameraRoot");
            var ar = new ARTransforms { ARWorldRoot = world.Transform, ARLevelRoot = levelRoot.Transform, ARCameraRoot = cameraRoot.Transform };
            new SceneObject("ContentCamera").AddComponent<ARContentCamera>().Transform.Position = new Vector3(0f, 2f, -22f);
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 20f);
            // One unit deep around z = 20, so the near face stands at z = 19.5, ahead of the
            // slingshot at the origin.
            wall.AddComponent<BoxCollider>().Size = new Vector3(200f, 200f, 1f);

            var context = new LevelContext();
            var slingshotObject = new SceneObject("Slingshot");
            var slingshot = slingshotObject.AddComponent<TavolinComponentSlingshot>();
            slingshot.projectileLocation = new SceneObject("Projectile", slingshotObject.Transform).Transform;
            var birdObject = Ball("Bird", Vector3.Zero, out var birdBody);
            var bird = birdObject.AddComponent<TavolinComponentBird>();
            bird.rb = birdBody;
            bird.flightState = BirdFlightState.InSlingshot;
            context.birds.Add(bird);
            // The flyers start at x = 0, 3 and 6, ten units up. Their speed is set once and Run
            // never puts them back, so each round steps them from wherever the last one left them.
            for (int i = 0; i < 3; i++)
            {
                var flyer = Ball("Flyer" + i, new Vector3(i * 3f, 10f, 0f), out var body).AddComponent<TavolinComponentBird>();
                flyer.rb = body;
                flyer.flightState = BirdFlightState.InFlight;
                body.Velocity = new Vector3(0f, 5f, 30f);
                context.birds.Add(flyer);
            }

            var device = new HeldDevice { down = true };
            var input = new Handler(ar, device);
            var arbiter = new ConsumableInput();
            var markers = new TrajectoryMarkerSettings { markerMesh = new Mesh { Name = "marker" }, markerMaterial = new Material(Shader.Find("Standard")) };
            var trajectory = new TrajectoryHandler(markers);
            trajectory.SetNumberTrajectoryMarkers(128);
            trajectory.SetDoFadeTrajectoryMarkers(true);
            var physics = new PhysicsSettings();
            // The engine's gravity comes from the same settings object that both handlers receive,
            // so all three work from one value.
            Physics.Gravity = physics.gravity;
            var aim = new SlingshotAimHandlerSwipe(ar, physics, new SlingshotSettings(), slingshot, input, arbiter, context, new QuietHub(), trajectory);
            var environment = new EnvironmentPhysicsHandler(ar, context, physics, new ExperimentalSettings());

            // The pull starts at (640, 500) and is dragged to (600, 450), 40 and 50 units away. An
            // engine frame follows each move before the next aim tick.
            pointer.MovePointer(new Vector2(640f, 500f));
            driver.Frame();
            aim.Tick(); // the press
            device.down = false;
            pointer.MovePointer(new Vector2(600f, 450f));
            driver.Frame();

            const int frames = 2000;
            var aimTimes = new double[frames];
            var stepTimes = new double[frames];
            // Each round is one engine frame (which also hands the queued marker draws to the renderer)
            // with the aim tick and one environment step timed apart.
            for (int i = 0; i < 200; i++) { driver.Frame(); aim.Tick(); environment.FixedTick(); }
            // Read after 200 untimed rounds, so that first-use allocations stay out of the total.
            // The engine frame's own allocations on this thread do count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                driver.Frame();
                // Restarted only after the engine frame, which keeps that frame's cost out of the
                // aim time.
                sw.Restart();
                aim.Tick();
                aimTimes[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                environment.FixedTick();
                stepTimes[i] = sw.Elapsed.TotalMilliseconds;
            }
            // Taken before the sorting and the report, whose string building would otherwise be
            // counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sorting loses the frame order but puts the median at index 1000 of 2000, the upper
            // of the two middle values.
            Array.Sort(aimTimes);
            Array.Sort(stepTimes);
            Console.WriteLine($"aim: {trajectory.numberPlacedMarkers} markers, hit {trajectory.IsIntersecting()}; median aim tick {aimTimes[frames / 2]:F4} ms, "
                + $"median environment step {stepTimes[frames / 2]:F4} ms, {bytes / (double)frames:F1} bytes allocated per frame");
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }
}
