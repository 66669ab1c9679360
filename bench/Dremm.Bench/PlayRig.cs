using System.Numerics;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// A headless level in play, wired as the phone front end wires it: the content's templates and
/// pools, the level factory, the table top, the presentation hub with the content's particle effects
/// and score pop-ups, the ability handler, and the play state's physics step (contacts only emptied
/// before the first launch, the damage step after it).
/// </summary>
sealed class PlayRig : IDisposable
{
    /// <summary>The presentation hub's frame tick, which the stage leaves to its front end.</summary>
    sealed class HubTick : Behavior
    {
        public TavolinTriggers hub = null!;

        public override void Update() => hub.Tick();
    }

    /// <summary>
    /// The frame time of the solver's rig and of the phone player's road: one physics step a frame.
    /// At any other frame rate the frames' poses between two steps (the drawn interpolation) fall
    /// differently as the clock runs on, and the same shots topple a level a little differently an
    /// hour into the game than in a fresh process.
    /// </summary>
    public const float FrameTime = 0.02f;

    public readonly HeadlessDriver Driver = new(FrameTime);
    public readonly GameContent Content;
    public readonly SlingshotSettings Slingshot;
    public readonly ARTransforms AR = new();
    public readonly LevelContext Context = new();
    public readonly TavolinTriggers Hub;
    public readonly BirdSpecialAbilityHandler Abilities;
    public readonly LevelStage Stage;
    readonly LevelFactory levels;

    public PlayRig()
    {
        var quiet = Log.Sink;
        Log.Sink = (_, _) => { };
        Content = GameContent.Load();
        Log.Sink = quiet;
        Slingshot = Content.Slingshot;
        var input = new StillInputHandler(AR);
        TavolinTriggers? hub = null;
        var stage = Stage = new LevelStage(Content, AR, Context, input, () =>
        {
            // The player's camera stands in front of the level, a little above it.
            var cameraRoot = new SceneObject("ARCameraRoot", AR.ARWorldRoot);
            cameraRoot.Transform.Position = new Vector3(0f, 8f, -18f);
            AR.ARCameraRoot = cameraRoot.Transform;
            AR.arCamera = cameraRoot.Transform;
            AR.scoreEffectRoot = AR.ARLevelRoot;
            var parked = new SceneObject("Parked pop-ups");
            parked.SetActive(false);
            hub = new TavolinTriggers(AR, Content.Damage, input, Context, null, Content.Effects.CreatePopupPools(parked.Transform, 32), Content.Effects.CreateInstances(AR.ARLevelRoot), null);
            return hub;
        });
        Hub = hub!;
        stage.Host.SceneObject.AddComponent<HubTick>().hub = Hub;
        Abilities = new BirdSpecialAbilityHandler(AR, input, Context, Hub, Content.Physics, stage.BlockFactory, Content.Blocks.All.ToArray());
        levels = stage.Levels;
    }

    /// <summary>The physics step in which the spawned level was released.</summary>
    public int Release { get; private set; }

    /// <summary>Physics steps simulated so far.</summary>
    public int Steps => (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);

    /// <summary>Runs frames until <paramref name="step"/> physics steps have been simulated.</summary>
    public void RunToStep(int step)
    {
        while (Steps < step) Driver.Frame();
    }

    public void Spawn(int index)
    {
        levels.Create(Context, index);
        Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.isInitialized, 3000);
        Release = Steps;
        RunToStep(Release + LevelFactory.LEVEL_SETTLE_FRAMES + 1);
    }

    /// <summary>Takes the level down again, every copy back in its pool, as the front end does between levels.</summary>
    public void Clear()
    {
        levels.Destroy(Context);
        Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.level == null, 3000);
    }

    /// <summary>A short hash of where every block of the level stands now (two runs alike to the bit show the same).</summary>
    public string Fingerprint()
    {
        ulong hash = 14695981039346656037UL;
        foreach (var block in Context.blocks)
        {
            var p = block.Transform.Position;
            foreach (float f in new[] { p.X, p.Y, p.Z }) hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        }
        return "blocks " + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The next bird waiting on the ground (split birds are born in flight), or null.</summary>
    public TavolinComponentBird? NextBird()
    {
        foreach (var bird in Context.birds)
            if (bird.flightState == BirdFlightState.OnGround) return bird;
        return null;
    }

    /// <summary>Puts the bird in the slingshot at a point and lets go, as the aim handler does at release.</summary>
    public void Launch(TavolinComponentBird bird, Vector3 from, Vector3 velocity)
    {
        bird.flightState = BirdFlightState.InSlingshot;
        bird.Transform.Position = from;
        bird.rb.Velocity = Vector3.Zero;
        AimSupport.Launch(bird, velocity, Slingshot, Context, Hub);
    }

    public void Dispose()
    {
        Hub.Dispose();
        Driver.Dispose();
    }
}
