/*
 * Checks that a world-space canvas is drawn and clicked through two static delegates of
 * UiCameraBridge, one from world points to pixels and one from pixels to rays. The test installs a
 * matching pair, so a button is hit at the pixel where it is drawn, and then takes the ray
 * delegate away to see the hits stop.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class WorldSpaceCanvasTests : UiFixture
{
    public override void Dispose()
    {
        // The delegates are static, so left set they would reach later tests.
        UiCameraBridge.WorldToScreenPoint = null;
        UiCameraBridge.ScreenPointToRay = null;
        base.Dispose();
    }

    [Fact]
    public void AWorldCanvasIsDrawnAndHitThroughTheCameraBridge()
    {
        // A camera looking down +z at the origin: one world unit is 100 pixels.
        UiCameraBridge.WorldToScreenPoint = p => new Vector3(640 + p.X * 100, 360 + p.Y * 100, p.Z + 10);
        // The inverse of the mapping above: pixel (840, 360) gives a ray from (2, 0, -10) along
        // +z, through the button's centre.
        UiCameraBridge.ScreenPointToRay = s => new Ray(new Vector3((s.X - 640) / 100, (s.Y - 360) / 100, -10), Vector3.UnitZ);

        var board = UiFactory.Canvas("Board");
        board.RenderMode = CanvasRenderMode.WorldSpace;
        var rt = board.RectTransform;
        rt.SizeDelta = new Vector2(400, 200);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f); // 400 × 200 units = 4 × 2 m
        rt.Position = new Vector3(1, 0, 0);
        var b = UiFactory.Button("Go", rt, "Go", new Vector2(100, 50));
        b.RectTransform.AnchoredPosition = new Vector2(100, 0); // 1 m right of the board's centre
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        var q = list.Commands.First(c => c.Kind == UiDrawKind.Quad);
        Assert.Equal(new Vector2(640 + 200 - 50, 360 - 25), q.A); // lower-left of the button (its sliced corner)

        Click(new Vector2(840, 360));
        Assert.Equal(1, clicks);
        // 40 pixels up is past the button's half height of 25 but still over the board, which
        // reaches 100 pixels up and takes no hit itself.
        input.MovePointer(new Vector2(840, 400));
        driver.Frame();
        Assert.False(events.IsPointerOverUiObject());

        UiCameraBridge.ScreenPointToRay = null;
        input.MovePointer(new Vector2(840, 360));
        driver.Frame();
        Assert.False(events.IsPointerOverUiObject()); // without the camera nothing is hit
    }
}
