/*
 * Checks where elements end up: canvas scaling, anchors and offsets, size notifications, stacked
 * rows and scrolling. Each test builds a small tree with UiFactory, runs frames so that the layout
 * settles, and compares local sizes or screen rectangles with numbers worked out by hand. Screen
 * rectangles have their origin at the bottom left, so a larger y is higher up. UiScreen.SetSize
 * stands in for resizing the window, and its effect is checked after the next frame.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    [Fact]
    public void CanvasScalerKeepsTheLayoutAtTwoWindowSizes()
    {
        // Reference 1280×720: a centred 200×80 button, a 100×50 badge 20 units in from the top-right corner.
        var button = UiFactory.Button("Play", canvas.Transform, "Play", new Vector2(200, 80)).RectTransform;
        var badge = UiFactory.Panel("Badge", canvas.Transform, Color.Red).RectTransform;
        // Anchors and pivot all sit at the top-right corner, so the negative position is the gap
        // between the two corners: left edge 1280 - 20 - 100 = 1160, bottom edge 720 - 20 - 50 =
        // 650.
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-20, -20);

        driver.Frame();
        Assert.Equal(new Rect(540, 320, 200, 80), ScreenRect(button));
        Assert.Equal(new Rect(1160, 650, 100, 50), ScreenRect(badge));

        UiScreen.SetSize(1920, 1080);
        driver.Frame();
        // Both ratios are 1.5 here, so the 20-unit gap becomes 30 pixels and the badge starts at
        // 1920 - 30 - 150 = 1740.
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(810, 480, 300, 120), ScreenRect(button));
        AssertRect(new Rect(1740, 975, 150, 75), ScreenRect(badge));

        // A wider screen with the match at 0.5 scales by the geometric mean of the two ratios.
        UiScreen.SetSize(2560, 720);
        driver.Frame();
        // The width ratio is 2 and the height ratio 1. The geometric mean is about 1.414, where a
        // plain average would give 1.5.
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 360), Center(button));
    }

    /// <summary>
    /// Compares to two decimals, since scaled rectangles need not come out exact in floating point.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void AnchorsOffsetsAndSizesAgree()
    {
        var panel = UiFactory.Panel("Panel", canvas.Transform, Color.White).RectTransform;
        panel.SizeDelta = new Vector2(400, 300);
        var child = UiFactory.Element("Child", panel);
        // The anchors span the full width and the lower half of the 400×300 panel, a 400×150 area.
        // The offsets take 10 + 30 from its width and 20 + 40 from its height, which leaves
        // 360×90.
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        driver.Frame();
        Assert.Equal(new Vector2(360, 90), child.Rect.Size);
        // With stretched anchors the size delta is the difference from the anchored area,
        // OffsetMax - OffsetMin, and so negative here.
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Rect(640 - 200 + 10, 360 - 150 + 20, 360, 90), ScreenRect(child));

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 50);
        Assert.Equal(50f, child.Rect.Height, 3);

        // Moving the local position moves the anchored position with it.
        var before = child.AnchoredPosition;
        child.LocalPosition += new Vector3(5, -7, 0);
        Assert.Equal(before + new Vector2(5, -7), child.AnchoredPosition);

        // The parent grows: the stretched child follows, keeping its offsets.
        panel.SizeDelta = new Vector2(500, 300);
        driver.Frame();
        Assert.Equal(460f, child.Rect.Width, 3);
    }

    /// <summary>
    /// Counts the size notifications that reach a component on the watched element.
    /// </summary>
    sealed class SizeWatcher : Behavior
    {
        public int changes;
        public override void OnRectTransformDimensionsChange() => changes++;
    }

    [Fact]
    public void ElementsHearWhenTheirSizeChanges()
    {
        var panel = UiFactory.Panel("Panel", canvas.Transform, Color.White).RectTransform;
        UiFactory.Stretch(panel, 10);
        // Attached only after the stretch is set, and two settled frames must then pass without a
        // call.
        var w = panel.SceneObject.AddComponent<SizeWatcher>();
        driver.Frame();
        driver.Frame();
        Assert.Equal(0, w.changes);
        UiScreen.SetSize(1000, 720);
        driver.Frame();
        // The new size alters the canvas in both directions, yet the element hears of it once.
        Assert.Equal(1, w.changes);
    }

    [Fact]
    public void VerticalLayoutStacksChildrenAndTheFitterGrowsTheContent()
    {
        var scroll = UiFactory.ScrollView("Log", canvas.Transform, new Vector2(400, 200));
        var content = scroll.Content!;
        var group = content.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        group.Spacing = 5;
        group.Padding = new RectOffset(8, 8, 4, 4);
        var rows = new List<RectTransform>();
        for (int i = 0; i < 6; i++)
        {
            var row = UiFactory.Panel("Row " + i, content, Color.Grey).RectTransform;
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            rows.Add(row);
        }
        // Row 3 is inactive and takes neither height nor spacing: five rows of 40, four gaps of 5
        // and 4 of padding at each end make 228.
        rows[3].SceneObject.SetActive(false); // left out
        driver.Frame();
        Assert.Equal(4 + 5 * 40 + 4 * 5 + 4, content.Rect.Height, 3);
        float viewW = scroll.Viewport!.Rect.Width;
        Assert.Equal(viewW - 16, rows[0].Rect.Width, 3);
        var top = ScreenRect(content).YMax;
        Assert.Equal(top - 4, ScreenRect(rows[0]).YMax, 3);
        // Row 4 is the fourth visible row, so three steps of 40 + 5 lie above it.
        Assert.Equal(top - 4 - 45 * 3, ScreenRect(rows[4]).YMax, 3);

        // Scrolled to the bottom, the last row's bottom meets the viewport's bottom (less the padding).
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(ScreenRect(scroll.Viewport).YMin + 4, ScreenRect(rows[5]).YMin, 2);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(ScreenRect(scroll.Viewport).YMax, ScreenRect(content).YMax, 2);
    }

    [Fact]
    public void WheelAndDragScrollWithinTheContent()
    {
        var scroll = UiFactory.ScrollView("List", canvas.Transform, new Vector2(400, 200));
        // Clamping and no inertia keep the content exactly where the wheel or pointer puts it;
        // otherwise the frames after the input could move it further.
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.Inertia = false;
        for (int i = 0; i < 10; i++)
            UiFactory.Panel("Row " + i, scroll.Content!, Color.Grey).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        input.MovePointer(new Vector2(640, 360));
        driver.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        input.Scroll(-2); // two notches toward the user: down the list
        driver.Frame();
        // Two notches move the content up by 60, so one notch is worth 30 units.
        Assert.Equal(60f, scroll.Content!.AnchoredPosition.Y, 2);
        input.Scroll(10);
        driver.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // clamped at the top

        input.PressPointerAt(new Vector2(640, 300));
        driver.Frame();
        // The pointer moves in two steps because the first only starts the drag; its 40 pixels do
        // not scroll the content.
        input.MovePointer(new Vector2(640, 340));
        driver.Frame();
        input.MovePointer(new Vector2(640, 420));
        driver.Frame();
        input.ReleasePointer();
        driver.Frame();
        // The drag starts where it passed the threshold (340): the content follows the 80 after it.
        Assert.Equal(80f, scroll.Content.AnchoredPosition.Y, 2);
    }
}
