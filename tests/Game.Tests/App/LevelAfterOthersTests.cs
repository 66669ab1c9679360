using System.Globalization;
using System.Numerics;
using Dremm.Bench;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// A level opened after others were played in the same process starts as it does when it is the
/// first one opened: its pooled blocks and pigs carry nothing over from the earlier levels, and no
/// earlier body is left in the physics world.
/// </summary>
public class LevelAfterOthersTests
{
    const int Level = 19;

    [Fact]
    public void A_level_played_after_the_road_before_it_starts_as_it_does_when_opened_first()
    {
        var fresh = Snapshot(Level, null);
        // The whole road before it: the pools hand out the copies least recently given back, so only
        // after many levels does this one get copies that earlier levels damaged and broke.
        var after = Snapshot(0, Level);
        File.WriteAllLines(Path.Combine(Artifacts.Folder(), "level-after-others-fresh.txt"), fresh);
        File.WriteAllLines(Path.Combine(Artifacts.Folder(), "level-after-others-after.txt"), after);
        var differ = fresh.Except(after).Concat(after.Except(fresh).Select(l => "after: " + l)).ToList();
        Assert.True(differ.Count == 0, "not as when opened first:\n" + string.Join("\n", differ));
    }

    static bool Released(PhoneApp app, int level) => app.State == GameStateName.Ingame && app.Entry.levelContext.levelIndex == level
        && app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel
        && app.Entry.levelContext.isInitialized && app.Entry.levelContext.levelSpawnEffect == null;

    /// <summary>Opens <paramref name="first"/>; with <paramref name="target"/>, plays on (the shot book's lines) until that level is released.</summary>
    static List<string> Snapshot(int first, int? target)
    {
        var app = new PhoneApp();
        PhonePlayer? player = null;
        Func<int>? reused = null;
        try
        {
            DremmSplashScreen.Apply(-1, -1, first);
            Assert.True(app.RunUntil(() => app.Entry.IsStarted, 3000));
            // The levels' worlds are open, as if bought: the road goes from one to the next without the shop.
            for (int l = first; l <= (target ?? first); l++) app.Save.tavolin.worldUnlocked[(int)app.Entry.levelPrefabs[l].levelSettings.worldType] = true;
            app.TapAnywhere();
            var hint = app.Entry.scanningGameStateData.tutorialTapToPlace;
            Assert.True(app.RunUntil(() => hint != null && hint.ActiveInHierarchy, 600));
            app.TapAnywhere();
            Assert.True(app.RunUntil(() => Released(app, first), 3000), "level " + first + " was not released");
            if (target is int t)
            {
                // The copies the earlier levels damaged or broke.
                var hurt = new HashSet<TavolinComponentLevelBlock>();
                app.AfterFrame = () =>
                {
                    if (app.Entry.levelContext.levelIndex == t) return;
                    foreach (var b in app.Entry.levelContext.blocks)
                        if (b.optionalDamageComponent is { } d && (d.health < d.maxHealth || d.damageState != DamageState.Whole)) hurt.Add(b);
                };
                reused = () => app.Entry.levelContext.blocks.Count(hurt.Contains);
                player = new PhonePlayer(app.Entry, app.Frame, () => false, () => { }) { Book = ShotBook.ForShippedContent() };
                player.PlayOn(l => l >= first && l <= t, () => Released(app, t), 400_000);
                Assert.True(Released(app, t), "level " + t + " was not reached: " + player.Summary() + "\n" + string.Join("\n", player.Faults));
                Assert.True(player.LevelsWon >= t - first, "the earlier levels were not won: " + player.Summary());
            }
            var lines = Describe(app);
            if (reused != null) Assert.True(reused() > 0, "no copy an earlier level damaged was given to this one");
            return lines;
        }
        finally
        {
            player?.Dispose();
            app.Dispose();
            global::Platform.SoundEngine.ResumeAll();
            global::Platform.SoundEngine.StopAll();
        }
    }

    // Rounded, and a negative zero written as zero.
    static string F(float v) => (MathF.Round(v, 4) + 0f).ToString("0.0000", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => F(v.X) + "," + F(v.Y) + "," + F(v.Z);
    static string Q(Quaternion q) => F(q.X) + "," + F(q.Y) + "," + F(q.Z) + "," + F(q.W);

    static string PathOf(Transform t) => t.Parent == null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

    static List<string> Describe(PhoneApp app)
    {
        var lines = new List<string>();
        foreach (var b in app.Entry.levelContext.blocks)
        {
            // The birds wait by the slingshot, which the phone holds: where they stand follows the phone, not the level.
            if (b.optionalBirdComponent != null) continue;
            var t = b.Transform;
            var s = b.prefabPoolToken + " " + V(t.LocalPosition) + " rot " + Q(t.LocalRotation) + " scale " + V(t.LocalScale)
                + " active " + b.SceneObject.ActiveInHierarchy + " layer " + b.SceneObject.Layer + " col " + (b.col != null && b.col.Enabled)
                + " explosion " + V(b.accumulatedExplosionForce);
            var rb = b.optionalRigidbody;
            s += rb == null ? " no body" : " body v " + V(rb.Velocity) + " w " + V(rb.AngularVelocity) + " mass " + F(rb.Mass)
                + " kin " + rb.IsKinematic + " com " + V(rb.CenterOfMass) + " sleep " + rb.IsSleeping() + " on " + rb.Enabled
                + " drag " + F(rb.Drag) + "/" + F(rb.AngularDrag) + " gravity " + rb.UseGravity + " max w " + F(rb.MaxAngularVelocity)
                + " " + rb.CollisionDetectionMode + " " + rb.Interpolation;
            foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>(true))
            {
                var m = c.Material;
                s += " | " + c.GetType().Name + " " + c.SceneObject.ActiveInHierarchy + " " + c.Enabled + " trigger " + c.IsTrigger + " layer " + c.SceneObject.Layer
                    + (m == null ? "" : " " + F(m.StaticFriction) + "/" + F(m.DynamicFriction) + "/" + F(m.Bounciness));
            }
            var dc = b.optionalDamageComponent;
            if (dc != null) s += " health " + F(dc.health) + "/" + F(dc.maxHealth) + " damage " + F(dc.damage) + " state " + dc.damageState;
            var pig = b.optionalPigComponent;
            if (pig != null) s += " pig " + pig.reactionState + " fan " + pig.inFan;
            lines.Add(s);
        }
        lines.Sort(StringComparer.Ordinal);
        var root = app.Entry.arTransforms.ARLevelRoot;
        lines.Add("level root " + V(root.Position) + " rot " + Q(root.Rotation) + " scale " + V(root.LossyScale) + " gravity " + V(Physics.Gravity));
        // Nothing of an earlier level is left in the physics world. The room and the ground copied from
        // its surfaces belong to the placement, which the player may have redone meanwhile.
        bool Placement(Component c) => c.Transform.Root == app.Entry.groundPlanesHandler.correctPivotRoot || c.Transform.Root.SceneObject.Name == "Fake room";
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>().Where(r => r.SceneObject.ActiveInHierarchy && !Placement(r)).ToList();
        var colliders = EngineObject.FindObjectsOfType<Collider>().Where(c => c.SceneObject.ActiveInHierarchy && c.Enabled && !Placement(c)).ToList();
        lines.Add("active bodies " + bodies.Count + " colliders " + colliders.Count);
        return lines;
    }
}
