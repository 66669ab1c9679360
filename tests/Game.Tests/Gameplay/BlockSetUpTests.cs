/*
 * Checks the volumes, masses, health and explosion values that LevelBlockHelper derives from a
 * block's kind, its collider and the level scale. The tests of mass and health make templates on a
 * GameplayRig, call Build, and then read the results off the templates themselves, because Build
 * leaves the computed values there. Changes to a template, such as a new scale, therefore have to
 * come before Build.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class BlockSetUpTests
{
    [Fact]
    public void AWoodBoxGetsVolumeMassAndHealthFromItsKind()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood, new Vector3(2f, 1f, 1f));
        rig.Build();
        // Volume is 2 × 1 × 1 = 2, and mass 1 follows from wood weighing 0.5 per unit of volume.
        Assert.Equal(2f, rig.Helper.CalcVolume(wood), 5);
        Assert.Equal(1f, wood.optionalRigidbody!.Mass, 5);
        Assert.Equal((32f, 32f), (wood.optionalDamageComponent!.maxHealth, wood.optionalDamageComponent.health));
        Assert.Same(rig.WholeMesh, wood.shadowMesh);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, wood.optionalRigidbody.CollisionDetectionMode);
        Assert.Equal(RigidbodyInterpolation.Interpolate, wood.optionalRigidbody.Interpolation);
    }

    [Fact]
    public void ARockSphereAtScaleTwo()
    {
        using var rig = new GameplayRig();
        var rock = rig.Template(BlockType.RockSphere, sphereRadius: 0.5f);
        // The scale counts towards the volume: radius 0.5 at scale 2 acts as radius 1, so 4/3 × π
        // = 4.18879, and rock at 3 per unit gives mass 12.566.
        rock.Transform.LocalScale = new Vector3(2f);
        rig.Build();
        Assert.Equal(4.18879f, rig.Helper.CalcVolume(rock), 4);
        Assert.Equal(12.566f, rock.optionalRigidbody!.Mass, 2);
        Assert.Equal(128f, rock.optionalDamageComponent!.maxHealth);
    }

    [Fact]
    public void AMeshColliderCountsSeventyPercentOfItsBounds()
    {
        using var rig = new GameplayRig();
        var o = SceneObject.CreateTemplate("MeshBlock");
        var block = o.AddComponent<TavolinComponentLevelBlock>();
        block.blockTypeData = o.AddComponent<BlockTypeData>();
        block.blockTypeData.type = BlockType.Ice;
        var mc = o.AddComponent<MeshCollider>();
        // Three corners are enough to give the mesh unit bounds. The volume comes from those
        // bounds, 0.7 × 1, so the lone triangle need not enclose anything.
        var mesh = new Mesh("cube") { Vertices = new[] { new Vector3(-0.5f), new Vector3(0.5f), new Vector3(0.5f, -0.5f, 0.5f) } };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mc.SharedMesh = mesh;
        Assert.Equal(Vector3.One, mesh.Bounds.Size);
        block.col = mc;
        // A helper is made by hand here because rig.Helper stays null until Build runs.
        Assert.Equal(0.7f, new LevelBlockHelper(rig.AR, rig.Physics).CalcVolume(block), 5);
    }

    [Fact]
    public void ALevelScaleOfTwoCubesTheThresholdAndDoublesHealthButNotMass()
    {
        using var rig = new GameplayRig(physicalLevelScaleUp: 2f);
        var wood = rig.Template(BlockType.Wood, new Vector3(2f, 1f, 1f));
        rig.Build();
        // At scale 2 the threshold is 2³ = 8, wood health 32 × 2 = 64 and the blast radius 10 × 2
        // = 20, while mass stays at 1.
        Assert.Equal(8f, rig.Helper.CalcImpactMagnitudeThreshold());
        Assert.Equal(64f, wood.optionalDamageComponent!.maxHealth);
        Assert.Equal(1f, wood.optionalRigidbody!.Mass, 5);
        Assert.Equal(20f, rig.Helper.CalcExplosionRadius(new SceneObject("X").AddComponent<ExplosionComponent>()));
    }

    [Fact]
    public void TheGoldenEggIsFragileAndABirdHasNoHealth()
    {
        using var rig = new GameplayRig();
        var egg = rig.EggTemplate();
        var red = rig.BirdTemplate(BlockType.Red);
        rig.Build();
        Assert.Equal(0.1f, egg.optionalDamageComponent!.maxHealth, 5);
        // A bird kind has no health entry, so the helper logs an error and returns 1. Its mass is
        // still computed: a sphere of radius 0.5 has volume 4.18879 × 0.125, at 1 per unit.
        Assert.Equal(1f, rig.Helper.CalcHealth(red));
        Assert.True(rig.Logs.Has(LogType.Error, "[LevelBlockHelper::CalcLevelBlockHealth] Unhandled block type 'Red'"));
        Assert.Equal(4.18879f * 0.125f, red.optionalRigidbody!.Mass, 4);
    }

    [Fact]
    public void UnhandledKindsAndCollidersAreReportedWithNeutralResults()
    {
        using var rig = new GameplayRig();
        var water = rig.Template(BlockType.Water, new Vector3(2f, 1f, 1f));
        rig.Build();
        // An unknown kind falls back to 1 per unit of volume, so volume 2 gives mass 2 beside the
        // logged error.
        Assert.Equal(2f, water.optionalRigidbody!.Mass, 5);
        Assert.True(rig.Logs.Has(LogType.Error, "[LevelBlockHelper::CalcLevelBlockMass] Unhandled block type 'Water'"));

        var o = SceneObject.CreateTemplate("Odd");
        var block = o.AddComponent<TavolinComponentLevelBlock>();
        block.blockTypeData = o.AddComponent<BlockTypeData>();
        block.col = o.AddComponent<CapsuleCollider>();
        // A collider of another type and a missing one both yield volume 1 instead of throwing,
        // each with its own message.
        Assert.Equal(1f, rig.Helper.CalcVolume(block));
        Assert.True(rig.Logs.Has(LogType.Error, "[LevelBlockHelper::CalcVolume] levelblock 'Odd' invalid collider type 'CapsuleCollider'"));
        block.col = null!;
        Assert.Equal(1f, rig.Helper.CalcVolume(block));
        Assert.True(rig.Logs.Has(LogType.Error, "[LevelBlockHelper::CalcVolume] levelblock 'Odd' missing collider"));
    }

    [Fact]
    public void ExplosionForceIsSpreadOverNinetyStepLengths()
    {
        using var rig = new GameplayRig();
        rig.Build();
        // The force is worked out at the call, so a step length set after Build still counts:
        // 50000 / (90 × 0.02) = 27777.8.
        Time.FixedDeltaTime = 0.02f;
        var xpl = new SceneObject("Tnt").AddComponent<ExplosionComponent>();
        Assert.Equal(27777.8f, rig.Helper.CalcExplosionForce(xpl), 0);
        Assert.Equal(1000f, rig.Helper.CalcExplosionDamage(xpl));
    }
}
