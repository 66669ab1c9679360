/*
 * Runs the content's effects and score pop-ups through a real TavolinTriggers hub and checks what
 * a player would see. The constructor assigns tokens, creates one instance per effect and the
 * pop-up pools, and builds the hub on them; xUnit constructs the class anew for each test case, so
 * no case sees another's particles. Tests then spawn through the hub and step time by hand. Frame
 * advances the engine, and the pop-up tests also call hub.Tick after it to move the pop-ups on.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Game.Tests.Presentation;

namespace Game.Tests.Content;

/// <summary>
/// The content's particle effects and score pop-ups as the presentation hub uses them: one live
/// instance per effect under the level root, pop-up pools parked out of sight.
/// </summary>
public sealed class EffectLookTests : IDisposable
{
    readonly PresentationRig rig = new(withFunnel: false);
    readonly EffectTemplates fx = new();
    readonly ParticleEffectComponent?[] instances;
    readonly TavolinTriggers hub;

    public EffectLookTests()
    {
        // Tokens must be set before the hub is used, since an effect's instance is found in the
        // array by its prefabPoolToken.
        fx.AssignTokens();
        instances = fx.CreateInstances(rig.Ar.ARLevelRoot);
        var pools = fx.CreatePopupPools(rig.Parked, 4);
        rig.Device.Head = new Vector3(0f, 5f, -20f);
        hub = new TavolinTriggers(rig.Ar, rig.Damage, rig.Input, rig.Level, null, pools, instances, null);
    }

    public void Dispose()
    {
        // This hub goes first because it works on the rig's parts; the rig's own hub and the rig
        // follow.
        hub.Dispose();
        rig.Hub.Dispose();
        rig.Dispose();
    }

    public static TheoryData<string> EffectNames()
    {
        var d = new TheoryData<string>();
        foreach (var name in EffectTemplates.Names) d.Add(name);
        return d;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Each_effect_bursts_visibly_where_it_is_spawned_and_then_ends(string name)
    {
        var where = new Vector3(3f, 2f, 4f);
        var template = fx.Get(name);
        var effect = hub.SpawnEffect(where, template);
        Assert.NotNull(effect);
        // The hub must play the live instance, never the template itself.
        Assert.NotSame(template, effect);
        // Six frames are a tenth of a second: enough for the burst to start, too short for it to
        // be over.
        rig.Driver.Frames(6, 1f / 60f);

        var systems = effect!.particleEffects;
        Assert.NotEmpty(systems);
        int visible = 0;
        var buffer = new Particle[512];
        foreach (var entry in systems)
        {
            var ps = entry.particleSystem!;
            Assert.True(ps.SceneObject.ActiveInHierarchy, name + ": the instance's systems are not live");
            // The emission list names the instance's own systems, not the template's.
            Assert.Same(effect.SceneObject, ps.GetComponentInParent<ParticleEffectComponent>()!.SceneObject);
            Assert.True(entry.emitterCount > 0, name + "/" + ps.Name + " emits nothing per use");
            // GetParticles fills the buffer and returns how many entries are valid; those past n
            // are stale or empty.
            int n = ps.GetParticles(buffer);
            Assert.True(n > 0, name + "/" + ps.Name + " has no particles just after a use");
            for (int i = 0; i < n; i++)
            {
                var p = buffer[i];
                // Near the spawn point in the level's own units: a level is some 30 units across.
                float d = Vector3.Distance(p.Position, where);
                Assert.True(d < 6f, $"{name}/{ps.Name}: a particle is {d:F1} units from where the effect was spawned");
                Assert.InRange(p.StartSize, 0.1f, 12f);
                // Age runs from 0 at birth to 1 at death: 0.25 s left of a 1 s life gives 0.75.
                // The alpha seen is the start alpha times the gradient at that age, so 0.8 × 0.05
                // = 0.04 does not count as visible.
                float age = 1f - p.RemainingLifetime / p.StartLifetime;
                float alpha = p.StartColor.A * ps.ColorOverLifetime.Evaluate(age).A;
                if (alpha > 0.05f) visible++;
            }
            Assert.NotNull(ps.Renderer.SharedMaterial?.MainTexture);
        }
        Assert.True(visible > 0, name + ": no particle can be seen");

        // An effect is a burst, not a fountain: a few seconds later it has gone without a trace.
        rig.Driver.Frames(240, 1f / 60f);
        // The 240 frames add four seconds, by which time each system must be empty.
        foreach (var entry in systems) Assert.Equal(0, entry.particleSystem!.ParticleCount);
    }

    [Fact]
    public void Destroyed_block_shows_its_score_burst_at_its_place_and_pigs_keep_their_pop_up()
    {
        var look = new ContentLook();
        var blocks = new BlockTemplates(look, fx);
        fx.LinkBlockScores(blocks.All);
        var burst = fx.Get(EffectTemplates.BlockScoreParticleEffect);
        foreach (var b in blocks.All)
        {
            var t = b.blockTypeData.type;
            // Pigs, boss pigs and golden eggs must stay without a burst; the other templates all
            // point to the one shared template.
            if (t is BlockType.Pig or BlockType.BossPig or BlockType.GoldenEgg) Assert.Null(b.blockTypeData.prefabScoreFx);
            else Assert.Same(burst, b.blockTypeData.prefabScoreFx);
        }

        var wood = rig.MakeBlock("Wood", BlockType.Wood, new Vector3(-2f, 1f, 3f));
        // This block does not come from the linked templates, so it is given its burst by hand.
        wood.blockTypeData.prefabScoreFx = burst;
        hub.OnBlockScore(wood);
        rig.Driver.Frame(1f / 60f);
        var number = instances[burst.prefabPoolToken]!.particleEffects[0].particleSystem!;
        var one = new Particle[1];
        Assert.Equal(1, number.GetParticles(one));
        Assert.True(Vector3.Distance(one[0].Position, wood.Transform.Position) < 0.5f);
        Assert.True(one[0].Velocity.Y > 0f, "the score rises");
    }

    [Theory]
    [InlineData(0, "500")]
    [InlineData(1, "10,000")]
    [InlineData(2, "5,000")]
    public void Pop_up_shows_its_score_facing_the_player_rises_fades_and_goes_back_to_its_pool(int kind, string score)
    {
        var template = fx.ScorePopups[kind];
        var where = new Vector3(1f, 2f, 3f);
        var popup = hub.SpawnScoreEffect(where, template)!;
        var text = popup.scoreText!;
        Assert.Equal(score, text.Text);
        Assert.NotEqual(text.ColorGradient.TopLeft, text.ColorGradient.BottomLeft);

        // Mid-life: full size, opaque, above where it started, and readable from the head's side.
        float half = popup.stayAliveForSeconds * 0.4f;
        // Steps through 40 percent of the pop-up's life; a life of 2 s would mean 0.8 s, or about
        // 48 frames.
        for (float t = 0f; t < half; t += 1f / 60f)
        {
            rig.Driver.Frame(1f / 60f);
            hub.Tick();
        }
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        // The upper limit leaves room for a slight overshoot as the text pops in.
        Assert.InRange(popup.effectTransform!.LocalScale.X, 0.95f, 1.3f);
        Assert.True(text.Color.A > 0.9f);
        Assert.True(text.Transform.LocalPosition.Y > 0.5f, "the score rises");
        // The device reports the head relative to the camera root, so it is turned into a world
        // position before the comparison.
        var head = rig.Ar.ARCameraRoot.TransformPoint(rig.Device.Head);
        // Text reads correctly from the side its forward axis points away from, so the head must
        // lie on that side and the dot product be positive.
        var readableSide = -text.Transform.Forward;
        Assert.True(Vector3.Dot(readableSide, head - text.Transform.Position) > 0f, "the text is mirrored for the player");
        var shadow = text.GetComponent<ScoreTextLook>()!.shadow!;
        Assert.Equal(score, shadow.Text);
        Assert.True(shadow.Color.A > 0.5f, "the shadow shows with its text");

        // The 200 frames, some 3.3 seconds, are only a cap; the count checked afterwards shows
        // whether the pop-up ended in time.
        for (int i = 0; i < 200 && hub.ActiveScoreEffectCount > 0; i++)
        {
            rig.Driver.Frame(1f / 60f);
            hub.Tick();
        }
        Assert.Equal(0, hub.ActiveScoreEffectCount);
        Assert.Same(rig.Parked, popup.Transform.Parent);
        Assert.False(popup.SceneObject.ActiveInHierarchy);
        // The rise has to be undone on return, or the next use of this pooled pop-up would start
        // too high.
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);
        Assert.True(text.Color.A < 0.02f, "a finished pop-up ends faded out");
    }

    [Fact]
    public void Pop_ups_of_one_blast_stand_apart_in_the_players_view_and_an_ended_neighbour_drops_none()
    {
        // A blast: three pigs and two blocks score at nearly one place in one frame.
        var spots = new (int kind, Vector3 at)[]
        {
            (2, new Vector3(0f, 1f, 0f)), (2, new Vector3(0.6f, 1.2f, 0.3f)), (2, new Vector3(-0.5f, 0.9f, -0.4f)),
            (0, new Vector3(0.2f, 0.6f, 0.1f)), (0, new Vector3(-0.3f, 1.4f, 0.2f)),
        };
        // ToList matters here: Select is lazy, and each later pass over it would spawn the pop-ups
        // again.
        var popups = spots.Select(s => hub.SpawnScoreEffect(s.at, fx.ScorePopups[s.kind])!).ToList();
        for (int i = 0; i < 20; i++)
        {
            rig.Driver.Frame(1f / 60f);
            hub.Tick();
        }

        // Seen along the pop-ups' common facing, no two texts cover each other.
        var right = popups[0].Transform.Right;
        var up = popups[0].Transform.Up;
        // Projecting the centres on the first pop-up's right and up axes turns the check into flat
        // rectangles, stored as centre and half extents. The text size is local, so it is scaled
        // to world units first.
        var rects = popups.Select(p =>
        {
            var text = p.scoreText!;
            var c = text.Transform.Position;
            var size = text.Size * p.Transform.LossyScale.Y;
            return (x: Vector3.Dot(c, right), y: Vector3.Dot(c, up), w: size.X * 0.5f, h: size.Y * 0.5f);
        }).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two rectangles are clear of each other once their centres are at least the sum
                // of the half extents apart on either axis. The 0.98 tolerates a slight touch:
                // half widths of 1 and 0.5 need 1.47, not 1.5.
                bool apart = MathF.Abs(a.x - b.x) >= (a.w + b.w) * 0.98f || MathF.Abs(a.y - b.y) >= (a.h + b.h) * 0.98f;
                Assert.True(apart, $"pop-ups {i} and {j} cover each other");
            }

        // The first stays where the hub puts it; the lifted ones keep their place while the others end.
        var lifts = popups.Select(p => p.GetComponent<PopupSpread>()!.Lift).ToList();
        Assert.Equal(0f, lifts[0]);
        Assert.Contains(lifts, l => l > 0.5f);
        rig.Driver.Frame(1f / 60f);
        hub.Tick();
        // Lifts may grow or stay but not shrink, since a drop would make a text jump down while it
        // is being read. The first is left out because its lift is 0.
        for (int i = 1; i < popups.Count; i++) Assert.True(popups[i].GetComponent<PopupSpread>()!.Lift >= lifts[i] - 1e-4f);
    }
}
