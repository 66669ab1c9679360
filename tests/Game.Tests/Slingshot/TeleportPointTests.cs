/*
 * Hides a placed teleport point twice and checks after each pass that its collider, marker, arrow
 * and hover visual are off.
 */
using Engine;

namespace Game.Tests.Slingshot;

public class TeleportPointTests
{
    [Fact]
    public void A_hidden_point_shows_nothing_and_cannot_be_hit_and_hiding_again_changes_nothing()
    {
        using var rig = new Gameplay.GameplayRig();
        var template = rig.TeleportTemplate();
        rig.Build();
        var block = rig.Place(template, System.Numerics.Vector3.Zero);
        var point = block.optionalTeleportationComponent!;
        // The collider must start enabled, otherwise the check after HidePoint would pass without
        // any change having happened.
        Assert.True(block.col.Enabled);

        for (int i = 0; i < 2; i++)
        {
            TeleportationHandler.HidePoint(point);
            Assert.True(point.hidden);
            Assert.False(block.col.Enabled);
            Assert.False(point.regularMarkerGeo!.ActiveSelf);
            Assert.False(point.arrowIconGeo!.ActiveSelf);
            Assert.False(point.hoverVisual!.ActiveSelf);
        }
    }
}
