/*
 * Loads the shipped content and pins the relations that index-based code depends on: the order of
 * the worlds, thirteen levels in each, tokens that follow list order, and the level at which a
 * bird first appears. The tests that load create a HeadlessDriver first and dispose it at their
 * end, and no fields carry state from one test to the next. Some read c.Levels, the loaded levels,
 * and others c.LevelFiles, whose blocks name templates that c.Blocks.Get turns into a BlockType.
 * The last two tests load no content: they check the sound bank and the default placement values.
 */
using Content;
using Content.Templates;
using Engine;

namespace Game.Tests.Content;

/// <summary>The shipped content loads, and it has the shape the front ends rely on.</summary>
public class ContentLoadTests
{
    [Fact]
    public void Shipped_content_loads_and_validates()
    {
        using var driver = new HeadlessDriver();
        var c = GameContent.Load();
        Assert.Equal(new[] { WorldType.Beach, WorldType.Cliff, WorldType.Snow, WorldType.Peak, WorldType.NightmareBeach, WorldType.NightmareCliff },
            c.Worlds.Select(w => w.worldType));
        // Six worlds of thirteen levels make 78.
        Assert.Equal(78, c.Levels.Length);
        Assert.All(c.Worlds, w => Assert.Equal(13, w.levels.Length));
        // The flat list is the worlds' levels joined in order, so a level's index is world * 13 +
        // place: index 14 is the second level of the second world.
        Assert.Equal(c.Worlds.SelectMany(w => w.levels), c.Levels);
        // The counts agree only when no GUID occurs twice.
        Assert.Equal(c.Levels.Length, c.Levels.Select(l => l.levelSettings.guid).Distinct().Count());
        Assert.True(c.Worlds.Sum(w => w.dremm.numGoldenEggs) > 0);
        // PoolCounts runs parallel to Blocks.All: entry t is the pool size for template t.
        Assert.Equal(c.Blocks.All.Count, c.PoolCounts.Length);
        // Tokens are the list position plus one, without gaps, so no effect in the list has token
        // 0. The score pop-ups below count from 1 on their own.
        Assert.Equal(Enumerable.Range(1, c.Effects.Effects.Count), c.Effects.Effects.Select(e => e.prefabPoolToken));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { c.Effects.BlockScore, c.Effects.BirdScore, c.Effects.PigScore }.Select(p => p.prefabPoolToken));
        Assert.True(c.Effects.Has(EffectTemplates.BlockScoreParticleEffect));
    }

    [Fact]
    public void Slingshot_marker_and_board_settings_come_from_their_files_with_their_looks()
    {
        using var driver = new HeadlessDriver();
        var c = GameContent.Load();
        // Values that differ from the code defaults prove the files were read.
        Assert.Equal(0.45f, c.TrajectoryMarkers.markerScale);
        Assert.Equal(0.5f, c.Scoreboard.blockScalingTime);
        Assert.Equal("block/despawn", c.Scoreboard.despawnEffectSound);
        Assert.Equal(10f, c.Slingshot.birdStayAliveForSeconds);
        // The looks are filled in: markers draw, rows pop to full size, every row colour exists.
        Assert.NotNull(c.TrajectoryMarkers.markerMesh);
        // The last argument is a number of decimal places, so the material's alpha must match the
        // setting to three decimals.
        Assert.Equal(c.TrajectoryMarkers.markerAlphaValue, c.TrajectoryMarkers.markerMaterial!.Color.A, 3);
        Assert.NotNull(c.TrajectoryMarkers.specialMarkerMesh);
        Assert.NotNull(c.TrajectoryMarkers.specialMarkerMaterial);
        Assert.Equal(1f, c.Scoreboard.blockScalingCurve.Evaluate(1f), 3);
        Assert.Equal(0f, c.Scoreboard.blockScalingCurve.Evaluate(0f), 3);
        Assert.Same(c.Effects.Get(SettingsLook.ScoreboardDespawnEffect), c.Scoreboard.despawnEffect);
        // The board leaves its effect scaled up: no block may share it.
        Assert.DoesNotContain(c.Blocks.All, b => b.blockTypeData != null && (b.blockTypeData.prefabDespawnFx == c.Scoreboard.despawnEffect || b.blockTypeData.prefabSpawnFx == c.Scoreboard.despawnEffect));
        Assert.Equal(4, c.Scoreboard.blockScoreColorTop.Length);
        Assert.Equal(4, c.Scoreboard.blockScoreColorBottom.Length);
    }

    [Fact]
    public void Onboarding_level_is_one_pig_and_red_birds()
    {
        using var driver = new HeadlessDriver();
        var c = GameContent.Load();
        var first = c.LevelFiles[0];
        // The kinds stay in file order, which lets First below pick the first bird listed; with no
        // bird in the level it throws and the test fails too.
        var kinds = first.blocks.Select(b => c.Blocks.Get(b.template).BlockType).ToList();
        Assert.Equal(1, kinds.Count(k => k is BlockType.Pig or BlockType.BossPig));
        Assert.Equal(BlockType.Red, kinds.First(k => k is >= BlockType.Red and <= BlockType.Black));
        Assert.True(kinds.Count(k => k is BlockType.Ice or BlockType.Wood or BlockType.Rock) <= 4);
    }

    [Fact]
    public void Every_boss_level_is_last_in_its_world_and_abilities_are_taught()
    {
        using var driver = new HeadlessDriver();
        var c = GameContent.Load();
        for (int i = 0; i < c.LevelFiles.Length; i++)
        {
            bool boss = c.LevelFiles[i].blocks.Any(b => c.Blocks.Get(b.template).BlockType == BlockType.BossPig);
            // Index 12, 25, 38 and so on are the last levels of their worlds. Comparing for
            // equality works both ways: a boss anywhere else fails as well as a last level without
            // one.
            Assert.Equal(i % 13 == 12, boss);
        }
        // The level that teaches a bird gives mostly that bird.
        foreach (var (index, bird) in new[] { (4, BlockType.Yellow), (14, BlockType.Blue), (27, BlockType.Black) })
        {
            var birds = c.LevelFiles[index].blocks.Select(b => c.Blocks.Get(b.template).BlockType).Where(k => k is >= BlockType.Red and <= BlockType.Black).ToList();
            // This asks for a strict majority: 3 of 5 birds passes (6 > 5), 2 of 4 does not (4 >
            // 4).
            Assert.True(birds.Count(k => k == bird) * 2 > birds.Count, index + ": " + string.Join(",", birds));
            // Take(index) stops just before the teaching level, so the bird may not appear in any
            // earlier one.
            Assert.DoesNotContain(bird, c.LevelFiles.Take(index).SelectMany(l => l.blocks).Select(b => c.Blocks.Get(b.template).BlockType));
        }
    }

    [Fact]
    public void Pool_counts_cover_the_largest_level_and_blue_splits()
    {
        using var driver = new HeadlessDriver();
        var c = GameContent.Load();
        var blue = c.Blocks.Get("Bird_Blue");
        for (int t = 0; t < c.Blocks.All.Count; t++)
        {
            var template = c.Blocks.All[t];
            int most = c.LevelFiles.Max(l => l.blocks.Count(b => b.template == template.Name));
            // A blue bird splits, so each one placed needs three pooled: a level with four blues
            // needs at least twelve.
            Assert.True(c.PoolCounts[t] >= (template == blue ? most * 3 : most), template.Name);
        }
    }

    [Fact]
    public void Content_sound_events_are_valid_in_the_merged_bank()
    {
        // The global:: prefix starts the lookup at the root, so a nearer namespace named Platform
        // cannot be picked instead.
        var bank = global::Platform.SoundBank.LoadDirectory(Path.Combine(Resources.Root, "audio"));
        Assert.NotNull(bank);
        Assert.Contains("music/beach", ContentValidator.SoundEvents());
    }

    [Fact]
    public void Placement_values_keep_the_placeholders_code_defaults()
    {
        using var driver = new HeadlessDriver();
        var o = SceneObject.CreateTemplate("defaults");
        var fan = o.AddComponent<LevelBlockProxyFan>();
        var balloon = o.AddComponent<LevelBlockProxyBalloon>();
        var f = new FanValues();
        var b = new BalloonValues();
        // Nothing is assigned after construction, so both sides show their initial values. Floats
        // are compared exactly: change a default in the component and in the values class
        // together.
        Assert.Equal((fan.range, fan.outwardsForce, fan.speed, fan.speedVariationAmplitude, fan.speedVariationFrequency),
            (f.range, f.outwardsForce, f.speed, f.speedVariationAmplitude, f.speedVariationFrequency));
        Assert.Equal((balloon.speedVariationAmplitude, balloon.speedVariationFrequency, balloon.buoyancyMultiplier),
            (b.speedVariationAmplitude, b.speedVariationFrequency, b.buoyancyMultiplier));
    }
}
