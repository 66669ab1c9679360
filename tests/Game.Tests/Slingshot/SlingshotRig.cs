using System.Numerics;
using Engine;
using Game.Tests.Gameplay;
using QMCommon.AR;

namespace Game.Tests.Slingshot;

/// <summary>A presentation hub that records the bird and slingshot events and still launches birds.</summary>
sealed class RecordingHub : TavolinTriggers
{
    public readonly List<string> Calls = new();
    public readonly List<float> TensionDeltas = new();

    public int Count(string name) => Calls.Count(c => c == name);

    public override void OnBirdJumpToSlingshot(TavolinComponentBird bird) { Calls.Add(nameof(OnBirdJumpToSlingshot)); base.OnBirdJumpToSlingshot(bird); }
    public override void OnBirdLandInSlingshot(TavolinComponentBird bird) => Calls.Add(nameof(OnBirdLandInSlingshot));
    public override void OnBirdLaunch(TavolinComponentBird bird) { Calls.Add(nameof(OnBirdLaunch)); base.OnBirdLaunch(bird); }
    public override void OnBirdActivateAbility(TavolinComponentBird bird) => Calls.Add(nameof(OnBirdActivateAbility));
    public override void OnSlingshotTensionStart(TavolinComponentSlingshot slingshot) => Calls.Add(nameof(OnSlingshotTensionStart));
    public override void OnSlingshotTensionStartBird(TavolinComponentSlingshot slingshot, TavolinComponentBird bird) => Calls.Add(nameof(OnSlingshotTensionStartBird));
    public override void OnSlingshotTensionTick(TavolinComponentSlingshot slingshot, float t, float perSecond) => TensionDeltas.Add(perSecond);
    public override void OnSlingshotTensionStop(TavolinComponentSlingshot slingshot) => Calls.Add(nameof(OnSlingshotTensionStop));
    public override void OnSlingshotTensionStopBird(TavolinComponentSlingshot slingshot, TavolinComponentBird bird) => Calls.Add(nameof(OnSlingshotTensionStopBird));
    public override void OnSlingshotLaunch(TavolinComponentSlingshot slingshot) => Calls.Add(nameof(OnSlingshotLaunch));
    public override void OnSlingshotMaxStart(TavolinComponentSlingshot slingshot) => Calls.Add(nameof(OnSlingshotMaxStart));
    public override void OnSlingshotMaxStop(TavolinComponentSlingshot slingshot) => Calls.Add(nameof(OnSlingshotMaxStop));
}

/// <summary>Runs the handlers in the front end's order: input, gameplay ticks, then the aim handler late in the frame.</summary>
sealed class FrontEndDriver : Behavior
{
    public SlingshotRig rig = null!;

    public override void Update() => rig.UpdateTick();

    public override void LateUpdate() => rig.LateTick();

    public override void FixedUpdate() => rig.FixedTick();
}

/// <summary>
/// The gameplay world of <see cref="GameplayRig"/> with the slingshot, the scripted input device and
/// handler, the tap arbiter and the handlers of loading, waiting birds, abilities, aiming and the
/// preview, ticked each frame as the phone front end ticks them.
/// </summary>
sealed class SlingshotRig : IDisposable
{
    public readonly GameplayRig G;
    public readonly RecordingHub Hub = new();
    public readonly ScriptedInputDevice Device = new();
    public readonly TavolinGameDataPersistent Save = new();
    public readonly ConsumableInput Arbiter = new();
    public readonly SlingshotSettings SlingshotSettings = new();
    public readonly TrajectoryMarkerSettings MarkerSettings = new();
    public TavolinComponentSlingshot Slingshot = null!;
    public ScriptedInputHandler Input = null!;
    public SlingshotLoader Loader = null!;
    public BirdsRemainingHandler Waiting = null!;
    public BirdSpecialAbilityHandler Abilities = null!;
    public TrajectoryHandler Trajectory = null!;
    public SlingshotAimHandlerSwipe Swipe = null!;
    public SlingshotAimHandler Motion = null!;
    public ARContentCamera ContentCamera = null!;
    /// <summary>The tracked camera, which the content camera follows each frame.</summary>
    public Transform TrackedCamera = null!;
    public EnvironmentPhysicsHandler Environment = null!;
    readonly HandLookupScope hands = new();
    static ScriptedInputSource? pointer;
    readonly DremmSettings.InputType savedInputType = DremmSettings.inputType;
    readonly bool savedImpactPoint = DremmSettings.useImpactPoint;

    /// <summary>Ticks the loader, the waiting birds and the abilities (the play state's work).</summary>
    public bool Playing = true;
    /// <summary>The aim handler ticked late in each frame; null for none.</summary>
    public ISlingshotAimHandler? Aim;
    public bool EnvironmentOn;
    /// <summary>Ticks the waiting birds (which put ground birds on their circle).</summary>
    public bool WaitingOn = true;
    /// <summary>Runs the damage model as the play state does: its step once a bird is launched, its frame tick, the queues emptied.</summary>
    public bool DamageOn;

    public Vector3 SlingshotHandPosition = new(0f, 2f, -20f);

    public SlingshotRig()
    {
        G = new GameplayRig();
        pointer = ScriptedInputSource.Install();
    }

    public Dictionary<BlockType, TavolinComponentLevelBlock> Birds = new();

    /// <summary>Bird templates of the four kinds; call before <see cref="Build"/>.</summary>
    public SlingshotRig WithBirdTemplates(int poolCount = 4)
    {
        foreach (var kind in new[] { BlockType.Red, BlockType.Yellow, BlockType.Blue, BlockType.Black })
            Birds[kind] = G.BirdTemplate(kind, poolCount);
        return this;
    }

    public SlingshotRig Build()
    {
        G.Build();
        var cameraRoot = new SceneObject("ARCameraRoot");
        G.AR.ARCameraRoot = cameraRoot.Transform;
        // The tracked camera (inside a desktop rig) and the content camera that follows it at scale 1.
        var rigTemplate = SceneObject.CreateTemplate("Rig");
        new SceneObject("AR Camera", rigTemplate.Transform).AddComponent<Camera>();
        var arObject = new SceneObject("AR");
        arObject.SetActive(false);
        arObject.AddComponent<ARCamera>().standaloneRigTemplate = rigTemplate;
        arObject.SetActive(true);
        TrackedCamera = ARCamera.GetInstance()!.GetARCamera()!.Transform;
        TrackedCamera.Position = new Vector3(0f, 2f, -22f);
        var content = new SceneObject("ContentCamera");
        ContentCamera = content.AddComponent<ARContentCamera>();
        ContentCamera.scaledContentCamera = content.AddComponent<Camera>();
        ContentCamera.SetScale(1f);
        content.Transform.Position = TrackedCamera.Position;

        var so = new SceneObject("Slingshot");
        Slingshot = so.AddComponent<TavolinComponentSlingshot>();
        var projectile = new SceneObject("ProjectileLocation", so.Transform);
        projectile.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Slingshot.projectileLocation = projectile.Transform;

        Input = new ScriptedInputHandler(G.AR, Device, Slingshot, Save);
        Device.handPositions[TrackedNode.RightHand] = SlingshotHandPosition;
        Loader = new SlingshotLoader(G.Context, Hub, Slingshot, Input);
        Waiting = new BirdsRemainingHandler(G.AR, G.Context, Input);
        Abilities = new BirdSpecialAbilityHandler(G.AR, Input, G.Context, Hub, G.Physics, G.BlockFactory, G.Templates.ToArray());
        Trajectory = new TrajectoryHandler(MarkerSettings);
        Trajectory.SetNumberTrajectoryMarkers(10);
        Trajectory.SetDoFadeTrajectoryMarkers(true);
        Swipe = new SlingshotAimHandlerSwipe(G.AR, G.Physics, SlingshotSettings, Slingshot, Input, Arbiter, G.Context, Hub, Trajectory);
        Motion = new SlingshotAimHandler(G.AR, G.Physics, SlingshotSettings, MarkerSettings, Slingshot, Input, Arbiter, G.Context, Hub,
            Trajectory, Save);
        Environment = new EnvironmentPhysicsHandler(G.AR, G.Context, G.Physics, new ExperimentalSettings());
        new SceneObject("FrontEnd").AddComponent<FrontEndDriver>().rig = this;
        return this;
    }

    public void UpdateTick()
    {
        Arbiter.Tick();
        Input.Tick();
        if (!Playing) return;
        Loader.Tick();
        if (WaitingOn) Waiting.Tick();
        if (DamageOn) G.Damage.Tick();
        if (Input.TriggerPressDown() && Arbiter.CanConsumeInput() && Abilities.ActivateSpecialAbilities()) Arbiter.ConsumeInput();
    }

    public void LateTick() => Aim?.Tick();

    public void FixedTick()
    {
        G.Context.fixedFrameCounter++;
        if (EnvironmentOn) Environment.FixedTick();
        if (!DamageOn) return;
        if (G.Context.birdCountLaunched > 0) G.Damage.FixedTick();
        G.DamageQueue.Clear();
        G.BirdQueue.Clear();
        G.WorldQueue.Clear();
        foreach (var fan in G.Context.fans) fan.windVortex.windVortexImpactQueue?.Clear();
    }

    /// <summary>One frame; the device's one-frame edges are cleared after it.</summary>
    public void Frame(float dt = 1f / 60f)
    {
        G.Driver.Frame(dt);
        Device.EndFrame();
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Places the pointer at a screen position in pixels (y up), seen from the next frame on.</summary>
    public static void Pointer(Vector2 pixels) => pointer!.MovePointer(pixels);

    /// <summary>A bird of the kind standing on the ground, active, in the context's lists.</summary>
    public TavolinComponentBird GroundBird(BlockType kind, Vector3 position)
    {
        var bird = G.Place(Birds[kind], position).optionalBirdComponent!;
        Assert.Equal(BirdFlightState.OnGround, bird.flightState);
        return bird;
    }

    /// <summary>A bird of the kind sitting in the slingshot.</summary>
    public TavolinComponentBird LoadedBird(BlockType kind)
    {
        var bird = GroundBird(kind, Slingshot.projectileLocation.Position);
        bird.flightState = BirdFlightState.InSlingshot;
        return bird;
    }

    public void Dispose()
    {
        pointer?.Dispose();
        pointer = null;
        DremmSettings.inputType = savedInputType;
        DremmSettings.useImpactPoint = savedImpactPoint;
        hands.Dispose();
        G.Dispose();
    }
}
