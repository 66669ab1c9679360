using System.Numerics;
using Content;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>
/// A level in play as the player meets it: the content's templates and pools, the level factory,
/// the presentation hub with the content's particle effects and score pop-ups (ticked each frame),
/// the ability handler, and the stage's physics step (the damage step from the first launch on).
/// </summary>
sealed class PlayStage : IDisposable
{
    sealed class HubTick : Behavior
    {
        public TavolinTriggers hub = null!;

        public override void Update() => hub.Tick();
    }

    public readonly HeadlessDriver Driver;
    public readonly LogCapture Logs = new();
    public readonly GameContent Content;
    public readonly ARTransforms AR = new();
    public readonly LevelContext Context = new();
    public readonly TavolinTriggers Hub;
    public readonly LevelStage Stage;
    public readonly BirdSpecialAbilityHandler Abilities;

    public PlayStage(float frameTime = 1f / 60f)
    {
        Driver = new HeadlessDriver(frameTime);
        Content = GameContent.Load();
        var input = new StillInputHandler(AR);
        TavolinTriggers? hub = null;
        Stage = new LevelStage(Content, AR, Context, input, () =>
        {
            var cameraRoot = new SceneObject("ARCameraRoot", AR.ARWorldRoot);
            cameraRoot.Transform.Position = new Vector3(0f, 8f, -18f);
            AR.ARCameraRoot = cameraRoot.Transform;
            AR.arCamera = cameraRoot.Transform;
            AR.scoreEffectRoot = AR.ARLevelRoot;
            var parked = new SceneObject("Parked pop-ups");
            parked.SetActive(false);
            hub = new TavolinTriggers(AR, Content.Damage, input, Context, null, Content.Effects.CreatePopupPools(parked.Transform, 32),
                Content.Effects.CreateInstances(AR.ARLevelRoot), null);
            return hub;
        });
        Hub = hub!;
        Stage.Host.SceneObject.AddComponent<HubTick>().hub = Hub;
        Abilities = new BirdSpecialAbilityHandler(AR, input, Context, Hub, Content.Physics, Stage.BlockFactory, Content.Blocks.All.ToArray());
    }

    /// <summary>Spawns a level and runs until it is released; returns the physics step of the release.</summary>
    public int Spawn(int index)
    {
        Stage.Levels.Create(Context, index);
        Assert.True(Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.isInitialized, 3000), "level " + index + " did not finish spawning");
        return Steps;
    }

    /// <summary>Physics steps simulated so far.</summary>
    public int Steps => (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);

    /// <summary>Runs frames until <paramref name="step"/> physics steps have been simulated.</summary>
    public void RunToStep(int step)
    {
        while (Steps < step) Driver.Frame();
    }

    /// <summary>The next bird waiting on the ground (split birds are born in flight), or null.</summary>
    public TavolinComponentBird? NextBird() => Context.birds.FirstOrDefault(b => b.flightState == BirdFlightState.OnGround);

    /// <summary>Puts the bird in the slingshot at a point and lets go, as the aim handler does at release.</summary>
    public void Launch(TavolinComponentBird bird, Vector3 from, Vector3 velocity)
    {
        bird.flightState = BirdFlightState.InSlingshot;
        bird.Transform.Position = from;
        bird.rb.Velocity = Vector3.Zero;
        AimSupport.Launch(bird, velocity, Content.Slingshot, Context, Hub);
    }

    public void Dispose()
    {
        Hub.Dispose();
        Logs.Dispose();
        Driver.Dispose();
    }
}
