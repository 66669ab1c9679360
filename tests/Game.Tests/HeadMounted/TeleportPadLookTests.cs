using System.Numerics;
using Engine;
using Game.Tests.App;
using Platform;

namespace Game.Tests.HeadMounted;

/// <summary>What a teleport pad shows of itself: a glow while it can be chosen, an arrow and a turning ring while pointed at.</summary>
public class TeleportPadLookTests
{
    /// <summary>The renderers of a marker part that draw now.</summary>
    static int Drawn(SceneObject? part) => part == null || !part.ActiveInHierarchy ? 0
        : part.GetComponentsInChildren<MeshRenderer>().Count(r => r.Enabled && r.SceneObject.ActiveInHierarchy && r.SceneObject.GetComponent<MeshFilter>()?.SharedMesh != null);

    [Fact]
    public void In_a_head_mounted_level_the_pads_glow_and_the_pointed_one_shows_its_arrow_and_ring()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPlayTests.EnterLevel(rig, 1);
        rig.Frames(40);
        var current = e.worldContext.lastActiveTeleportationPoint;
        var others = e.levelContext.teleportationPoints.Where(p => p != current).ToList();
        Assert.NotEmpty(others);
        foreach (var p in others)
        {
            Assert.True(Drawn(p.regularMarkerGeo) > 0, p.Name + " shows no glow of its own");
            Assert.Equal(0, Drawn(p.arrowIconGeo));
        }

        // The pulling hand points at a pad: its arrow and ring show in place of the glow, and the ring turns.
        var pad = others[0];
        var origin = e.inputHandler.GetHandTrelmWorldPosition(InputType.TensionHand);
        var local = Vector3.Transform(Vector3.Normalize(pad.levelBlock.col.Transform.Position - origin), Quaternion.Inverse(e.arTransforms.ARCameraRoot.Rotation));
        rig.Device!.HandRotations[InputHandler.handLookup[(int)InputType.TensionHand]] = MathX.LookRotation(local, MathX.Up);
        rig.Frames(3);
        Assert.Equal(TeleportationPointState.Hover, pad.state);
        Assert.True(Drawn(pad.arrowIconGeo) > 0, "the pointed pad shows no arrow");
        Assert.True(Drawn(pad.hoverVisual) > 0, "the pointed pad shows no ring");
        Assert.Equal(0, Drawn(pad.regularMarkerGeo));
        var turn = pad.hoverVisual!.Transform.LocalRotation;
        rig.Frames(10);
        Assert.NotEqual(turn, pad.hoverVisual.Transform.LocalRotation);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void The_phone_game_draws_its_pads_without_the_head_mounted_markers()
    {
        using var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]))).Start().ToWorldSelect();
        app.IntoLevel(1);
        app.Frames(30);
        var pads = app.Entry.levelContext.teleportationPoints;
        Assert.NotEmpty(pads);
        foreach (var p in pads)
            Assert.Equal(0, Drawn(p.regularMarkerGeo) + Drawn(p.arrowIconGeo) + Drawn(p.hoverVisual));
    }
}
